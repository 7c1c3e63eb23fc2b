using Dunhallow.Engine;
using Dunhallow.Engine.UI;

namespace Dunhallow.Game;

/// <summary>
/// The icon cell of the bag, the workshop, the teleport list and the world-boss screen: a picture, a
/// quality frame, a text and a button. Screens fill it themselves; the teleport list writes a place name.
/// </summary>
public class FuWenUI : Component
{
    public Image? Img;
    public Image? PzImg;
    public Text? Value;
    public Button? Btn;
}
