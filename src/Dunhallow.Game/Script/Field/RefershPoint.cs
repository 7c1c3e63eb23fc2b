using Dunhallow.Engine;
using Microsoft.Xna.Framework;

namespace Dunhallow.Game;

/// <summary>
/// A spawn point: one roll creates at most one walk-in enemy or click event from its candidates, filtered
/// by the weather and the period of the day, as its own child (at one of <see cref="v2s"/> when given).
/// While that child lives the point does not tick. Countdown points roll every <see cref="UpTim"/> ticks;
/// timed points when the clock reaches (or steps over) <see cref="UpTim"/>, hour-mark points when the hour
/// of the day does.
/// </summary>
public class RefershPoint : Component
{
    public const string WalkInTemplate = "Tigger事件";
    public const string ClickTemplate = "Click事件";

    /// <summary>The timer kinds of a point.</summary>
    public enum ReferType
    {
        常规刷新 = 0,
        定时刷新 = 1,
        刻中刷新 = 2,
    }

    /// <summary>One candidate of a spawn point.</summary>
    public class PointInfor
    {
        /// <summary>What a candidate creates: an enemy, a gathering spot or a plain click event.</summary>
        public enum EventType
        {
            触发事件怪物 = 0,
            点击事件资源点 = 1,
            点击事件NPC = 2,
            服务器推送 = 3,
            世界BOSS = 4,
        }

        public EventType type;

        /// <summary>Enemy: tens digit its strength class and sprite, units digit its tint. Gathering: its trade and sprite.</summary>
        public byte cate;

        /// <summary>Tens digit: the weather + 1 it needs (0 any); units digit: the period + 1 it needs (0 any).</summary>
        public byte tqsj;

        public int ID;
        public int Lv;
        public int[] ids = [];

        /// <summary>Chance in percent.</summary>
        public byte weight;

        /// <summary>Whether the candidate may appear in <paramref name="weather"/> and <paramref name="period"/>.</summary>
        public bool Eligible(int weather, int period)
        {
            int t = tqsj / 10, u = tqsj % 10;
            return (t == 0 || t == weather + 1) && (u == 0 || u == period + 1);
        }
    }

    public List<PointInfor> PointList = new();
    public int UpTim;
    private int NextTime;
    public ReferType RType;
    public List<Vector2> v2s = new();

    /// <summary>The enemy tint of the units digit of <see cref="PointInfor.cate"/>.</summary>
    public static Color EnemyTint(int units) => units switch
    {
        0 => new Color(0.8f, 0.25f, 0.25f, 1f),
        1 => new Color(1f, 0.75f, 0.25f, 1f),
        _ => new Color(0.5f, 0.15f, 0.5f, 1f),
    };

    /// <summary>Starts a field point: its own place joins its positions; a countdown point rolls at once.</summary>
    public void BeginSet()
    {
        if (v2s.Count >= 1)
            v2s.Add(new Vector2(Position.X, Position.Y));
        if (RType == ReferType.常规刷新)
        {
            NextTime = UpTim;
            Refersh();
        }
    }

    /// <summary>One clock tick; nothing while the point's spawn is still there.</summary>
    public void UpTime()
    {
        if (SceneObject.Children.Any(c => !c.IsDestroying && !c.IsDestroyed))
            return;
        var m = Manage.Instance;
        switch (RType)
        {
            case ReferType.常规刷新:
                NextTime--;
                if (NextTime <= 0)
                {
                    NextTime = UpTim;
                    Refersh();
                }
                break;
            case ReferType.定时刷新:
            case ReferType.刻中刷新:
                int v = RType == ReferType.定时刷新 ? m.gameTime : m.gameTime % Manage.PeriodLength;
                if (v == UpTim || (m.oldTime < UpTim && UpTim < m.gameTime))
                    Refersh();
                break;
        }
    }

    /// <summary>One spawn roll: true when a candidate was created.</summary>
    public bool Refersh()
    {
        var m = Manage.Instance;
        var random = Scene.Random;
        int k = Pick(random.Range(0, 100), PointList, m.GameWeather, m.GameTime);
        if (k < 0 || Create(m, PointList[k]) is not { } obj)
            return false;
        if (v2s.Count > 0)
        {
            var at = v2s[random.Range(0, v2s.Count)];
            obj.Position = new Vector3(at.X, at.Y, 0f);
        }
        return true;
    }

    /// <summary>
    /// The candidate a roll of 0 to 99 falls on: the eligible candidates use up their weights in list order
    /// (skipped ones use up nothing); -1 when the roll lies beyond them.
    /// </summary>
    public static int Pick(int roll, IReadOnlyList<PointInfor> candidates, int weather, int period)
    {
        for (int k = 0; k < candidates.Count; k++)
        {
            var c = candidates[k];
            if (!c.Eligible(weather, period))
                continue;
            roll -= c.weight;
            if (roll < 0)
                return k;
        }
        return -1;
    }

    private SceneObject? Create(Manage m, PointInfor c)
    {
        var isEnemy = c.type == PointInfor.EventType.触发事件怪物;
        var name = isEnemy ? WalkInTemplate : ClickTemplate;
        if (!m.CommonPreList.TryGetValue(name, out var template))
        {
            Log.Error("castwork 缺少模板: " + name);
            return null;
        }
        SceneObject obj;
        try
        {
            obj = Scene.Instantiate(template, SceneObject);
        }
        catch (TemplateException e)
        {
            Log.Error(e.Message);
            return null;
        }
        if (isEnemy)
        {
            if (obj.GetComponentInChildren<SpriteRenderer>(true) is { } renderer)
            {
                renderer.Color = EnemyTint(c.cate % 10);
                if (m.FiedSpriteList.TryGetValue(c.cate / 10 + 100, out var sprite))
                    renderer.Sprite = sprite;
            }
            if (obj.GetComponent<FieldEvent>() is { } fe)
                Fill(fe, FieldEvent.EventType.对战, c, (byte)(c.cate / 10));
        }
        else if (c.type == PointInfor.EventType.点击事件资源点 && obj.ChildCount > 0)
        {
            var marker = obj.GetChild(0);
            if (marker.GetComponent<SpriteRenderer>() is { } renderer && m.FiedSpriteList.TryGetValue(c.cate, out var sprite))
                renderer.Sprite = sprite;
            if (marker.GetComponent<FieldEvent>() is { } fe)
                Fill(fe, FieldEvent.EventType.资源, c, c.cate);
        }
        return obj;
    }

    private static void Fill(FieldEvent fe, FieldEvent.EventType type, PointInfor c, byte et)
    {
        fe.type = type;
        fe.ID = c.ID;
        fe.Lv = c.Lv;
        fe.ids = c.ids;
        fe.et = et;
    }
}
