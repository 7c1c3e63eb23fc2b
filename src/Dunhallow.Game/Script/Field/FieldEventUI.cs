using System.Collections;
using Microsoft.Xna.Framework;

namespace Dunhallow.Game;

/// <summary>
/// The marker of a click event: the first child of the event's root, on the touch layer. It pops in
/// when shown and hides itself as soon as the player is more than one unit away.
/// </summary>
public class FieldEventUI : FieldEvent
{
    public const float FullScale = 0.125f;

    protected override void OnEnable()
    {
        StopRoutine("EndAnmi");
        SceneObject.LocalScale = Vector3.Zero;
        StartRoutine("StarAnmi", StarAnmi());
    }

    protected override void Update()
    {
        if (Manage.Instance is { } m && m.PlayerDis(Position) > 1f)
        {
            SceneObject.LocalScale = Vector3.Zero;
            SceneObject.SetActive(false);
        }
    }

    private IEnumerator StarAnmi()
    {
        var obj = SceneObject;
        float s = 0f;
        while (obj.LocalScale.X < 0.12f)
        {
            s += 0.2f * Clock.DeltaTime;
            obj.LocalScale += new Vector3(s * FullScale);
            yield return null;
        }
        obj.LocalScale = new Vector3(FullScale);
    }

    /// <summary>Shrinks the marker away and hides it.</summary>
    public IEnumerator EndAnmi()
    {
        StopRoutine("StarAnmi");
        var obj = SceneObject;
        float s = 0f;
        while (obj.LocalScale.X > 0.05f)
        {
            s += 0.2f * Clock.DeltaTime;
            obj.LocalScale -= new Vector3(s);
            yield return null;
        }
        obj.LocalScale = Vector3.Zero;
        obj.SetActive(false);
    }
}
