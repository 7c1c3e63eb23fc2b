/*
 * Starts a local game server on a temporary data folder and logs one headless client in to it, so
 * that a test can drive the client's screens and compare its record with the stored one. Start
 * builds the pair, Open and its shorthands bring up a screen, and Settle waits for a reply and
 * then for both records to agree. Disposal ends the client before the server.
 */
using System.Runtime.CompilerServices;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Game;
using Dunhallow.Integration.Tests.Core;
using Dunhallow.Server;
using TestGoogleProtoBuff;

namespace Dunhallow.Integration.Tests.Followers;

/// <summary>A new player logged in to the local server, both with the real content pack, and a load canvas for screens.</summary>
internal sealed class FollowerSession : IAsyncDisposable
{
    private FollowerSession(GameServer server, HeadlessClient client)
    {
        Server = server;
        Client = client;
    }

    public GameServer Server { get; }

    public HeadlessClient Client { get; }

    public Manage M => Client.M;

    /// <summary>
    /// Single throws unless exactly one session exists, so this holds only while the one client is
    /// logged in.
    /// </summary>
    public PlayerSession Session => Server.Sessions.Single();

    /// <summary>The record the server has stored for the player.</summary>
    public PlayerData Stored() => Server.Store.Read(Session.AccountKey!)!;

    /// <summary>
    /// The compiler fills in the path of this source file, so the search starts in the source tree
    /// and not in the working directory.
    /// </summary>
    private static string ContentRoot([CallerFilePath] string source = "") =>
        ContentAssetStore.FindContentRoot(Path.GetDirectoryName(source)) ?? throw new InvalidOperationException("no content folder");

    public static FollowerSession Start(string name, bool starterBag = false)
    {
        var server = new GameServer(new ServerOptions
        {
            StarterBag = starterBag,
            Port = 0,
            DataDir = HeadlessClient.TempDir("server"),
            ContentDir = ContentRoot(),
            TickInterval = TimeSpan.Zero,
        });
        // Port 0 lets the system choose a free port, so the server must be started before its Port
        // is read for the client.
        server.Start();
        var client = new HeadlessClient(server.Port, new ContentAssetStore(ContentRoot()));
        var m = client.M;
        m.LoadCanvasTra = client.Scene.CreateObject("LoadCanvas");
        m.LoadCanvasTra.AddComponent<Canvas>();
        m.PlanCG = client.Scene.CreateObject("PlanCG").AddComponent<PanelGroup>();
        m.BeginStart("tap-" + name, "kid-" + name, "mac-" + name, true);
        // A netjg of 4 means a reply is still pending; the equipment table must also have rows
        // before a screen is opened.
        client.StepUntil(() => m.begin && m.netjg != 4 && m.EquipList.Count > 0, "start-up");
        client.Scene.StepFrames(5);
        return new FollowerSession(server, client);
    }

    /// <summary>Runs an opener and waits until its screen has loaded its detail sheet.</summary>
    public T Open<T>(Action opener, Func<T, bool> ready)
        where T : Component
    {
        opener();
        T? screen = null;
        // The lambda searches again on each step and assigns the outer variable; ready is not
        // asked until the component exists.
        Client.StepUntil(() => (screen = M.LoadCanvasTra!.Children.Select(c => c.GetComponent<T>()).FirstOrDefault(s => s is not null)) is { } s && ready(s),
            typeof(T).Name);
        return screen!;
    }

    public RoleListUI OpenRoster() => Open<RoleListUI>(M.OpenRoleList, r => r.IsDown);

    public TeamListUI OpenLineup() => Open<TeamListUI>(M.OpenTeamList, t => t.IsDown);

    /// <summary>Steps until the waited reply is in and both records agree by <paramref name="shape"/>.</summary>
    public void Settle(string what, Func<PlayerData, string> shape)
    {
        Client.StepUntil(() => M.netjg != 4, what);
        Client.Scene.StepFrames(2);
        Assert.True(M.netjg == 0, what + " refused");
        // The stored record is polled because it may catch up later than the reply.
        Client.StepUntil(() => shape(Stored()) == shape(M.playerData), what + ": both sides alike");
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Server.DisposeAsync();
    }
}
