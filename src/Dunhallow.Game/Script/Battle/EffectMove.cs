using System.Collections;
using Dunhallow.Engine;
using Microsoft.Xna.Framework;

namespace Dunhallow.Game;

/// <summary>
/// The telegraph marker of an enemy skill: a ring (shape 2) on its target or a strip (shape 3) from the
/// enemy towards it. A marker that is not locked keeps following its target. The enemy side destroys it.
/// </summary>
public class EffectMove : Component
{
    private static readonly Color Tint = new(0.3f, 0.5f, 0.8f, 1f);

    public SpriteRenderer? Wai;
    public SpriteRenderer? Nei;

    /// <summary>A marker of <paramref name="size"/> on or towards <paramref name="t"/>; <paramref name="lc"/> 0 keeps it on the target.</summary>
    public void BeginSet(float size, int lc, SceneObject t, int shape, Vector3 starpos, int ft)
    {
        if (ft > 0)
            Tinted();
        size *= 0.7f;
        if (shape == 3)
        {
            SceneObject.LocalScale = new Vector3(size, 0.7f, 0.7f);
            SceneObject.Position = starpos;
            AimAt(t.Position);
            if (lc == 0)
                StartRoutine("LineMove", LineMove(t));
        }
        else if (shape == 2)
        {
            SceneObject.LocalScale = new Vector3(size, size, size);
            SceneObject.Position = t.Position;
            if (lc == 0)
                StartRoutine("REMove", REMove(t));
        }
    }

    /// <summary>A marker of <paramref name="size"/> at or towards the point <paramref name="p"/>; tinted when <paramref name="bz"/> is above 1.</summary>
    public void BeginSet(float size, Vector3 p, int bz, int shape, Vector3 starpos)
    {
        if (bz > 1)
            Tinted();
        size *= 0.7f;
        if (shape == 3)
        {
            SceneObject.LocalScale = new Vector3(size, 0.7f, 0.7f);
            SceneObject.Position = starpos;
            AimAt(p);
        }
        else if (shape == 2)
        {
            SceneObject.LocalScale = new Vector3(size, size, size);
            SceneObject.Position = p;
        }
    }

    private void Tinted()
    {
        if (Wai is not null)
            Wai.Color = Tint;
        if (Nei is not null)
            Nei.Color = Tint;
    }

    /// <summary>Turns the strip so that it runs from its start towards <paramref name="p"/>.</summary>
    private void AimAt(Vector3 p)
    {
        var own = SceneObject.Position;
        SceneObject.Rotation = MathF.Atan2(own.Y - p.Y, own.X - p.X) * 57.29578f - 90f;
    }

    public IEnumerator LineMove(SceneObject t)
    {
        while (SceneObject.Exists(t))
        {
            AimAt(t.Position);
            yield return null;
        }
    }

    public IEnumerator REMove(SceneObject t)
    {
        while (SceneObject.Exists(t))
        {
            var p = t.Position;
            SceneObject.Position = new Vector3(p.X, p.Y, SceneObject.Position.Z);
            yield return null;
        }
    }
}
