/*
 * Runs the game against a server whose login check refuses everyone. The test waits for the drop
 * dialog, checks that it and the tips are drawn above the loading screen, then confirms it and
 * expects a new start scene with the same session tokens.
 */
using Dunhallow.Engine.UI;
using Dunhallow.Game;
using Dunhallow.Integration.Tests.Core;
using Dunhallow.Server;

namespace Dunhallow.Integration.Tests.Startup;

/// <summary>A login the server refuses, seen from the loading screen.</summary>
[Collection(ClientCollection.Name)]
public sealed class RefusedLoginTests : IDisposable
{
    private readonly string _clientData = HeadlessClient.TempDir("refused-client");
    private readonly string _serverData = HeadlessClient.TempDir("refused-server");

    /// <summary>
    /// Each folder has its own try, so a file still in use neither fails the test nor keeps the
    /// other folder from being deleted.
    /// </summary>
    public void Dispose()
    {
        foreach (var dir in new[] { _clientData, _serverData })
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    [Fact]
    public async Task ARefusedLoginShowsItsDialogAboveTheLoadingScreenAndOkGoesBackToTheStartButton()
    {
        // The verifier returns null for any token, and that is how the login comes to be refused.
        await using var server = new GameServer(new ServerOptions
        {
            Port = 0,
            DataDir = _serverData,
            ContentDir = GameRun.ContentRoot(),
            TickInterval = TimeSpan.Zero,
            Verifier = _ => null,
        });
        server.Start();
        using var run = new GameRun(_clientData, server.Port);
        // StartGame would go on to wait for begin, which belongs to a completed login, so only the
        // press is used here.
        run.PressStart();
        run.StepUntil(() => run.M?.ConfirmText == Manage.DropDialog, "the drop dialog");
        Manage m = run.M!;

        int loading = m.StarCanvasTra!.GetComponent<Canvas>()!.SortOrder;
        Assert.True(m.StarCanvasTra.ActiveInHierarchy);
        Assert.True(m.ConfirmObj!.ActiveInHierarchy);
        Assert.True(m.ConfirmObj.GetComponentInParent<Canvas>()!.SortOrder > loading, "the dialog is behind the loading screen");
        Assert.True(m.TipObj!.GetComponentInParent<Canvas>()!.SortOrder > loading, "the tips are behind the loading screen");
        Assert.Equal(Manage.DropTip, m.LastTip);

        m.ConfirmOk!();
        // run.Start is the old scene's root, destroyed at the hand-over, so the new one is
        // searched for among the scene's roots.
        run.StepUntil(() => run.Host.Scene.Roots.Any(r => r.GetComponent<StarConfig>() is not null && r.Find("A/BeginBTN") is { ActiveInHierarchy: true }),
            "the start scene with its start button");
        // The start scene logs in again with the tokens the server knows.
        StarConfig again = run.Host.Scene.Roots.Select(r => r.GetComponent<StarConfig>()).Single(c => c is not null)!;
        Assert.Same(run.Config.SessionTokens, again.SessionTokens);
        Assert.Null(run.M);
    }
}
