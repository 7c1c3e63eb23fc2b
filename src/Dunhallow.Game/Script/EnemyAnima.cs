using Dunhallow.Engine;
using Microsoft.Xna.Framework;

namespace Dunhallow.Game;

/// <summary>A breathing pulse: the height grows for 1.5 s, then shrinks for 1.5 s, and so on.</summary>
public class EnemyAnima : Component
{
    public float timer;
    public bool targetScale;

    protected override void Update()
    {
        float dt = Clock.DeltaTime;
        timer += dt;
        if (timer >= 1.5f)
        {
            timer = 0;
            targetScale = !targetScale;
        }

        var s = SceneObject.LocalScale;
        SceneObject.LocalScale = new Vector3(s.X, s.Y + (targetScale ? dt * 0.01f : -dt * 0.01f), s.Z);
    }
}
