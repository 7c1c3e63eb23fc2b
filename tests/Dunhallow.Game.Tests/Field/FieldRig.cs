using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Game.Tests.Core;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Field;

/// <summary>
/// A manager with the field's anchors (player, camera, route list, block list, map and dungeon parents,
/// head bar with its banner, coordinate label, light) and the common templates of the field, over a
/// fake asset store. Maps: 0 "原野" (weights 30, 50), 1 "山谷"; dungeon 3 "石窟" with its entrance at (12.5, -4).
/// </summary>
internal sealed class FieldRig : IDisposable
{
    private readonly ManageRig core = new();

    public FieldRig()
    {
        var m = M;
        m.playerData = ManageRig.Record();
        m.MoveSpeed = 1f;
        m.is_fb = -1;
        m.MapList =
        [
            new MapData { id = 0, name = "原野", seed = 11, tq_list = [30, 50] },
            new MapData { id = 1, name = "山谷", seed = 22 },
        ];
        m.FBList = Enumerable.Range(0, 4)
            .Select(i => new FBData { id = (short)i, nme = i == 3 ? "石窟" : "洞" + i, x = 125, y = -40, lvs = [7, 9] })
            .ToList();
        m.BaseStr["时间"] = ["清晨", "白天", "黄昏", "夜晚"];
        m.BaseStr["天气"] = ["晴朗", "小雨", "大雾"];

        Player = Scene.CreateObject("Player");
        Player.Position = new Vector3(0f, 0f, -1f);
        m.PlayerTra = Player;
        m.MainCamerTra = Scene.CreateObject("MainCamera");
        m.MainCamerTra.AddComponent<Camera>();
        m.RouteListTra = Scene.CreateObject("RouteList");
        m.MapBlockList = Scene.CreateObject("MapBlocks");
        m.FieldListTra = Scene.CreateObject("FieldList");
        m.FBTra = Scene.CreateObject("FB");
        m.MainLight = Scene.CreateObject("Light").AddComponent<GlobalLight2D>();

        var canvas = Scene.CreateObject("FieldCanvas");
        var head = Scene.CreateObject("HeadUI", canvas);
        MapName = Scene.CreateObject("MapName", head).AddComponent<Text>();
        Time = Scene.CreateObject("Time", head).AddComponent<Text>();
        Banner = Scene.CreateObject("PlaceRemider", canvas);
        BannerText = Scene.CreateObject("PlaceNameTxt", Banner).AddComponent<Text>();
        Banner.SetActive(false);
        m.FieldCanvasTra = canvas;
        m.ZBText = Scene.CreateObject("ZB", canvas).AddComponent<Text>();

        m.CommonPreList["MapBlock"] = Template("MapBlock", """{"name": "MapBlock", "components": [{"type": "SpriteRenderer"}]}""");
        m.RouteObj = Template("路径", """{"name": "路径", "components": [{"type": "SpriteRenderer"}, {"type": "Dunhallow.Game.Route"}]}""");
    }

    public Manage M => core.M;

    public ManageRig Core => core;

    public Scene Scene => core.Scene;

    public FakeAssetStore Assets => (FakeAssetStore)core.Scene.Assets;

    public SceneObject Player { get; }

    public Text MapName { get; }

    public Text Time { get; }

    public SceneObject Banner { get; }

    public Text BannerText { get; }

    public Vector3 At => Player.Position;

    public static LayoutTemplate Template(string key, string root) =>
        LayoutTemplate.Parse(key, "{\"root\": " + root + "}", (k, _) => throw new InvalidOperationException("no asset " + k));

    /// <summary>A one-colour picture for block and dungeon keys.</summary>
    public static Sprite Picture() => Sprite.FromTexture("block", SpriteTexture.Solid(4, 4, Color.Green));

    /// <summary>Pictures for every block of columns <paramref name="columns"/> and rows -6 to 6, except <paramref name="missing"/>.</summary>
    public void AddBlocks(IEnumerable<int> columns, params (int, int)[] missing)
    {
        foreach (var i in columns)
        {
            for (int j = -6; j <= 6; j++)
            {
                if (!missing.Contains((i, j)))
                    Assets.Add(Manage.BlockKey(i, j), Picture());
            }
        }
    }

    /// <summary>An object on the physics layer of <paramref name="mask"/> with a box collider.</summary>
    public SceneObject Box(string name, float x, float y, int mask, float w = 0.6f, float h = 4f, string? tag = null)
    {
        var obj = Scene.CreateObject(name);
        obj.Layer = System.Numerics.BitOperations.Log2((uint)mask);
        obj.Position = new Vector3(x, y, 0f);
        obj.AddComponent<BoxCollider2D>().Size = new Vector2(w, h);
        if (tag is not null)
            obj.Tag = tag;
        return obj;
    }

    /// <summary>Starts a walk the way a tap does.</summary>
    public RoutineHandle Walk(float x, float y)
    {
        M.TargetPoint = new Vector3(x, y, -1f);
        M.StopRoutine("Move");
        return M.StartRoutine("Move", M.Move());
    }

    public void Step(int frames = 1) => Scene.StepFrames(frames);

    /// <summary>The live children of <paramref name="parent"/>.</summary>
    public static List<SceneObject> Live(SceneObject? parent) =>
        parent?.Children.Where(c => !c.IsDestroying && !c.IsDestroyed).ToList() ?? [];

    public void Dispose() => core.Dispose();
}
