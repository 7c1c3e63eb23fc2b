using System.Collections;
using Dunhallow.Engine;
using Microsoft.Xna.Framework;

namespace Dunhallow.Game;

/// <summary>
/// A route line: a horizontal bar one unit long at scale 1, kept between the player and its fixed far
/// end <see cref="endPos"/> every frame for as long as it exists.
/// </summary>
public class Route : Component
{
    public Vector2 endPos;

    public void Begin(Vector2 v2)
    {
        endPos = v2;
        StartRoutine("Move", Move());
    }

    public IEnumerator Move()
    {
        while (true)
        {
            if (Manage.Instance?.PlayerTra is { } player)
            {
                var from = player.Position;
                var end = new Vector3(endPos, from.Z);
                SceneObject.LocalScale = new Vector3(MathF.Sqrt(Manage.Distance(from, end)), 0.02f, 1f);
                SceneObject.Rotation = AngleOf(from, end);
                SceneObject.Position = new Vector3((from.X + endPos.X) / 2f, (from.Y + endPos.Y) / 2f, -1f);
            }
            yield return null;
        }
    }

    /// <summary>The angle in degrees of the line from <paramref name="from"/> to <paramref name="to"/> in the plane.</summary>
    public static float AngleOf(Vector3 from, Vector3 to) =>
        MathF.Atan2(to.Y - from.Y, to.X - from.X) * (180f / MathF.PI);
}
