using System.Collections;
using Dunhallow.Engine;
using Microsoft.Xna.Framework;

namespace Dunhallow.Game;

/// <summary>An enemy ground area: for its effect's time it damages every follower standing in it, then goes.</summary>
public class GroundEffect : Component
{
    /// <summary>Size of the area; the damage radius is 0.46 x Size.</summary>
    public float Size;

    /// <summary>Lays the area of status effect <paramref name="ib"/>: ib.v damage per second for ib.tim seconds.</summary>
    public void BeginSet(InsBuff ib, float size)
    {
        Size = size;
        StartRoutine("Atting", Atting(ib));
    }

    public IEnumerator Atting(InsBuff ib)
    {
        float left = ib.tim;
        var buffs = Manage.Instance.BuffList;
        byte fj = (uint)ib.id < (uint)buffs.Count ? buffs[ib.id].fj : (byte)0;
        while (left > 0)
        {
            float dt = Clock.DeltaTime;
            left -= dt;
            var at = SceneObject.Position;
            foreach (var c in Scene.Physics.OverlapCircleAll(new Vector2(at.X, at.Y), Size * 0.46f, Battle.RoleMask))
                c.GetComponent<RoleEvent>()?.Damage(dt * ib.v, fj);
            yield return null;
        }

        Scene.Destroy(SceneObject);
    }
}
