using System.Net.Sockets;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Game.Tests.Core;
using Dunhallow.Game.Tests.Event;
using Dunhallow.Game.Tests.FieldEvents;
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Events;

/// <summary>
/// The field-event rig with what the event screens read: enemies 0-125 named "E{i}", items "物品{i}", ten daily
/// counters, the content pack's board, world-boss and daily-challenge templates, settings, and optionally a
/// bare peer that reads what the manager sends. Board rows: world boss 110, daily bosses 111-113, season.
/// </summary>
internal sealed class EventsRig : IDisposable
{
    private readonly FieldEventRig fieldRig = new();
    private RawPeer? peer;
    private Socket? side;

    public EventsRig()
    {
        var m = M;
        m.EnemyList = Enumerable.Range(0, 126).Select(i => new EnemyData { id = (short)i, name = "E" + i }).ToList();
        GD.Daily.AddRange(new int[10]);
        m.GameEventList = new Int32ArrayList
        {
            Vll = { new Int32Array { Vl = { 0, 110 } }, new Int32Array { Vl = { 1, 111, 112, 113 } }, new Int32Array { Vl = { 2 } } },
        };
        m.Config = SaveFile.CreateDefault("device");
        foreach (var key in new[] { Manage.HuoDongKey, WorldBossUI.Key, Manage.RiChangKey })
            Assets.Add(key, EventRig.ContentTemplate(key));
    }

    public Manage M => fieldRig.M;

    public Scene Scene => fieldRig.Scene;

    public FakeAssetStore Assets => fieldRig.Assets;

    public GameData GD => M.playerData.GD;

    public PanelGroup Hud => fieldRig.Hud;

    public List<Battle> Battles() => fieldRig.Battles();

    public Battle OnlyBattle() => Assert.Single(fieldRig.Battles());

    public void Step(int frames = 1) => Scene.StepFrames(frames);

    /// <summary>A screen of the content pack opened under the load canvas, as its opener does, and started.</summary>
    public T Open<T>(string key) where T : Component
    {
        M.player_state = 1;
        var screen = Scene.Instantiate(EventRig.ContentTemplate(key), M.LoadCanvasTra);
        Step();
        return screen.GetComponent<T>()!;
    }

    public int Item(int id) => GD.OtherData[0].Vl[id];

    public void Give(int id, int n) => GD.OtherData[0].Vl[id] = n;

    /// <summary>Connects the manager to a bare peer, so that what it sends can be read.</summary>
    public void Connect()
    {
        peer = new RawPeer();
        side = fieldRig.Fields.Core.Connect(peer);
    }

    /// <summary>Sends a marker and reads up to it: the (type, id, body) of the messages sent before it.</summary>
    public List<(int Type, int Id, int[] Body)> SentSoFar()
    {
        M.GetNet(new Put { Type = 4, ID = 99 });
        var sent = new List<(int, int, int[])>();
        for (var p = RawPeer.Read(side!); !(p.Type == 4 && p.ID == 99); p = RawPeer.Read(side!))
            sent.Add((p.Type, p.ID, p.Content.IsEmpty ? [] : [.. Int32Array.Parser.ParseFrom(p.Content).Vl]));
        return sent;
    }

    /// <summary>Answers the pending request as the server would with (type, id) and steps a frame.</summary>
    public void Reply(int type, int id, Google.Protobuf.ByteString? content = null)
    {
        fieldRig.Fields.Core.Receive(type, id, content);
        Step();
    }

    public static bool Live(SceneObject? o) => o is not null && SceneObject.Exists(o) && !o.IsDestroying;

    public void Dispose()
    {
        // Drop the link here, so that its receive loop queues nothing once the next test has begun.
        if (peer is not null)
            M.DownNet();
        peer?.Dispose();
        fieldRig.Dispose();
    }
}
