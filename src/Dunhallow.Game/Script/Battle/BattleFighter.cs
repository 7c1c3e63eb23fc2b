using Dunhallow.Engine;
using Microsoft.Xna.Framework;

namespace Dunhallow.Game;

/// <summary>
/// What the enemy and the follower fighter share: the status-effect list with its sums, the damage
/// factors, the action gauge and the rolls. Each side adds its own numbers in <see cref="UpDataAttribute"/>.
/// </summary>
public abstract class BattleFighter : Component
{
    [SetByCode]
    public Battle Bt = null!;

    /// <summary>Status effects, in order of first application.</summary>
    public List<SoloBuff> SBL = new();

    /// <summary>The 32 effect sums, plus the fighter's own attribute terms.</summary>
    public int[] Effect = new int[32];

    /// <summary>Reflection entries {trigger, damage type, amount}.</summary>
    public List<ThreeVaue> FJs = new();

    public bool Tank;
    public bool Stop;

    /// <summary>The status icons must be redrawn.</summary>
    public bool upbuff;

    public bool die;

    /// <summary>Damage factors of armour and resistance: multipliers of damage taken.</summary>
    public float ArmMore;
    public float ResMore;

    /// <summary>Seconds for the action gauge to fill once.</summary>
    public float SpeedTime;

    /// <summary>Action gauge, 0 to 1.</summary>
    public float t;

    public List<SpriteRenderer> bufimgs = new();
    public AudioSource? AS;

    /// <summary>Rebuilds the effect sums and the derived values after a status-effect change.</summary>
    public abstract void UpDataAttribute();

    /// <summary>The damage factor of damage type <paramref name="sx"/>.</summary>
    public float Factor(int sx) => sx switch
    {
        0 => ArmMore,
        >= 1 and <= 3 => ResMore,
        _ => (ArmMore + ResMore) * 0.5f,
    };

    /// <summary>A roll 0 to 99 from the battle's generator.</summary>
    protected int Roll() => Scene.Random.Range(0, 100);

    /// <summary>Whether the fighter takes part: alive and shown.</summary>
    public bool Standing => !die && SceneObject.ActiveInHierarchy;

    /// <summary>
    /// Applies status effect <paramref name="bdid"/>: refused when the roll is above <paramref name="hit"/>;
    /// damage over time is turned into this bearer's damage per second first (<paramref name="taken"/> being
    /// its damage-taken percent for the effect's damage type); a present effect gains a stack.
    /// </summary>
    protected void ApplyBuff(int bdid, int v, float t, int wz, int hit, Func<int, int> taken)
    {
        var list = Manage.Instance.BuffList;
        if ((uint)bdid >= (uint)list.Count)
        {
            GameLog.Missing("BuffList", bdid);
            return;
        }

        var bd = list[bdid];
        bool dot = bd.type is >= 1 and <= 9;
        if (dot && bd.fj > 6)
        {
            GameLog.Missing("伤害类型", bd.fj);
            return;
        }

        if (Roll() > hit)
            return;
        if (dot)
        {
            double m = taken(bd.fj);
            double x = v * (m + 100) / 100 * Factor(bd.fj);
            if (bd.type <= 3)
                x *= (Effect[bd.type + 28] + 100) / 100.0;
            v = (int)Math.Min(int.MaxValue, Math.Ceiling(x));
        }

        foreach (var sb in SBL)
        {
            if (sb.bd.id == bdid)
            {
                sb.AddBuff(v, t, wz, 1);
                UpDataAttribute();
                return;
            }
        }

        SBL.Add(new SoloBuff(bdid, v, t, wz, 1));
        upbuff = true;
        UpDataAttribute();
    }

    /// <summary>Whether the fighter bears effect <paramref name="id"/>; with <paramref name="del"/> it is removed.</summary>
    public bool FindBuff(int id, bool del)
    {
        for (int i = 0; i < SBL.Count; i++)
        {
            if (SBL[i].bd.id != id)
                continue;
            if (del)
            {
                SBL.RemoveAt(i);
                upbuff = true;
                UpDataAttribute();
            }

            return true;
        }

        return false;
    }

    /// <summary>Runs the fold of the status effects into <see cref="Effect"/>, <see cref="FJs"/>, <see cref="Tank"/>, <see cref="Stop"/>.</summary>
    protected void Fold() => Battle.BuffAdd(out Effect, SBL, out Tank, out Stop, out FJs);

    /// <summary>
    /// One frame of the status effects, from the last to the first: each acts by its kind
    /// (<see cref="TickBuff"/>, which adds damage over time to the frame total), then is aged and removed
    /// when over. <paramref name="refold"/> tells that a stack ended, so the sums must be rebuilt.
    /// Returns the damage over time of the frame.
    /// </summary>
    protected float TickBuffs(float dt, out bool refold)
    {
        float dot = 0f;
        bool sx = false;
        refold = false;
        for (int i = SBL.Count - 1; i >= 0; i--)
        {
            if (i >= SBL.Count)
                continue;
            var b = SBL[i];
            TickBuff(b, dt, ref dot);
            if (die)
                return dot;
            if (b.TimeD(dt, ref sx, ref upbuff))
                SBL.Remove(b);
        }

        refold = sx;
        return dot;
    }

    /// <summary>What one status effect does in a frame of <paramref name="dt"/> seconds.</summary>
    protected abstract void TickBuff(SoloBuff b, float dt, ref float dot);

    /// <summary>Redraws the status icons: slot i shows effect i's icon, the other slots the placeholder (nothing without one).</summary>
    protected void DrawIcons()
    {
        var m = Manage.Instance;
        for (int i = 0; i < bufimgs.Count; i++)
        {
            var slot = bufimgs[i];
            if (slot is null)
                continue;
            slot.Sprite = i < SBL.Count && m.BuffImages.TryGetValue(SBL[i].bd.ImageKey, out var s) ? s : m.MaskSprite;
            slot.Color = slot.Sprite is null ? Color.Transparent : Color.White;
        }
    }

    /// <summary>The size of a bar renderer; nothing when the template has none.</summary>
    protected static void SetBar(SpriteRenderer? bar, float x, float y)
    {
        if (bar is not null)
            bar.Size = new Vector2(x, y);
    }

    /// <summary>A floating text at this fighter.</summary>
    protected void Float(string s) => Bt.NewFloorTxt(SceneObject.LocalPosition, s);

    /// <summary>An effect object of <see cref="Manage.FireObj"/> under the battle's effect layer at world point <paramref name="at"/>.</summary>
    protected SceneObject? NewEffect(string key, Vector3 at)
    {
        if (Bt.EffectTra is null || !Manage.Instance.FireObj.TryGetValue(key, out var template))
            return null;
        var o = Scene.Instantiate(template, Bt.EffectTra);
        o.Position = new Vector3(at.X, at.Y, o.Position.Z);
        return o;
    }
}
