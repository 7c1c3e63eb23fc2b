using System.Globalization;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Proto;

namespace Dunhallow.Game;

/// <summary>An item cell: the item's picture and count; its button shows the item's detail in the bag.</summary>
public class ItemUI : Component
{
    public int ID;
    public Image Img = null!;
    public Text Value = null!;
    /// <summary>The bag screen, set by <see cref="Begin"/>.</summary>
    public BeiBaoUI? BB;

    /// <summary>Shows item <paramref name="id"/> for bag screen <paramref name="bb"/>.</summary>
    public void Begin(int id, BeiBaoUI bb)
    {
        var m = Manage.Instance;
        ID = id;
        BB = bb;
        if (m.ItemImages.TryGetValue(id, out var sprite))
            Img.Sprite = sprite;
        var row = m.playerData.GD.OtherData[Records.ItemRow].Vl;
        Value.Value = ((uint)id < (uint)row.Count ? row[id] : 0).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The cell's button: the item's detail.</summary>
    public void BTN() => BB?.ItemMS(ID);
}
