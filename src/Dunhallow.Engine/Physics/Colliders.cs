using Microsoft.Xna.Framework;

namespace Dunhallow.Engine;

/// <summary>
/// A 2D shape for queries (no simulation). It takes part while it is active and enabled, on its object's
/// <see cref="SceneObject.Layer"/>; the object's transform places, rotates and scales it.
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>Shape offset in the object's local space.</summary>
    public Vector2 Offset { get; set; }

    internal long Order { get; private set; }

    protected internal override void OnEnable()
    {
        if (Order == 0)
        {
            Order = Scene.Physics.NextOrder();
        }
        Scene.Physics.Add(this);
    }

    protected internal override void OnDisable() => Scene.Physics.Remove(this);

    /// <summary>The outline in world space; null for a circle.</summary>
    internal abstract Vector2[]? WorldPolygon();

    internal virtual (Vector2 Center, float Radius) WorldCircle() => default;
}

/// <summary>A rectangle of <see cref="Size"/> centred on the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    internal override Vector2[] WorldPolygon()
    {
        var m = SceneObject.WorldTransform;
        var h = Size / 2f;
        return
        [
            m.Apply(Offset + new Vector2(-h.X, -h.Y)),
            m.Apply(Offset + new Vector2(h.X, -h.Y)),
            m.Apply(Offset + new Vector2(h.X, h.Y)),
            m.Apply(Offset + new Vector2(-h.X, h.Y)),
        ];
    }
}

/// <summary>A circle of <see cref="Radius"/>; scaled by the larger of the object's x and y scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    internal override Vector2[]? WorldPolygon() => null;

    internal override (Vector2 Center, float Radius) WorldCircle()
    {
        var m = SceneObject.WorldTransform;
        var s = m.Scale;
        return (m.Apply(Offset), Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)));
    }
}

/// <summary>A simple polygon (convex or not) given by its points in local space, in order.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    public List<Vector2> Points { get; set; } = [];

    internal override Vector2[] WorldPolygon()
    {
        var m = SceneObject.WorldTransform;
        var result = new Vector2[Points.Count];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = m.Apply(Offset + Points[i]);
        }
        return result;
    }
}
