/*
 * Checks how spawn points choose a candidate, when they roll and where the result appears. The
 * static rules (Eligible, Pick, EnemyTint) are tested with plain values first; the later tests
 * place points in the rig's scene, start them with BeginSet and advance them by hand with UpTime.
 * The last two tests run points through their owners, the dungeon's FBEvent and the map's
 * MapEvent, which start the same kind of point differently. A spawn is a live child of its point,
 * so Spawns is how the tests see that a roll succeeded.
 */
using Dunhallow.Engine;
using Dunhallow.Game.Tests.Core;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;
using PointInfor = Dunhallow.Game.RefershPoint.PointInfor;

namespace Dunhallow.Game.Tests.FieldEvents;

[Collection(ManageCollection.Name)]
public sealed class SpawnPointTests : IDisposable
{
    private readonly FieldEventRig rig = new();

    public SpawnPointTests()
    {
        // Gathering spots look up their picture by trade (4), enemies by 100 plus their class
        // (class 2 gives 102).
        rig.M.FiedSpriteList[4] = Sprite.FromTexture("herb", SpriteTexture.Solid(2, 2, Color.Green));
        rig.M.FiedSpriteList[102] = Sprite.FromTexture("wolf", SpriteTexture.Solid(2, 2, Color.Gray));
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Weight 100 makes a roll from 0 to 99 certain to pick the candidate, which is how the timing
    /// and position tests rule out chance.
    /// </summary>
    private static PointInfor Candidate(byte weight, byte tqsj = 0, PointInfor.EventType type = PointInfor.EventType.触发事件怪物, byte cate = 0, int id = 0) =>
        new() { type = type, weight = weight, tqsj = tqsj, cate = cate, ID = id, Lv = 3, ids = [7, 8] };

    private RefershPoint Point(RefershPoint.ReferType rtype, int upTim, params PointInfor[] candidates)
    {
        var point = rig.Scene.CreateObject("Point").AddComponent<RefershPoint>();
        // The point's own place (5, 6) differs from the positions the tests put in v2s, so a
        // spawn's position shows which one was used.
        point.SceneObject.Position = new Vector3(5f, 6f, 0f);
        (point.RType, point.UpTim, point.PointList) = (rtype, upTim, candidates.ToList());
        return point;
    }

    private static List<SceneObject> Spawns(RefershPoint point) => FieldEventRig.Live(point.SceneObject);

    /// <summary>
    /// The tens digit of tqsj is the weather plus one and the units digit the period plus one; a
    /// zero digit accepts anything. So 24 needs weather 1 and period 3, while 20 needs weather 1 in
    /// any period.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, true)]
    [InlineData(0, 3, 2, true)]
    [InlineData(3, 0, 2, true)]
    [InlineData(3, 0, 1, false)]
    [InlineData(20, 1, 3, true)]
    [InlineData(20, 2, 0, false)]
    [InlineData(24, 1, 3, true)]
    [InlineData(24, 1, 2, false)]
    [InlineData(24, 2, 3, false)]
    public void TheWeatherAndPeriodFilter(byte tqsj, int weather, int period, bool eligible) =>
        Assert.Equal(eligible, Candidate(100, tqsj).Eligible(weather, period));

    /// <summary>
    /// With weights 30 and 50, rolls 0-29 take the first, 30-79 the second, and 80 or more nothing
    /// (-1). Filter 20 bars the first in weather 0, and its weight is then not counted: the second
    /// takes 0-49 and 50 already misses.
    /// </summary>
    [Theory]
    [InlineData(29, 0, 0)]
    [InlineData(30, 0, 1)]
    [InlineData(79, 0, 1)]
    [InlineData(80, 0, -1)]
    [InlineData(29, 20, 1)]
    [InlineData(49, 20, 1)]
    [InlineData(50, 20, -1)]
    public void ARollUsesUpTheWeightsOfTheEligibleCandidatesInOrder(int roll, byte firstFilter, int picked) =>
        Assert.Equal(picked, RefershPoint.Pick(roll, [Candidate(30, firstFilter), Candidate(50)], 0, 0));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void ASeededRollCreatesTheCandidateItFallsOn(int seed)
    {
        var point = Point(RefershPoint.ReferType.常规刷新, 1, Candidate(30, id: 1), Candidate(50, id: 2));
        rig.Scene.Random.Seed(seed);
        // A second generator with the same seed foretells the roll, which holds only while that
        // roll is the first number Refersh draws from the scene's generator.
        int k = RefershPoint.Pick(new GameRandom(seed).Range(0, 100), point.PointList, 0, 0);

        Assert.Equal(k >= 0, point.Refersh());
        var spawns = Spawns(point);
        // The candidates carry IDs 1 and 2, so index k must show up as ID k + 1; a roll that
        // misses leaves no child at all.
        Assert.Equal(k >= 0 ? [k + 1] : Array.Empty<int>(), spawns.Select(s => s.GetComponent<FieldEvent>()!.ID).ToArray());
    }

    [Fact]
    public void AnEnemyIsAWalkInEventTintedAndDrawnByItsClassAndAGatheringSpotAClickEventWithItsTrade()
    {
        var enemy = Point(RefershPoint.ReferType.常规刷新, 1, Candidate(100, cate: 21, id: 3));
        var herb = Point(RefershPoint.ReferType.常规刷新, 1, Candidate(100, type: PointInfor.EventType.点击事件资源点, cate: 4, id: 5));
        var npc = Point(RefershPoint.ReferType.常规刷新, 1, Candidate(100, type: PointInfor.EventType.点击事件NPC, cate: 4, id: 9));
        Assert.True(enemy.Refersh() && herb.Refersh() && npc.Refersh());

        var walkIn = Assert.Single(Spawns(enemy));
        Assert.Equal("Tigger", walkIn.Tag);
        var fe = walkIn.GetComponent<FieldEvent>()!;
        // Category 21 splits into class 2, stored in et, and units digit 1, which selects the tint
        // checked below.
        Assert.Equal((FieldEvent.EventType.对战, 3, 3, (byte)2), (fe.type, fe.ID, fe.Lv, fe.et));
        Assert.Equal([7, 8], fe.ids);
        var renderer = walkIn.GetComponent<SpriteRenderer>()!;
        Assert.Equal(new Color(1f, 0.75f, 0.25f, 1f), renderer.Color);
        Assert.Same(rig.M.FiedSpriteList[102], renderer.Sprite);

        // Click events keep their component and picture on the first child of the spawn, whereas
        // the walk-in enemy has them on the spawn itself.
        var marker = Assert.Single(Spawns(herb)).GetChild(0);
        var spot = marker.GetComponent<FieldEventUI>()!;
        Assert.Equal((FieldEvent.EventType.资源, 5, 3, (byte)4), (spot.type, spot.ID, spot.Lv, spot.et));
        Assert.Same(rig.M.FiedSpriteList[4], marker.GetComponent<SpriteRenderer>()!.Sprite);

        var plain = Assert.Single(Spawns(npc)).GetChild(0).GetComponent<FieldEventUI>()!;
        // The candidate's ID 9 is not passed on to an NPC spawn, whose event has ID 0.
        Assert.Equal((FieldEvent.EventType.任务事件, 0), (plain.type, plain.ID));
    }

    [Theory]
    [InlineData(0, 0.8f, 0.25f, 0.25f)]
    [InlineData(1, 1f, 0.75f, 0.25f)]
    [InlineData(7, 0.5f, 0.15f, 0.5f)]
    public void TheTintOfAnEnemy(int units, float r, float g, float b) =>
        Assert.Equal(new Color(r, g, b, 1f), RefershPoint.EnemyTint(units));

    [Fact]
    public void ACountdownPointRollsAtItsStartAndEveryThirdTickOnceItsSpawnIsGone()
    {
        var point = Point(RefershPoint.ReferType.常规刷新, 3, Candidate(100));
        point.BeginSet();
        var first = Assert.Single(Spawns(point));
        // Five ticks pass the interval of 3, yet the living spawn is neither replaced nor joined
        // by a second one.
        for (int i = 0; i < 5; i++)
            point.UpTime();
        Assert.Same(first, Assert.Single(Spawns(point)));

        rig.Scene.Destroy(first);
        rig.Step();
        var when = new List<int>();
        for (int tick = 1; tick <= 9; tick++)
        {
            point.UpTime();
            if (Spawns(point) is [var s])
            {
                when.Add(tick);
                rig.Scene.Destroy(s);
                rig.Step();
            }
        }
        // The first respawn needs three full ticks, so the five spent while the old spawn lived
        // leave no head start.
        Assert.Equal([3, 6, 9], when);
    }

    /// <summary>
    /// A timed point rolls when the clock lands on its time or jumps over it (49 to 51 passes 50),
    /// and again if the clock stays on it. The hour-mark point with 5 rolls at 5, 35 and 65, so 7
    /// to 34 passes no mark but 34 to 35 reaches one.
    /// </summary>
    [Theory]
    [InlineData(RefershPoint.ReferType.定时刷新, 50, new[] { 48, 49, 51, 52, 50 }, new[] { 51, 50 })]
    [InlineData(RefershPoint.ReferType.定时刷新, 50, new[] { 49, 50, 50 }, new[] { 50, 50 })]
    [InlineData(RefershPoint.ReferType.刻中刷新, 5, new[] { 3, 7, 34, 35, 65, 66 }, new[] { 7, 35, 65 })]
    public void TimedAndHourMarkPointsRollWhenTheClockReachesOrStepsOverTheirTime(RefershPoint.ReferType rtype, int upTim, int[] clock, int[] rolled)
    {
        var point = Point(rtype, upTim, Candidate(100));
        point.BeginSet();
        Assert.Empty(Spawns(point));
        var when = new List<int>();
        // Gives the first step a previous time just below it, since the loop copies gameTime into
        // oldTime before moving the clock.
        rig.M.gameTime = clock[0] - 1;
        foreach (var t in clock)
        {
            (rig.M.oldTime, rig.M.gameTime) = (rig.M.gameTime, t);
            point.UpTime();
            if (Spawns(point) is [var s])
            {
                when.Add(t);
                rig.Scene.Destroy(s);
                rig.Step();
            }
        }
        Assert.Equal(rolled, when);
    }

    [Fact]
    public void AFieldPointWithOnePositionSpawnsThereOrAtItsOwnPlace()
    {
        var point = Point(RefershPoint.ReferType.常规刷新, 1, Candidate(100));
        point.v2s = [new Vector2(1f, 2f)];
        point.BeginSet();
        // BeginSet adds the point's own place to a list of one position, which makes two places to
        // draw from.
        Assert.Equal([new Vector2(1f, 2f), new Vector2(5f, 6f)], point.v2s);
        var seen = new HashSet<Vector3>();
        // The place is drawn by chance, so many rounds are played to see both; with interval 1
        // each UpTime refills the emptied point.
        for (int i = 0; i < 40; i++)
        {
            foreach (var s in Spawns(point))
            {
                seen.Add(s.Position);
                rig.Scene.Destroy(s);
            }
            rig.Step();
            point.UpTime();
        }
        Assert.Equal(new HashSet<Vector3> { new(1f, 2f, 0f), new(5f, 6f, 0f) }, seen);
    }

    [Fact]
    public void ADungeonRollsEachOfItsPointsOnceWhateverItsTimerAndWithoutThePointsOwnPlace()
    {
        var fb = rig.Scene.CreateObject("2(Clone)", rig.M.FBTra).AddComponent<FBEvent>();
        fb.RPList = rig.Scene.CreateObject("RPList", fb.SceneObject);
        // An interval of 90 would keep the timed kinds from rolling at their own start, so spawns
        // here come from the dungeon's roll.
        var points = new[] { RefershPoint.ReferType.常规刷新, RefershPoint.ReferType.定时刷新, RefershPoint.ReferType.刻中刷新 }
            .Select(t => Point(t, 90, Candidate(100))).ToList();
        foreach (var p in points)
        {
            p.SceneObject.SetParent(fb.RPList);
            p.v2s = [new Vector2(-3f, -4f)];
        }
        fb.BeginSet();
        Assert.All(points, p => Assert.Equal(new Vector3(-3f, -4f, 0f), Assert.Single(Spawns(p)).Position));
        // Unlike BeginSet on a field point, the dungeon leaves the position list at one entry.
        Assert.All(points, p => Assert.Single(p.v2s));
    }

    [Fact]
    public void TheMapRootStartsItsTimedPointsListsTheOthersAndShowsTheObjectsOfOpenTaskSteps()
    {
        var gd = rig.GD;
        // The step needs 5 of item 0 and 1 of item 1. The accepted record holds 5 and 0, so only
        // item 1 is still open.
        rig.M.AcceptTaskList[1] = new TaskData { id = 1, pgs = [new TaskProgressData { items = [new TaskItemData { v = 5 }, new TaskItemData { v = 1 }] }] };
        gd.Taskl[1] = 1;
        gd.Actask.Add(new Accept { Id = 1, Vs = { 5, 0 } });

        var root = rig.Scene.CreateObject("MapEvent");
        var map = root.AddComponent<MapEvent>();
        map.NomalTra = rig.Scene.CreateObject("NomalTra", root);
        map.InterTra = rig.Scene.CreateObject("InterTra", root);
        map.TaskTra = rig.Scene.CreateObject("TaskTra", root);
        var timed = Point(RefershPoint.ReferType.常规刷新, 2, Candidate(100));
        timed.SceneObject.SetParent(map.NomalTra);
        var other = Point(RefershPoint.ReferType.常规刷新, 2, Candidate(100));
        other.SceneObject.SetParent(map.InterTra);
        // The last number in ids is the item index: 0 is complete, 1 is open and 5 lies outside
        // the two items, so only the second object should show.
        var gated = new[] { 0, 1, 5 }.Select(item =>
        {
            var c = rig.Scene.CreateObject("Gated" + item, map.TaskTra);
            rig.Event(FieldEvent.EventType.对话事件, ids: [1, 0, 0, item], parent: c);
            return c;
        }).ToList();
        // The map root does its setup on the first frame, so the points and gated objects must
        // already be in place.
        rig.Step();

        Assert.Equal([timed], map.NomalRP);
        Assert.Equal([other], map.InterRP);
        Assert.Single(Spawns(timed));
        Assert.Empty(Spawns(other));
        Assert.Equal([false, true, false], gated.Select(g => g.ActiveSelf).ToArray());

        rig.Scene.Destroy(Spawns(timed)[0]);
        rig.Step();
        // Two ticks match the timed point's interval of 2. The point under InterTra has the same
        // interval but stays empty, because AddTime does not make it roll.
        map.AddTime();
        map.AddTime();
        Assert.Single(Spawns(timed));
        Assert.Empty(Spawns(other));
    }
}
