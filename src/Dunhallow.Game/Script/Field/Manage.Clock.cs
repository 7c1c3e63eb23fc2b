using System.Globalization;
using Dunhallow.Engine;
using Microsoft.Xna.Framework;

namespace Dunhallow.Game;

// The game clock pushed by the server: the period of the day, the head-bar clock text, the weather
// rolled per map and period, and the scene light of the period.
public partial class Manage
{
    /// <summary>Clock counts per period of the day.</summary>
    public const int PeriodLength = 30;

    /// <summary>
    /// Applies the clock: the period, and for a server tick (<paramref name="star"/> false) the video
    /// cool-down, the map's spawn timers and the two task events of a tick; then the clock text.
    /// </summary>
    public void ChangeTime(bool star)
    {
        GameTime = gameTime / PeriodLength;
        if (!star)
        {
            if (RevCD > 0)
                RevCD--;
            if (SceneObject.Exists(MapEventTra))
                MapEventTra!.GetComponent<MapEvent>()?.AddTime();
            AddTaskItem(3, 0, 1);
            AddTaskItem(6, GameTime, 1);
        }
        NewTime();
    }

    /// <summary>
    /// The head-bar clock text. On the field the light turns white and the weather is rolled again
    /// (only while logged in); in a dungeon the text has no weather. The period's light follows
    /// unless a battle runs.
    /// </summary>
    public void NewTime()
    {
        var hour = gameTime % PeriodLength;
        string text;
        if (is_fb < 0)
        {
            SetLight(Color.White);
            GameWeather = 0;
            var mapId = playerData?.GD?.MapID ?? -1;
            if (online && mapId >= 0 && mapId < MapList.Count)
            {
                var map = MapList[mapId];
                GameWeather = RollWeather(Scene.Random, map.seed + gameTime / PeriodLength, map.tq_list);
            }
            text = string.Format(CultureInfo.InvariantCulture, "{0}（{1}时刻）\u3000{2}",
                BaseName("时间", GameTime), hour, BaseName("天气", GameWeather));
        }
        else
        {
            text = string.Format(CultureInfo.InvariantCulture, "{0}（{1}时刻）", BaseName("时间", GameTime), hour);
        }
        SetText(FieldCanvasTra, "HeadUI/Time", text);
        if (!isbattle)
            ChangeLight();
    }

    /// <summary>Entry <paramref name="index"/> of the display table <paramref name="key"/>; empty when there is none.</summary>
    private string BaseName(string key, int index) =>
        BaseStr.TryGetValue(key, out var names) && index >= 0 && index < names.Length ? names[index] : "";

    /// <summary>
    /// The weather of a map in a period: the shared generator seeded with <paramref name="seed"/> rolls
    /// 0 to 99 and gets its own state back, so no other draw is disturbed.
    /// </summary>
    public static int RollWeather(GameRandom random, int seed, IReadOnlyList<short> weights)
    {
        var saved = random.State;
        random.Seed(seed);
        var roll = random.Range(0, 100);
        random.State = saved;
        return PickWeather(roll, weights);
    }

    /// <summary>The weather a roll falls on: 1-based index of the weight that takes it below 0, else 0.</summary>
    public static int PickWeather(int roll, IReadOnlyList<short> weights)
    {
        for (int i = 0; i < weights.Count; i++)
        {
            roll -= weights[i];
            if (roll < 0)
                return i + 1;
        }
        return 0;
    }

    /// <summary>The light colour of the current period; a period outside 0 to 3 leaves it as it is.</summary>
    public void ChangeLight()
    {
        if (PeriodLight(GameTime) is { } color)
            SetLight(color);
    }

    /// <summary>The light of a period of the day: dawn blue, day white, dusk amber, night dark.</summary>
    public static Color? PeriodLight(int period) => period switch
    {
        0 => new Color(0.5f, 0.75f, 1f, 1f),
        1 => new Color(1f, 1f, 1f, 1f),
        2 => new Color(1f, 0.75f, 0.5f, 1f),
        3 => new Color(0.3f, 0.4f, 0.5f, 1f),
        _ => null,
    };

    private void SetLight(Color color)
    {
        if (MainLight is not null)
            MainLight.Color = color;
    }
}
