using System.Globalization;
using Dunhallow.Engine;

namespace Dunhallow.Game;

/// <summary>
/// The judgement objects (switches) of a placed dungeon: "{dungeon}(Clone)/判定事件/{n}" under the dungeon
/// parent. The first child of object n is its current stage, whose first child is the stage's marker; the
/// marker's event id is the object's state.
/// </summary>
public static class Judgement
{
    /// <summary>Judgement object <paramref name="n"/> of the current dungeon, or null.</summary>
    public static SceneObject? Find(Manage m, int n) =>
        m.FBTra?.Find(string.Format(CultureInfo.InvariantCulture, "{0}(Clone)/判定事件/{1}", m.is_fb, n));

    /// <summary>Sets the state of a judgement object whose current stage is <paramref name="stage"/>.</summary>
    public static void SetState(SceneObject stage, int value)
    {
        if (stage.Parent is { } judged)
            FieldEvent.SetStateOf(judged, value);
    }
}
