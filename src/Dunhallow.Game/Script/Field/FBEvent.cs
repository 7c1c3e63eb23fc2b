using Dunhallow.Engine;

namespace Dunhallow.Game;

/// <summary>The root of a placed dungeon: each spawn point under <see cref="RPList"/> rolls once when it is placed.</summary>
public class FBEvent : Component
{
    public SceneObject? RPList;

    /// <summary>One roll for every spawn point of the dungeon, whatever its timer; dungeon points never tick.</summary>
    public virtual void BeginSet()
    {
        if (RPList is null)
            return;
        foreach (var child in RPList.Children)
            child.GetComponent<RefershPoint>()?.Refersh();
    }
}
