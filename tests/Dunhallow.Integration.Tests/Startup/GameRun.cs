using System.Runtime.CompilerServices;
using Dunhallow.Engine;
using Dunhallow.Engine.Hosting;
using Dunhallow.Engine.UI;
using Dunhallow.Game;
using Dunhallow.Game.Platform;

namespace Dunhallow.Integration.Tests.Startup;

/// <summary>
/// One run of the game as the app starts it, without a window: a headless host over the content pack showing the
/// start scene, told its data folder and the server. <see cref="StartGame"/> presses start (with the consent given)
/// and steps until the game has fully started.
/// </summary>
internal sealed class GameRun : IDisposable
{
    public const string StartKey = "Assets/Scenes/Start.castwork";

    /// <param name="content">The content folder; the checkout's pack by default.</param>
    public GameRun(string data, int port, string? content = null, LocalSessionTokens? tokens = null)
    {
        Host = new HeadlessHost(new ContentAssetStore(content ?? ContentRoot()));
        var load = Host.Scene.Assets.Load<LayoutTemplate>(StartKey);
        StepUntil(() => load.IsDone, "the start scene's template");
        Assert.True(load.Succeeded, load.Error);
        Start = Host.Scene.Instantiate(load.Result!);
        load.Release();
        Config = Start.GetComponent<StarConfig>()!;
        Config.DataFolder = data;
        Config.LinkSettings = new ClientSettings { ServerHost = "127.0.0.1", ServerPort = port };
        if (tokens is not null)
            Config.SessionTokens = tokens;
        Host.RunFrames(1);
    }

    public HeadlessHost Host { get; }

    /// <summary>The start scene's root (destroyed at the hand-over).</summary>
    public SceneObject Start { get; }

    public StarConfig Config { get; }

    /// <summary>The manager of the main scene, once it is there.</summary>
    public Manage? M => Host.Scene.Find("Manage")?.GetComponent<Manage>();

    public static string ContentRoot([CallerFilePath] string source = "") =>
        ContentAssetStore.FindContentRoot(Path.GetDirectoryName(source)) ?? throw new InvalidOperationException("no content folder");

    public void Press(string path) => Start.Find(path)!.GetComponent<Button>()!.Press();

    /// <summary>Agrees to the privacy policy when asked, presses start and steps until the game has fully started.</summary>
    public Manage StartGame()
    {
        PressStart();
        StepUntil(() => M is { begin: true }, "the main scene, the login and the opening move");
        return M!;
    }

    /// <summary>Presses start, agreeing to the privacy policy when asked.</summary>
    public void PressStart()
    {
        Press("A/BeginBTN");
        if (Config.YSZC.ActiveSelf)
        {
            Press("YSZC/IsOkBTN");
            Press("A/BeginBTN");
        }
    }

    /// <summary>Steps frames until the condition holds, giving the link's and the server's threads time to run.</summary>
    public void StepUntil(Func<bool> condition, string what, int seconds = 30)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("never happened: " + what);
            }
            Host.RunFrames(1);
            Thread.Sleep(1);
        }
    }

    public void Dispose() => M?.socket?.Dispose();
}
