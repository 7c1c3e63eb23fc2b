using System.Collections;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Microsoft.Xna.Framework;

namespace Dunhallow.Game;

/// <summary>
/// The speak box (<c>Manage.SpeakObj</c>): types a line out, a character every 0.1 s; a release of the
/// pointer shows the rest at once, and a later release closes the box unless the line carries event
/// parameters. Template fields: <see cref="SpeakText"/> and <see cref="NMEText"/> (Texts, for example
/// children "Speak" and "Name"), <see cref="ChoseList"/> (parent of the choice buttons),
/// <see cref="ChoseTxtList"/> and <see cref="ChoseBTNList"/> (captions and buttons of the choices),
/// <see cref="ChoseCG"/> (the choices' panel group).
/// </summary>
public class Tip_Speak : Component
{
    public const string TypingRoutine = "Speak";

    /// <summary>Seconds between two characters.</summary>
    public const float CharSeconds = 0.1f;

    public Text SpeakText = null!;
    public Text NMEText = null!;
    public SceneObject ChoseList = null!;
    public List<Text> ChoseTxtList = new();
    public List<Button> ChoseBTNList = new();
    public PanelGroup ChoseCG = null!;

    /// <summary>Whether the line is still being typed out.</summary>
    public bool IsTyping { get; private set; }

    /// <summary>Starts line <paramref name="s"/> of <paramref name="nme"/>, replacing a line still shown.</summary>
    public void BeginSet(string s, string nme, List<int[]> EventParms)
    {
        NMEText.Value = nme;
        ChoseCG.Hide();
        foreach (var button in ChoseBTNList)
        {
            button.OnClick.RemoveAllListeners();
            button.SceneObject.SetActive(false);
        }
        StopRoutine(TypingRoutine);
        StartRoutine(TypingRoutine, Typing(s, EventParms));
    }

    private IEnumerator Typing(string s, List<int[]> eventParms)
    {
        SetLine("");
        IsTyping = true;
        for (int i = 0; i < s.Length; i++)
        {
            SetLine(s[..(i + 1)]);
            float waited = Clock.DeltaTime;
            bool skipped = false;
            while (waited < CharSeconds)
            {
                yield return null;
                if (Input.GetPointerUp(0))
                {
                    skipped = true;
                    break;
                }
                waited += Clock.DeltaTime;
            }
            if (skipped)
            {
                SetLine(s);
                break;
            }
        }
        IsTyping = false;
        SceneObject.LocalScale = Vector3.One;
        if (eventParms.Count > 0)
            yield break;
        do
            yield return null;
        while (!Input.GetPointerUp(0));
        SceneObject.SetActive(false);
    }

    private void SetLine(string line)
    {
        SpeakText.Value = line;
    }
}
