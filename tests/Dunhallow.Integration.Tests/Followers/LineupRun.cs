using System.Runtime.CompilerServices;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Game;
using Dunhallow.Integration.Tests.Core;
using Dunhallow.Server;
using TestGoogleProtoBuff;

namespace Dunhallow.Integration.Tests.Followers;

/// <summary>
/// A new player logged in to a local server with the real content pack on both sides, the lineup screen open
/// from the manager's opener with its sheet loaded.
/// </summary>
internal sealed class LineupRun : IAsyncDisposable
{
    private readonly GameServer _server;
    private readonly HeadlessClient _client;
    private readonly string _account;

    private LineupRun(GameServer server, HeadlessClient client, string account, TeamListUI screen)
    {
        _server = server;
        _client = client;
        _account = account;
        Screen = screen;
    }

    public TeamListUI Screen { get; }

    public Manage M => _client.M;

    public HeadlessClient Client => _client;

    public GameData Local => M.playerData.GD;

    /// <summary>The record the server has stored.</summary>
    public GameData Stored => _server.Store.Read(_account)!.GD;

    public static string Ids(IEnumerable<int> ids) => string.Join(",", ids);

    public static string Presets(GameData gd) => string.Join(" / ", gd.TRl.Select(t => t.Nme + ":" + Ids(t.Oids)));

    private static string ContentRoot([CallerFilePath] string source = "") =>
        ContentAssetStore.FindContentRoot(Path.GetDirectoryName(source)) ?? throw new InvalidOperationException("no content folder");

    public static LineupRun Open(string who)
    {
        var server = new GameServer(new ServerOptions
        {
            Port = 0,
            DataDir = HeadlessClient.TempDir("server"),
            ContentDir = ContentRoot(),
            TickInterval = TimeSpan.Zero,
        });
        server.Start();
        var client = new HeadlessClient(server.Port, new ContentAssetStore(ContentRoot()));
        var m = client.M;
        m.LoadCanvasTra = client.Scene.CreateObject("LoadCanvas");
        m.LoadCanvasTra.AddComponent<Canvas>();
        m.PlanCG = client.Scene.CreateObject("PlanCG").AddComponent<PanelGroup>();
        m.BeginStart("tap-" + who, "kid-" + who, "mac-" + who, true);
        client.StepUntil(() => m.begin && m.netjg != 4, "start-up");
        client.Scene.StepFrames(5);
        string account = server.Sessions.Single().AccountKey!;

        m.OpenTeamList();
        TeamListUI? screen = null;
        client.StepUntil(() => (screen = m.LoadCanvasTra.Children.Select(c => c.GetComponent<TeamListUI>()).FirstOrDefault(t => t is not null)) is { IsDown: true },
            "lineup screen");
        return new LineupRun(server, client, account, screen!);
    }

    /// <summary>The follower card of follower <paramref name="id"/> in the grid's window.</summary>
    public RoleUI Card(int id) => Screen.RoleCards.Values.Single(c => c.SR!.ID == id);

    /// <summary>Waits for the pending reply; the reply code (0 accepted).</summary>
    public int Settle(string what)
    {
        _client.StepUntil(() => M.netjg != 4, what);
        _client.Scene.StepFrames(2);
        return M.netjg;
    }

    /// <summary>Waits until the server's stored lineup and presets equal the client's.</summary>
    public void BothSidesAlike(string what) =>
        _client.StepUntil(() => Ids(Stored.BRl.Vl) == Ids(Local.BRl.Vl) && Presets(Stored) == Presets(Local), what + ": both sides alike");

    public async ValueTask DisposeAsync()
    {
        _client.Dispose();
        await _server.DisposeAsync();
    }
}
