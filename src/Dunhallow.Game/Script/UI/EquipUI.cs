using Dunhallow.Engine;
using Dunhallow.Engine.UI;

namespace Dunhallow.Game;

/// <summary>One item text panel: title, affix text and lock icon; the panel is its object.</summary>
public class EquipUI : Component
{
    public Text Nme = null!;
    public Text Afx = null!;
    public Image Lc = null!;

    /// <summary>The panel object.</summary>
    public SceneObject Obj => SceneObject;
}
