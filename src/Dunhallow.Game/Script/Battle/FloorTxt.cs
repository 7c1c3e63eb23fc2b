using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Microsoft.Xna.Framework;

namespace Dunhallow.Game;

/// <summary>A floating combat text: it drifts up and slightly sideways for half a second, then goes.</summary>
public class FloorTxt : Component
{

    /// <summary>Velocity in canvas units per second.</summary>
    public Vector3 v3;
    public Text? txt;

    /// <summary>Seconds left.</summary>
    public float t;

    /// <summary>
    /// Shows <paramref name="s"/> at <paramref name="wz"/> (a local position in scene units) within 90 canvas units
    /// to either side, drawn from <paramref name="drift"/>.
    /// </summary>
    public void BeginSet(Vector3 wz, string s, GameRandom drift)
    {
        float r = drift.Range(-90f, 90f);
        SceneObject.LocalPosition = new Vector3(wz.X * 100 + r, wz.Y * 100, 0);
        v3 = new Vector3(Vector2.Normalize(new Vector2(r, 100)) * 100, 0);
        t = 0.5f;
        if (txt is not null)
            txt.Value = s;
    }

    protected override void Update()
    {
        float dt = Clock.DeltaTime;
        t -= dt;
        SceneObject.LocalPosition += v3 * dt;
        if (t < 0)
            Scene.Destroy(SceneObject);
    }
}
