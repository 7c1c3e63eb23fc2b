using Dunhallow.Engine;

namespace Dunhallow.Game;

// Sound effects and music by clip name, from the clips of the label "music".
public partial class Manage
{
    /// <summary>The click sound of every button.</summary>
    public const string ClickSound = "BTN_M";

    /// <summary>Plays clip <paramref name="s"/> on <see cref="MainSound"/>.</summary>
    public void NewSound(string s) => NewMusic(MainSound, s);

    /// <summary>Plays clip <paramref name="s"/> on <see cref="MainMusic"/>.</summary>
    public void NewMusic(string s) => NewMusic(MainMusic, s);

    /// <summary>Plays clip <paramref name="s"/> on <paramref name="auds"/>, replacing what it played.</summary>
    public void NewMusic(AudioSource? auds, string s)
    {
        if (!MusicList.TryGetValue(s, out var clip))
        {
            Log.Info("音乐资源未找到：" + s);
            return;
        }
        if (auds is null)
            return;
        auds.Clip = clip;
        auds.Play();
    }
}
