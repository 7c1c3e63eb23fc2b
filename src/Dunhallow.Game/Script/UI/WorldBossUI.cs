using System.Globalization;
using Dunhallow.Engine;

namespace Dunhallow.Game;

/// <summary>The world-boss screen; its fights and ranking come with the world-boss screens.</summary>
public class WorldBossUI : Component
{
    /// <summary>Shows the bosses of <paramref name="ids"/>.</summary>
    public virtual void Begin(List<int> ids) =>
        Log.Info("世界BOSS界面未接入：" + string.Join(",", ids.Select(i => i.ToString(CultureInfo.InvariantCulture))));
}
