using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Game;

/// <summary>
/// The equipment cell of the detail sheet, the bag and the workshop: picture, frame tinted by the number of
/// extra affixes with the special kind's background, level label and lock badge. An item whose id is below 0
/// is an empty cell, which shows the slot's own picture (id −<see cref="type"/>). Set it up with
/// <see cref="BeginSet(Euip, RoleDetails, int)"/> (owner kind 0 sheet, 1 workshop, 2 bag); the cell's button runs
/// <see cref="BTN"/>.
/// </summary>
public class EuipUI : Component
{
    public const int SheetOwner = 0;
    public const int WorkshopOwner = 1;
    public const int BagOwner = 2;

    public static readonly Color Dimmed = new(0.5f, 0.5f, 0.5f, 0.5f);

    public Euip? E;

    /// <summary>Picture kind of the empty cell, set in the layout per slot.</summary>
    public byte type;

    public Image Img = null!;
    public Image PZ = null!;
    public Text PF = null!;
    public SceneObject Lock = null!;
    public Button EuipBTN = null!;
    /// <summary>The sheet a sheet or workshop cell belongs to, set by <see cref="BeginSet(Euip, RoleDetails, int)"/>.</summary>
    public RoleDetails? RD;
    public int Cj;
    public bool del;

    private static Manage M => Manage.Instance;

    /// <summary>Shows <paramref name="e"/> in a cell of sheet <paramref name="rd"/> (<paramref name="cj"/> 0) or of the workshop (1).</summary>
    public void BeginSet(Euip e, RoleDetails rd, int cj)
    {
        RD = rd;
        Show(e, cj, rd.delete, rd.LS, rd.AddEuipImage);
    }

    /// <summary>The bag's screen that a bag cell (<see cref="BagOwner"/>) reports its tap to.</summary>
    public BeiBaoUI? BB;

    /// <summary>Shows bag piece <paramref name="e"/> in a cell of bag screen <paramref name="bb"/>.</summary>
    public void BeginSet(Euip e, BeiBaoUI bb, int cj)
    {
        BB = bb;
        Show(e, cj, false, bb.LS, null);
    }

    private void Show(Euip e, int cj, bool dim, LoadSprite? ls, Action<int, Image>? emptyImage)
    {
        Cj = cj;
        E = e;
        del = false;
        var m = M;
        Img.Color = dim ? Dimmed : Color.White;
        if (e.Id < 0)
        {
            PZ.Color = new Color(0f, 0f, 0f, 1f);
            PZ.Sprite = m.EuipBackImages.GetValueOrDefault(0);
            PF.Value = "";
            Img.Sprite = m.MaskSprite;
            emptyImage?.Invoke(-type, Img);
            Lock.SetActive(false);
            return;
        }
        if (e.Id >= m.EquipList.Count)
        {
            GameLog.Missing("EquipList", e.Id);
            return;
        }
        PZ.Color = m.Talent_Color(e.Fids.Count);
        PZ.Sprite = m.EuipBackImages.GetValueOrDefault(e.Type);
        PF.Value = "Lv:" + e.Lv.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Img.Sprite = m.MaskSprite;
        ls?.AddImage(0, m.GetEquipImgId(e.Id), Img);
        Lock.SetActive(e.Lock);
    }

    /// <summary>The cell's button; the sheet's slot cells are bound to their slot in the layout instead.</summary>
    public void BTN()
    {
        if (Cj == SheetOwner && RD is not null && E is not null)
            RD.SetEnter_Euip(E);
        else if (Cj == BagOwner && BB is not null && E is not null)
            BB.SetEnter_Euip(E);
    }
}
