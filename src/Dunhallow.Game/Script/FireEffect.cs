using System.Collections;
using Dunhallow.Engine;
using Microsoft.Xna.Framework;

namespace Dunhallow.Game;

/// <summary>A drifting effect: type 0 moves along +x at 10 x Speed units per second for 6 units, then goes.</summary>
public class FireEffect : Component
{
    public byte type;
    public byte Speed;

    protected override void Start()
    {
        if (type == 0)
            StartRoutine("LineEfffect", LineEfffect());
    }

    public IEnumerator LineEfffect()
    {
        float travelled = 0f;
        while (travelled < 6f)
        {
            float step = Clock.DeltaTime * 10 * Speed;
            SceneObject.LocalPosition += new Vector3(step, 0, 0);
            travelled += step;
            yield return null;
        }

        Scene.Destroy(SceneObject);
    }
}
