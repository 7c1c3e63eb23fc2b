/*
 * Validates real content files against each other. The test parses the data tables from the
 * content root, loads one map and two dungeon templates into a scene, and compares the numbers
 * held by their events and spawn points with the sizes of those tables. Bad references go through
 * `Check` into a shared list that is asserted empty at the end. A template that does not load or
 * an event kind that does not occur ends the test earlier, through its own assertion.
 */
using System.Text.Json.Nodes;
using Dunhallow.Engine;
using Dunhallow.Game.Tests.Core;

namespace Dunhallow.Game.Tests.FieldEvents;

/// <summary>
/// The field events of the content pack: map 0 and dungeon 0 hold every kind, and every index an event or a
/// spawn candidate names (scripts, nodes, texts, regions, items, enemies, layouts, dungeons, switches,
/// building screens, sprites) exists. All problems are reported at once.
/// </summary>
[Collection(ManageCollection.Name)]
public sealed class FieldEventContentTests
{
    private const string DS = "Assets/GameData/DataSet/";
    private readonly string root = Event.EventRig.ContentRoot();
    private readonly List<string> problems = [];

    /// <summary>
    /// The key serves twice, as the path below the root and as the name handed to the parser.
    /// </summary>
    private T Data<T>(string key) where T : class => DataJson.Parse<T>(File.ReadAllText(Path.Combine(root, key)), key);

    private bool Exists(string key) => File.Exists(Path.Combine(root, key));

    /// <summary>
    /// Collects instead of throwing, so that one run can list several content mistakes, with the
    /// object's path to find them by.
    /// </summary>
    private void Check(bool ok, string where, string what)
    {
        if (!ok)
            problems.Add(where + ": " + what);
    }

    /// <summary>
    /// A negative index counts as outside, so callers for which a negative number means "none" must
    /// allow it before asking.
    /// </summary>
    private static bool In<T>(int i, IReadOnlyCollection<T> list) => i >= 0 && i < list.Count;

    [Fact]
    public void MapZeroAndTheDungeonsHoldEveryKindOfEventAndEveryIndexTheyNameExists()
    {
        var maps = Data<AllMapDatas>("Maps.json").allmaps;
        // These are the scripts of map 0, which is why the event loop below looks only at the
        // first two templates.
        var scripts = Data<AllMapEventDatas>(DS + "SpeakStr/MapE_0.json");
        var items = Data<AllMapItemDatas>(DS + "Items.json").allitems;
        var enemies = Data<AllEnemyDatas>(DS + "Enemys.json").allenemys;
        var fbs = Data<AllFBDatas>(DS + "FBs.json").allfbs;
        var atlas = JsonNode.Parse(File.ReadAllText(Path.Combine(root, "Assets/Sprite/野外图标/RefershSprtie/FieldSprite.spriteatlas")))!;
        // Sprite names are numbers written as text; parsing them lets candidates be looked up by
        // their integer value.
        var sprites = atlas["sheets"]!.AsArray().SelectMany(s => s!["sprites"]!.AsArray()).Select(s => int.Parse(s!["name"]!.GetValue<string>(), System.Globalization.CultureInfo.InvariantCulture)).ToHashSet();

        var scene = new Scene(new FrameClock(1f / 60f), assets: new ContentAssetStore(root));
        // The order matters: `Take(2)` below relies on the map and dungeon 0 coming first, and
        // dungeon 1 is examined only for its spawn points.
        var keys = new[] { Manage.MapEventKey(0, maps[0].name), Manage.FBEventKey(0), Manage.FBEventKey(1) };
        var loads = keys.Select(k => scene.Assets.Load<LayoutTemplate>(k)).ToList();
        // Loads need real time as well as frames, so each round steps once and sleeps 5 ms. The
        // limit of 200 rounds lets a load that never ends fail at the assertion instead of hanging
        // the run.
        for (int i = 0; i < 200 && loads.Any(l => !l.IsDone); i++)
        {
            scene.StepFrames(1);
            Thread.Sleep(5);
        }
        Assert.All(loads, l => Assert.True(l.Succeeded, l.Key + ": " + l.Error));
        var placed = loads.Select(l => scene.Instantiate(l.Result!)).ToList();

        var kinds = new HashSet<int>();
        var areas = maps[0].child_area;
        foreach (var fe in placed.Take(2).SelectMany(p => p.GetComponentsInChildren<FieldEvent>(true)))
        {
            var at = fe.SceneObject.HierarchyPath;
            var ids = fe.ids;
            kinds.Add((int)fe.type);
            switch (fe.type)
            {
                // A gate has no condition or exactly four numbers, where the third is a text and
                // the fourth a script. A negative fourth means no script, as in 5, 3, 0, -1.
                case FieldEvent.EventType.地图切换:
                    Check(In(fe.ID, maps), at, "map " + fe.ID);
                    Check(ids.Length == 0 || (ids.Length == 4 && In(ids[2], scripts.StrList) && (ids[3] < 0 || In(ids[3], scripts.allevents))), at, "gate");
                    break;
                case FieldEvent.EventType.对话事件:
                case FieldEvent.EventType.特定事件:
                case FieldEvent.EventType.检查点:
                    Check(In(fe.ID, scripts.allevents), at, "script " + fe.ID);
                    break;
                case FieldEvent.EventType.对战:
                    Check(Exists($"Assets/GameData/LoadCastwork/EnemyTeam/{fe.ID}.castwork"), at, "layout " + fe.ID);
                    Check(ids.Length > 0 && ids.All(e => In(e, enemies)), at, "enemies");
                    break;
                // The second number picks the follow-up: 1 makes the third number a script, and 2
                // makes the fourth a text.
                case FieldEvent.EventType.资源:
                    Check(In(fe.ID, items), at, "item " + fe.ID);
                    Check(ids.Length == 0 || ids[1] != 1 || In(ids[2], scripts.allevents), at, "follow-up script");
                    Check(ids.Length < 4 || ids[1] != 2 || In(ids[3], scripts.StrList), at, "follow-up text");
                    break;
                // The screen is found by the parent's name, so a parent called Work needs
                // WorkUI.castwork. Renaming the object in a template breaks the link.
                case FieldEvent.EventType.加载场景:
                    Check(Exists(Manage.LoadCastworkPrefix + fe.SceneObject.Parent!.Name + "UI.castwork"), at, "building screen");
                    break;
                // When a list is given, the event's ID is a position in it: ID 1 with the list 1,
                // 0 means node 0. Without a list the ID is the node itself.
                case FieldEvent.EventType.副本事件:
                    Check(In(ids.Length > 0 ? ids[fe.ID] : fe.ID, scripts.moreevents), at, "node");
                    break;
                // A negative ID is an exit, whose optional third number names the region to enter.
                // Otherwise the ID is a dungeon and the first number an index into its levels.
                case FieldEvent.EventType.区域跳转:
                    Check(fe.ID < 0 ? ids.Length < 3 || In(ids[2], areas) : In(fe.ID, fbs) && In(ids[0], fbs[fe.ID].lvs), at, "door");
                    break;
                case FieldEvent.EventType.进入子区域:
                    Check(In(fe.ID, areas) && (ids.Length == 0 || In(ids[2], scripts.allevents)), at, "region");
                    break;
                case FieldEvent.EventType.世界BOSS:
                    Check(In(fe.ID, enemies) && Exists(FieldEvent.WorldBossKey), at, "world boss");
                    break;
                case FieldEvent.EventType.副本条件触发:
                    // The event sits three levels below the container, under its stage and its
                    // switch, so the climb depends on that nesting.
                    var container = fe.SceneObject.Parent!.Parent!.Parent!;
                    Check(container.Name == FieldEvent.JudgementContainer, at, "container");
                    // The first number is the node for a met condition and the ID the node for a
                    // failed one, negative when there is none. The remaining numbers are switches,
                    // counted as children of the container.
                    Check(In(ids[0], scripts.moreevents) && (fe.ID < 0 || In(fe.ID, scripts.moreevents)), at, "nodes");
                    Check(ids.Skip(1).All(k => k >= 0 && k < container.ChildCount), at, "switches");
                    break;
            }
        }
        // The second argument is a count, so kinds 0 to 13 must occur, and no other.
        Assert.Equal(Enumerable.Range(0, 14), kinds.Order());

        foreach (var point in placed.SelectMany(p => p.GetComponentsInChildren<RefershPoint>(true)))
        {
            var at = point.SceneObject.HierarchyPath;
            Check(point.RType != RefershPoint.ReferType.常规刷新 || point.UpTim >= 1, at, "countdown below 1");
            foreach (var c in point.PointList)
            {
                if (c.type == RefershPoint.PointInfor.EventType.触发事件怪物)
                {
                    Check(Exists($"Assets/GameData/LoadCastwork/EnemyTeam/{c.ID}.castwork") && c.ids.All(e => In(e, enemies)), at, "enemy candidate");
                    // Integer division drops the last digit: a `cate` of 37 asks for sprite 103.
                    // Gathering candidates below use `cate` as the sprite number unchanged.
                    Check(sprites.Contains(c.cate / 10 + 100), at, "enemy sprite " + (c.cate / 10 + 100));
                }
                else if (c.type == RefershPoint.PointInfor.EventType.点击事件资源点)
                {
                    Check(In(c.ID, items) && sprites.Contains(c.cate), at, "gathering candidate");
                }
            }
        }
        var tq = placed.SelectMany(p => p.GetComponentsInChildren<RefershPoint>(true)).SelectMany(p => p.PointList).Select(c => c.tqsj).ToList();
        // The tens digit of `tqsj` stands for a weather and the units digit for a period: 21
        // splits into 2 and 1. At least one candidate must use each, or the content would leave
        // that condition untried.
        Check(tq.Any(t => t / 10 > 0) && tq.Any(t => t % 10 > 0), "spawn points", "no candidate needs a weather and one a period");
        Assert.Empty(problems);
    }
}
