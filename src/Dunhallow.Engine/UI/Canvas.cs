using Microsoft.Xna.Framework;

namespace Dunhallow.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the world, the reference resolution scaled into the window.</summary>
    ScreenSpace,

    /// <summary>Placed in the world through its object's transform, 100 canvas units per world unit.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a tree of widgets. A screen canvas is <see cref="ReferenceResolution"/> canvas units
/// (1920 x 1080 by default) scaled uniformly to fit the window and centred; its local origin is its centre, y up.
/// Canvases draw in <see cref="SortOrder"/> order (then creation order); a canvas inside another canvas is part
/// of the outer one unless <see cref="OverrideSorting"/> is set.
/// </summary>
public sealed class Canvas : Component
{
    public const float UnitsPerWorldUnit = 100f;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpace;

    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);

    public int SortOrder { get; set; }

    public bool OverrideSorting { get; set; }

    /// <summary>Pixels per canvas unit for a window of <paramref name="width"/> x <paramref name="height"/>.</summary>
    public float ScaleFor(int width, int height) =>
        MathF.Min(width / ReferenceResolution.X, height / ReferenceResolution.Y);

    /// <summary>Canvas units that cover a window of <paramref name="width"/> x <paramref name="height"/> at <see cref="ScaleFor"/>.</summary>
    public Vector2 SizeFor(int width, int height)
    {
        var scale = ScaleFor(width, height);
        return width > 0 && height > 0 && scale > 0
            ? new Vector2(MathF.Max(ReferenceResolution.X, MathF.Round(width / scale)), MathF.Max(ReferenceResolution.Y, MathF.Round(height / scale)))
            : ReferenceResolution;
    }

    /// <summary>Whether this canvas starts its own draw list (a root, or nested with its own sorting).</summary>
    internal bool IsRoot => OverrideSorting || SceneObject.Parent?.GetComponentInParent<Canvas>() is null;

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() is null)
        {
            SceneObject.AddComponent<RectTransform>().SizeDelta = ReferenceResolution;
        }
    }

    protected internal override void OnEnable() => UISystem.For(Scene).Register(this);

    protected internal override void OnDisable() => UISystem.For(Scene).Unregister(this);
}
