using Microsoft.Xna.Framework;

namespace Dunhallow.Engine.UI;

/// <summary>
/// The rectangle of a widget inside its parent's rectangle. Anchors (0..1 of the parent's size, min and max)
/// mark the parent area the widget follows; <see cref="SizeDelta"/> is added to the anchored area's size;
/// <see cref="Pivot"/> (0..1 of the own size, from the bottom left) is the point the object's local position places.
/// The object's <see cref="SceneObject.LocalPosition"/> is the pivot's position relative to the parent's pivot,
/// in canvas units, y up; <see cref="AnchoredPosition"/> is the same point relative to the anchors.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The rectangle in canvas space as of the last layout pass.</summary>
    public UIRect CanvasRect { get; internal set; }

    /// <summary>Canvas units per local unit as of the last layout pass (the product of the scales above).</summary>
    public Vector2 CanvasScale { get; internal set; } = Vector2.One;

    /// <summary>The parent's rectangle size; a canvas root reports its reference resolution.</summary>
    public Vector2 ParentSize => ParentRect?.Size ?? Vector2.Zero;

    /// <summary>Own size: the anchored part of the parent plus <see cref="SizeDelta"/>.</summary>
    public Vector2 Size => RectMath.Size(ParentSize, AnchorMin, AnchorMax, SizeDelta);

    /// <summary>Own rectangle in local space (its pivot at the origin).</summary>
    public UIRect Rect
    {
        get
        {
            var size = Size;
            return new UIRect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            var local = SceneObject.LocalPosition;
            return new Vector2(local.X, local.Y) - AnchorReference();
        }
        set
        {
            var p = value + AnchorReference();
            SceneObject.LocalPosition = new Vector3(p, SceneObject.LocalPosition.Z);
        }
    }

    /// <summary>Sets the own size, keeping the anchors.</summary>
    public void SetSize(Vector2 size) => SizeDelta = size - (ParentSize * (AnchorMax - AnchorMin));

    private RectTransform? ParentRect => SceneObject.Parent?.GetComponent<RectTransform>();

    private Vector2 AnchorReference()
    {
        var parent = ParentRect;
        return parent is null ? Vector2.Zero : RectMath.AnchorReference(parent.Rect, AnchorMin, AnchorMax, Pivot);
    }
}

/// <summary>The rectangle arithmetic of <see cref="RectTransform"/>.</summary>
public static class RectMath
{
    public static Vector2 Size(Vector2 parentSize, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta) =>
        (parentSize * (anchorMax - anchorMin)) + sizeDelta;

    /// <summary>Where the pivot sits, in the parent's local space, when the anchored position is zero.</summary>
    public static Vector2 AnchorReference(UIRect parentRect, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot)
    {
        var anchor = anchorMin + ((anchorMax - anchorMin) * pivot);
        return parentRect.Min + (anchor * parentRect.Size);
    }

    /// <summary>The canvas-space rectangle of a child whose pivot sits at <paramref name="pivotAt"/>.</summary>
    public static UIRect Place(Vector2 pivotAt, Vector2 size, Vector2 pivot, Vector2 scale) =>
        new(pivotAt.X - (pivot.X * size.X * scale.X), pivotAt.Y - (pivot.Y * size.Y * scale.Y), size.X * scale.X, size.Y * scale.Y);
}
