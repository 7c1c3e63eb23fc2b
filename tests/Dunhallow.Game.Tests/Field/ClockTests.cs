/*
 * Checks the game clock: how a roll becomes weather, and how ChangeTime turns a time into a
 * period, a text, a light and a weather. Time is cut into periods of 30, with the remainder shown
 * in the text. Online field weather is rolled from the map's seed plus the period, so the expected
 * values are recomputed here with a fresh GameRandom. ChangeTime(false) stands for a server tick
 * and ChangeTime(true) for a plain refresh.
 */
using Dunhallow.Engine;
using Dunhallow.Game.Tests.Core;
using Microsoft.Xna.Framework;

namespace Dunhallow.Game.Tests.Field;

[Collection(ManageCollection.Name)]
public sealed class ClockTests : IDisposable
{
    private readonly FieldRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Counts the calls the manager makes to a map event, in place of real spawning.
    /// </summary>
    private sealed class Spawns : MapEvent
    {
        public int Ticks;

        public override void AddTime() => Ticks++;
    }

    /// <summary>
    /// Weights 30 and 50 are subtracted in turn. Roll 29 gives -1 at the first, so 1. Roll 30 gives
    /// 0, which is not below zero, then -50, so 2. Roll 80 never drops below zero and falls to 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(29, 1)]
    [InlineData(30, 2)]
    [InlineData(79, 2)]
    [InlineData(80, 0)]
    [InlineData(99, 0)]
    public void ARollFallsOnTheWeatherWhoseWeightTakesItBelowZero(int roll, int weather)
    {
        Assert.Equal(weather, Manage.PickWeather(roll, [30, 50]));
    }

    [Fact]
    public void TheWeatherOfAMapAndPeriodIsTheSameEachTimeAndLeavesTheSharedGeneratorWhereItWas()
    {
        var shared = new GameRandom(5);
        var untouched = new GameRandom(5);
        // Both generators move one step on, so a generator merely reseeded with 5 would not pass
        // the state check below.
        shared.NextUInt();
        untouched.NextUInt();

        var rolls = Enumerable.Range(0, 3).Select(_ => Manage.RollWeather(shared, 1234, [30, 50])).ToList();

        var seeded = new GameRandom(1234);
        Assert.Equal(Enumerable.Repeat(Manage.PickWeather(seeded.Range(0, 100), [30, 50]), 3), rolls);
        Assert.Equal(untouched.State, shared.State);
        Assert.Equal(untouched.NextUInt(), shared.NextUInt());
    }

    [Fact]
    public void EachPeriodOfAMapKeepsItsWeatherWhenItComesBack()
    {
        rig.M.online = true;
        int WeatherAt(int time)
        {
            rig.M.gameTime = time;
            rig.M.ChangeTime(false);
            return rig.M.GameWeather;
        }
        var first = Enumerable.Range(0, 4).Select(p => WeatherAt(p * 30 + 3)).ToList();
        // Offsets 3 and 17 lie in the same period of 30, so the second round must repeat the
        // first.
        var again = Enumerable.Range(0, 4).Select(p => WeatherAt(p * 30 + 17)).ToList();
        Assert.Equal(first, again);
        // 11 is the seed of map 0, so the four periods use seeds 11 to 14.
        var expected = Enumerable.Range(0, 4).Select(p => Manage.PickWeather(new GameRandom(11 + p).Range(0, 100), [30, 50]));
        Assert.Equal(expected, first);
    }

    /// <summary>
    /// Time 45 is period 1 with remainder 15. Time 125 is period 4, which has no name among the
    /// four, so the text starts at the bracket. Dungeon texts leave the weather out.
    /// </summary>
    public static TheoryData<int, short, bool, bool, string, Color> Texts() => new()
    {
        // gameTime, dungeon, online, battle: clock text and light
        { 45, -1, false, false, "白天（15时刻）　晴朗", new Color(1f, 1f, 1f, 1f) },
        { 5, -1, false, false, "清晨（5时刻）　晴朗", new Color(0.5f, 0.75f, 1f, 1f) },
        { 65, -1, false, true, "黄昏（5时刻）　晴朗", Color.White },
        { 100, 3, true, false, "夜晚（10时刻）", new Color(0.3f, 0.4f, 0.5f, 1f) },
        { 100, 3, true, true, "夜晚（10时刻）", new Color(0.1f, 0.2f, 0.3f, 1f) },
        { 125, -1, false, false, "（5时刻）　晴朗", Color.White },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void TheClockTextAndTheLightFollowThePeriodOnTheFieldAndInADungeon(int time, short fb, bool online, bool battle, string text, Color light)
    {
        // This starting light differs from the others expected, so the row for a dungeon battle
        // shows that the light is left alone there.
        rig.M.MainLight!.Color = new Color(0.1f, 0.2f, 0.3f, 1f);
        rig.M.gameTime = time;
        rig.M.is_fb = fb;
        rig.M.online = online;
        rig.M.isbattle = battle;
        rig.M.GameWeather = 2;

        rig.M.ChangeTime(true);

        Assert.Equal(time / 30, rig.M.GameTime);
        Assert.Equal(text, rig.Time.Value);
        Assert.Equal(light, rig.M.MainLight.Color);
        // The weather was set to 2 beforehand. A dungeon keeps it, while the offline field resets
        // it to 0.
        Assert.Equal(fb >= 0 ? 2 : 0, rig.M.GameWeather);
    }

    [Fact]
    public void OnlineTheFieldTextNamesTheRolledWeather()
    {
        rig.M.online = true;
        rig.M.gameTime = 31;
        rig.M.ChangeTime(true);
        var weather = Manage.PickWeather(new GameRandom(12).Range(0, 100), [30, 50]);
        Assert.Equal(weather, rig.M.GameWeather);
        Assert.Equal("白天（1时刻）　" + rig.M.BaseStr["天气"][weather], rig.Time.Value);
    }

    [Fact]
    public void OnlyAServerTickCountsDownTheCoolDownAndTellsTheMapEvents()
    {
        var spawns = rig.Scene.CreateObject("MapEvent").AddComponent<Spawns>();
        rig.M.MapEventTra = spawns.SceneObject;
        rig.M.RevCD = 2;

        rig.M.ChangeTime(true);
        Assert.Equal((2, 0), (rig.M.RevCD, spawns.Ticks));

        rig.M.ChangeTime(false);
        rig.M.ChangeTime(false);
        rig.M.ChangeTime(false);
        // Three ticks from 2 go 1, 0, 0: the cool-down stops at zero while map events are still
        // told.
        Assert.Equal((0, 3), (rig.M.RevCD, spawns.Ticks));

        // A tick must also work with no map event parent set.
        rig.M.MapEventTra = null;
        rig.M.ChangeTime(false);
        Assert.Equal(0, rig.M.RevCD);
    }
}
