using System.Globalization;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;

namespace Dunhallow.Game;

/// <summary>
/// The icon cell of the bag, the workshop, the teleport list, the world-boss screen and the events board: a
/// picture, a quality frame, a text and a button. <see cref="Begin"/> fills it for an item, a rune, a prop or an
/// artisan; screens that show something else (a place name, an equipment slot) fill the parts themselves.
/// </summary>
public class FuWenUI : Component
{
    /// <summary>What a cell shows, the first argument of <see cref="Begin"/>.</summary>
    public const byte ItemKind = 0;
    public const byte RuneKind = 1;
    public const byte PropKind = 2;
    public const byte ArtisanKind = 3;

    public Image Img = null!;

    /// <summary>The quality frame; the teleport list's cells have none.</summary>
    public Image? PzImg;

    /// <summary>The count or name; the world-boss equipment cells have none.</summary>
    public Text? Value;

    public Button Btn = null!;

    /// <summary>
    /// Fills the cell for entry <paramref name="id"/> of kind <paramref name="t"/>: an item or a rune with its
    /// picture and the count held, a prop with its picture and name, an artisan with its name (its picture is
    /// the caller's, through a sprite loader). Any other kind leaves the cell as it is; the frame is never set here.
    /// A picture or a record the tables lack leaves that part as it was.
    /// </summary>
    public void Begin(byte t, int id)
    {
        var m = Manage.Instance;
        switch (t)
        {
            case ItemKind:
                SetPicture(m.ItemImages, id);
                SetText(Count(m, Proto.Records.ItemRow, id));
                break;
            case RuneKind:
                SetPicture(m.FWImages, id);
                SetText(Count(m, Proto.Records.RuneRow, id));
                break;
            case PropKind:
                SetPicture(m.DaoJuImages, id);
                if ((uint)id < (uint)m.PropList.Count)
                    SetText(m.PropList[id].nme);
                break;
            case ArtisanKind:
                if ((uint)id < (uint)m.MasterList.Count)
                    SetText(m.MasterList[id].Nme);
                break;
        }
    }

    private static string Count(Manage m, int row, int id)
    {
        var rows = m.playerData?.GD?.OtherData;
        int n = rows is not null && row < rows.Count && (uint)id < (uint)rows[row].Vl.Count ? rows[row].Vl[id] : 0;
        return n.ToString(CultureInfo.InvariantCulture);
    }

    private void SetPicture(Dictionary<int, Sprite> sprites, int id)
    {
        if (sprites.TryGetValue(id, out var sprite))
            Img.Sprite = sprite;
    }

    private void SetText(string s)
    {
        if (Value is not null)
            Value.Value = s;
    }
}
