using System.Net.Sockets;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Core;

/// <summary>Tests that touch the manager's shared action queue run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ManageCollection
{
    public const string Name = "Manage";
}

/// <summary>
/// A manager on a headless scene with a fresh data folder, a small item table and a login record.
/// </summary>
internal sealed class ManageRig : IDisposable
{
    public ManageRig(IAssetStore? assets = null)
    {
        Dir = Path.Combine(Path.GetTempPath(), "dunhallow-core-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        Scene = new Scene(new FrameClock(1f / 60f), assets: assets);
        M = Scene.CreateObject("Manage").AddComponent<Manage>();
        M.DataFolder = Dir;
        M.datapath = Dir;
        M.ItemList = Enumerable.Range(0, 40).Select(i => new ItemData { id = (short)i, nme = "物品" + i }).ToList();
    }

    public string Dir { get; }

    public Scene Scene { get; }

    public Manage M { get; }

    /// <summary>A record as the server sends it: nine counter rows, row 0 with 40 item counts.</summary>
    public static PlayerData Record(string name = "阿尔", int playerId = 7)
    {
        var gd = new GameData { Nme = name, PlayerID = playerId, BRl = new Int32Array(), PubRl = new Int32Array() };
        for (int r = 0; r < 9; r++)
            gd.OtherData.Add(new Int32Array());
        gd.OtherData[0].Vl.AddRange(new int[40]);
        return new PlayerData { GD = gd, RL = new RoleList(), EL = new EuipList() };
    }

    /// <summary>Gives the manager a record as if the login reply had been taken in.</summary>
    public PlayerData WithRecord()
    {
        M.playerData = Record();
        return M.playerData;
    }

    public void Receive(int type, int id, ByteString? content = null) =>
        M.HandleServerMessage(new Put { Type = type, ID = id, Content = content ?? ByteString.Empty }.ToByteArray());

    public static ByteString Byte(int b) => ByteString.CopyFrom((byte)b);

    public static ByteString Ints(params int[] values) => new Int32Array { Vl = { values } }.ToByteString();

    public void Step(int frames = 1) => Scene.StepFrames(frames);

    /// <summary>Steps frames until the condition holds, giving the link's threads time to run.</summary>
    public void StepUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("never happened: " + what);
            Scene.StepFrames(1);
            Thread.Sleep(1);
        }
    }

    /// <summary>A wait panel for the manager, shown.</summary>
    public PanelGroup WaitPanel()
    {
        var panel = Scene.CreateObject("PlanCG").AddComponent<PanelGroup>();
        M.PlanCG = panel;
        return panel;
    }

    /// <summary>Connects the manager to <paramref name="peer"/> and logs in; returns the peer's side.</summary>
    public Socket Connect(RawPeer peer, string kid = "kid", string mackey = "mac")
    {
        M.LinkSettings = peer.Settings();
        M.MM = M.LinkSettings.ClientCode;
        M.TapID = "tap";
        M.ServerStar(kid, mackey, Enumerable.Repeat(ByteString.Empty, 8).ToList());
        var side = Await(peer.Accept, "connect");
        var login = Await(() => RawPeer.Read(side), "login");
        Assert.Equal((0, 0), (login.Type, login.ID));
        return side;
    }

    /// <summary>Runs a blocking peer step on a worker while the frames go on.</summary>
    public T Await<T>(Func<T> step, string what)
    {
        var task = Task.Run(step);
        StepUntil(() => task.IsCompleted, what);
        return task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
