using System.Collections;
using System.Globalization;
using Dunhallow.Engine;
using Microsoft.Xna.Framework;

namespace Dunhallow.Game;

/// <summary>
/// A projectile or strike animation of a battle. It computes no damage: it calls the action it was given
/// when it lands (follower shots, enemy shots, strikes), except the enemy bullet, which asks the enemy to
/// resolve the hit on the first follower it meets. Each form destroys its object when done.
/// </summary>
public class Fire : Component
{
    /// <summary>Key of the explosion template in <see cref="Manage.FireObj"/>; 0 none.</summary>
    public short BoomId;

    /// <summary>Speed factor of a projectile (the launch distance is covered in 1 / Speed seconds), or the hold time after a strike.</summary>
    public float Speed = 1f;

    public byte xz;

    /// <summary>A strike animation: after 0.2 s <paramref name="ua"/>, then it holds <see cref="Speed"/> seconds and goes.</summary>
    public void AnmiBeginSet(Action ua) => StartRoutine(AnmiffectLS(ua));

    /// <summary>A follower shot upwards from <paramref name="t"/> to <paramref name="end"/>.</summary>
    public void RoleBeginSet(SceneObject t, SceneObject end, Action ua) => StartRoutine(FireRffectLS(t, end, ua));

    /// <summary>A follower shot bouncing through <paramref name="endl"/> in order, each arrival calling its own action.</summary>
    public void RoleBeginSetTS(SceneObject t, List<SceneObject> endl, List<Action> ua) => StartRoutine(FireRffectLSL(t, endl, ua));

    /// <summary>An enemy shot downwards to <paramref name="end"/>.</summary>
    public void EnemyBeginSet(SceneObject t, SceneObject end, Action ua) => StartRoutine(FireEffectLS(t, end, ua));

    /// <summary>An enemy shot downwards to the point <paramref name="p"/>.</summary>
    public void EnemyBeginSet(SceneObject t, Vector3 p, Action ua) => StartRoutine(FireEffectNLC(t, p, ua));

    /// <summary>An enemy bullet homing on <paramref name="end"/> that strikes the first follower in its way.</summary>
    public void EnemyZDBeginSet(SceneObject t, SceneObject end, EnemyEvent ee, SoloESkill sek) => StartRoutine(FireEffectZD(t, end, ee, sek));

    public IEnumerator AnmiffectLS(Action ua)
    {
        yield return Routine.Seconds(0.2f);
        ua();
        yield return Routine.Seconds(Speed);
        Scene.Destroy(SceneObject);
    }

    public IEnumerator FireRffectLS(SceneObject t, SceneObject end, Action ua) => FlyTo(t, end, ua, upward: true);

    public IEnumerator FireEffectLS(SceneObject t, SceneObject end, Action ua) => FlyTo(t, end, ua, upward: false);

    /// <summary>Flies <paramref name="t"/> towards <paramref name="end"/> until it passes the target's height or covers its launch distance, then lands.</summary>
    private IEnumerator FlyTo(SceneObject t, SceneObject end, Action ua, bool upward)
    {
        var lc = end.Position - t.Position;
        float covered = 0f;
        while ((upward ? t.Position.Y <= end.Position.Y : t.Position.Y >= end.Position.Y) && covered < 1f)
        {
            yield return null;
            if (!SceneObject.Exists(end))
                break;
            float dt = Clock.DeltaTime;
            t.Position += lc * Speed * dt;
            covered += Speed * dt;
        }

        yield return Land(t, end, ua, upward);
    }

    public IEnumerator FireEffectNLC(SceneObject t, Vector3 p, Action ua)
    {
        var lc = p - t.Position;
        float covered = 0f;
        while (t.Position.Y >= p.Y && covered < 1f)
        {
            yield return null;
            float dt = Clock.DeltaTime;
            t.Position += lc * Speed * dt;
            covered += Speed * dt;
        }

        t.Position = p;
        ua();
        yield return Boom(false);
    }

    /// <summary>Puts the shot on its target, calls the action and explodes.</summary>
    private IEnumerator Land(SceneObject t, SceneObject end, Action ua, bool atShot)
    {
        if (SceneObject.Exists(end))
            t.Position = end.Position;
        ua();
        return Boom(atShot);
    }

    /// <summary>After 0.1 s the explosion (if any) as a child for 0.2 s, then the object goes.</summary>
    private IEnumerator Boom(bool atShot)
    {
        yield return Routine.Seconds(0.1f);
        if (BoomId != 0 && Explosion() is { } template)
        {
            var boom = Scene.Instantiate(template, SceneObject);
            if (atShot)
                boom.LocalPosition = Vector3.Zero;
            yield return Routine.Seconds(0.2f);
        }

        Scene.Destroy(SceneObject);
    }

    private LayoutTemplate? Explosion()
    {
        var key = BoomId.ToString(CultureInfo.InvariantCulture);
        if (Manage.Instance.FireObj.TryGetValue(key, out var template))
            return template;
        GameLog.Missing("FireObj", BoomId);
        return null;
    }

    public IEnumerator FireRffectLSL(SceneObject t, List<SceneObject> endl, List<Action> ua)
    {
        while (endl.Count > 0)
        {
            var end = endl[0];
            var lc = end.Position - t.Position;
            float last = Manage.Distance(t.Position, end.Position);
            while (SceneObject.Exists(end))
            {
                yield return null;
                if (!SceneObject.Exists(end))
                    break;
                t.Position += lc * Speed * Clock.DeltaTime;
                float now = Manage.Distance(t.Position, end.Position);
                if (now > last)
                    break;
                last = now;
            }

            if (SceneObject.Exists(end))
                t.Position = end.Position;
            ua[0]();
            yield return Routine.Seconds(0.1f);
            endl.RemoveAt(0);
            ua.RemoveAt(0);
            if (BoomId != 0 && Explosion() is { } template)
                Scene.Instantiate(template, SceneObject).LocalPosition = Vector3.Zero;
        }

        yield return Routine.Seconds(0.2f);
        Scene.Destroy(SceneObject);
    }

    public IEnumerator FireEffectZD(SceneObject t, SceneObject end, EnemyEvent ee, SoloESkill sek)
    {
        var physics = Scene.Physics;
        while (true)
        {
            if (!SceneObject.Exists(end))
                yield break;
            var delta = end.Position - t.Position;
            delta.Z = 0;
            var dir = delta.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(delta);
            float step = Speed * Clock.DeltaTime;
            var hit = physics.Raycast(new Vector2(t.Position.X, t.Position.Y), new Vector2(dir.X, dir.Y), step, Battle.RoleMask);
            if (hit is { } h && h.Collider.GetComponent<RoleEvent>() is { } re)
            {
                ee.Atting(re, sek, t.Position);
                yield return Boom(false);
                yield break;
            }

            t.Position += dir * step;
            yield return null;
        }
    }
}
