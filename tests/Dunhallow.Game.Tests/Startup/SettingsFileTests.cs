/*
 * Covers two small files that Manage keeps in its data folder: the JSON settings record and the
 * text file holding a cool-down. LoadConfig and SaveConfig handle the first, LoadRevCD and
 * SaveRevCD the second, and the tests call LoadConfig before either cool-down method. A second
 * Manage over the same folder plays the restart. Time comes from a fixed clock, so the minute
 * arithmetic of the cool-down is exact.
 */
using System.Text.Json;
using Dunhallow.Engine;

namespace Dunhallow.Game.Tests.Startup;

public sealed class SettingsFileTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The default time is 10:00, minute 600 of the day; cool-down tests pass or assign their own
    /// clock.
    /// </summary>
    private Manage NewManage(DateTime? now = null) => new()
    {
        datapath = folder.Path,
        LocalClock = new FixedClock(now ?? new DateTime(2026, 1, 5, 10, 0, 0)),
    };

    [Fact]
    public void FreshInstallGetsDefaultsAndWritesNothing()
    {
        var m = NewManage();
        using var log = TestLogs.Attach();

        m.LoadConfig();

        Assert.Equal(50f, m.Config.MusicLevel);
        Assert.Equal(50f, m.Config.SoundLevel);
        Assert.Equal([0], m.Config.RiChang);
        Assert.False(string.IsNullOrEmpty(m.Config.UniqueCode));
        Assert.Null(m.Config.Password);
        Assert.Contains("配置加载完成50", log.Infos);
        // Loading defaults does not save them; the file appears only once SaveConfig runs.
        Assert.False(File.Exists(folder.File("/confign")));
    }

    [Fact]
    public void SavedRecordReadsBackWithItsKeysInOrder()
    {
        var m = NewManage();
        m.LoadConfig();
        // Quarters have exact binary forms, so the values can be compared for equality after the
        // trip through JSON text.
        m.Config.MusicLevel = 0.25f;
        m.Config.SoundLevel = 0.75f;
        m.Config.PubArea = 2;
        m.Config.RiChang = [1, 0, 3];
        m.SaveConfig();

        var text = File.ReadAllText(folder.File("/confign"));
        Assert.Contains("\n  \"UniqueCode\"", text);
        // EnumerateObject yields properties in document order, so this pins the order of the keys
        // in the file as well as their names.
        var keys = JsonDocument.Parse(text).RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Equal(["UniqueCode", "Accoutl", "Password", "CommCode", "PubArea", "MusicLevel", "SoundLevel", "CombatSpeed", "RiChang"], keys);

        var again = NewManage();
        var audio = new Scene();
        // The audio sources are attached before LoadConfig because loading also applies the saved
        // levels to their volumes.
        again.MainMusic = audio.CreateObject("music").AddComponent<AudioSource>();
        again.MainSound = audio.CreateObject("sound").AddComponent<AudioSource>();
        again.LoadConfig();
        Assert.Equal((0.25f, 0.75f), (again.MainMusic.Volume, again.MainSound.Volume));
        Assert.Equal(0.25f, again.Config.MusicLevel);
        Assert.Equal(0.75f, again.Config.SoundLevel);
        Assert.Equal(2, again.Config.PubArea);
        Assert.Equal([1, 0, 3], again.Config.RiChang);
        Assert.Equal(m.Config.UniqueCode, again.Config.UniqueCode);
    }

    [Fact]
    public void OlderFileWithoutDailyChoicesGetsOneZeroAndMissingKeysStayZero()
    {
        // SoundLevel is absent and reads as 0, not 50: the defaults of a fresh install are not
        // merged into a file that parses.
        File.WriteAllText(folder.File("/confign"), """{ "UniqueCode": "abc", "MusicLevel": 0.5 }""");
        var m = NewManage();

        m.LoadConfig();

        Assert.Equal("abc", m.Config.UniqueCode);
        Assert.Equal(0.5f, m.Config.MusicLevel);
        Assert.Equal(0f, m.Config.SoundLevel);
        Assert.Equal([0], m.Config.RiChang);
    }

    /// <summary>
    /// The cases are JSON cut off mid-number, a value of the wrong type, a valid document that
    /// holds no record, and an empty file. All take the same path: defaults in memory and the
    /// original text kept under .bad.
    /// </summary>
    [Theory]
    [InlineData("{ \"UniqueCode\": \"abc\", \"MusicLevel\": 0.")]
    [InlineData("{ \"MusicLevel\": \"loud\" }")]
    [InlineData("null")]
    [InlineData("")]
    public void UnreadableFileGivesDefaultsAndIsKeptAside(string text)
    {
        File.WriteAllText(folder.File("/confign"), text);
        var m = NewManage();
        using var log = TestLogs.Attach();

        m.LoadConfig();

        Assert.Equal(50f, m.Config.MusicLevel);
        Assert.Equal([0], m.Config.RiChang);
        Assert.False(File.Exists(folder.File("/confign")));
        Assert.Equal(text, File.ReadAllText(folder.File("/confign.bad")));
        Assert.NotEmpty(log.Errors);
    }

    /// <summary>
    /// The saved text is a date and the minute of the day at which the cool-down ends, and what
    /// remains is that minute less the current one. At 11:39 the minute is 699, so 700 - 699 = 1;
    /// at 12:00 it is 720, which is past the end and gives 0. At 10:00 the difference would be 100,
    /// which is held to 3. Another date, or text that does not parse, gives 0.
    /// </summary>
    [Theory]
    // Saved at 11:37 with a cool-down of 3: 697 + 3 = 700.
    [InlineData("20260105-700", 11, 37, 3)]
    [InlineData("20260105-700", 11, 39, 1)]
    [InlineData("20260105-700", 12, 0, 0)]
    // The clock set back to 10:00 on the same day: never more than the full cool-down.
    [InlineData("20260105-700", 10, 0, 3)]
    [InlineData("20260104-700", 11, 37, 0)]
    [InlineData("20260106-700", 11, 37, 0)]
    // Saved at 23:59 with 3 to go: gone after midnight.
    [InlineData("20260104-1442", 0, 0, 0)]
    [InlineData("20260105", 11, 37, 0)]
    [InlineData("20260105-abc", 11, 37, 0)]
    [InlineData("x-700", 11, 37, 0)]
    [InlineData("", 11, 37, 0)]
    [InlineData(null, 11, 37, 0)]
    public void CoolDownReadsBackAgainstTheMinuteOfTheDay(string? saved, int hour, int minute, int expected)
    {
        // Null stands for no file at all, as distinct from the empty file of the case before it.
        if (saved is not null)
            File.WriteAllText(folder.File("/revcd"), saved);
        var m = NewManage(new DateTime(2026, 1, 5, hour, minute, 30));
        // A value that no case expects, so a result of 0 has to be written by the load and cannot
        // be left over.
        m.RevCD = 99;
        m.LoadConfig();

        m.LoadRevCD();

        Assert.Equal(expected, m.RevCD);
    }

    [Fact]
    public void CoolDownIsSavedWithTheDateAndMinuteAndSurvivesARestart()
    {
        // The 59 seconds check that the minute is cut off, not rounded: 10 * 60 + 0 + 3 = 603.
        var clock = new FixedClock(new DateTime(2026, 1, 5, 10, 0, 59));
        var m = NewManage();
        m.LocalClock = clock;
        m.LoadConfig();
        m.RevCD = 3;

        m.SaveRevCD();

        Assert.Equal("20260105-603", File.ReadAllText(folder.File("/revcd")));
        // 10:02 is minute 602, so 603 - 602 leaves 1.
        clock.Local = new DateTime(2026, 1, 5, 10, 2, 0);
        var again = NewManage();
        again.LocalClock = clock;
        again.LoadConfig();
        again.LoadRevCD();
        Assert.Equal(1, again.RevCD);
    }
}
