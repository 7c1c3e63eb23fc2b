using Dunhallow.Engine;

namespace Dunhallow.Game;

/// <summary>
/// The life timer of one tip, on the root of the common template "提示" (whose first child carries the
/// tip's Text). After <see cref="Life"/> seconds the tip leaves the stack, the stack closes up, and the
/// tip is destroyed.
/// </summary>
public class Tip_Tip : Component
{
    public const float Life = 2f;

    /// <summary>Seconds left.</summary>
    public float t;

    /// <summary>How much taller than the template the bar has grown to hold its text.</summary>
    public float Grown;

    protected override void Start() => t = Life;

    protected override void Update()
    {
        t -= Clock.DeltaTime;
        if (t >= 0f)
            return;
        SceneObject.SetParent(SceneObject.Parent?.Parent);
        Manage.Instance.TipArra();
        Scene.Destroy(SceneObject);
    }
}
