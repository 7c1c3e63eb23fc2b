using Dunhallow.Engine;
using Dunhallow.Engine.UI;

namespace Dunhallow.Game;

/// <summary>A status-effect icon cell; it shows the placeholder picture.</summary>
public class BuffUI : Component
{
    public Image? Img;

    public void BeginSet(int bdid) => Clear();

    public void Clear()
    {
        if (Img is not null)
            Img.Sprite = Manage.Instance.MaskSprite;
    }
}
