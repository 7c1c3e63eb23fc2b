using System.Collections;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Microsoft.Xna.Framework;

namespace Dunhallow.Game;

/// <summary>
/// The follower roster: every recruited follower as a <see cref="RoleUI"/> card in a four-column grid that
/// keeps only a window of six rows, and the detail sheet <see cref="RoleDetails"/> loaded hidden in the
/// background; a card shows the sheet in place of the list. Leaving sorts <c>Manage.SoloRoleList</c> by power
/// and frees the screen lock.
/// </summary>
public class RoleListUI : Component
{
    public const string DetailsKey = Manage.LoadCastworkPrefix + "DetailsCanvas.castwork";
    public const string CardTemplate = "角色";
    public const string TooFastTip = "太快了，再等等吧";
    public const int Columns = 4;
    public const int WindowRows = 6;
    public const float ColumnPitch = 220f;
    public const float RowPitch = 290f;
    public const float FirstX = -345f;
    /// <summary>Scroll position at which row 1 becomes the first visible row.</summary>
    public const float ScrollOrigin = 710f;

    public int oldry;
    public RectTransform RoleListTra = null!;
    public ScrollRect Scroll = null!;
    /// <summary>The card template, looked up when the grid is built.</summary>
    public LayoutTemplate? RoleObj;
    public PanelGroup ListCanvas = null!;

    /// <summary>The sheet's panel, once the sheet has loaded.</summary>
    public PanelGroup? DetailsCanvas;
    public List<SoloRole> EnterSR = new();
    /// <summary>The detail sheet, once it has loaded.</summary>
    public RoleDetails? RD;
    public bool IsDown;

    private GridWindow<RoleUI>? _grid;

    /// <summary>The cards that exist now, by position in <see cref="EnterSR"/>.</summary>
    public IReadOnlyDictionary<int, RoleUI> Cards => _grid?.Cells ?? new Dictionary<int, RoleUI>();

    private static Manage M => Manage.Instance;

    protected override void Start()
    {
        IsDown = false;
        EnterSR = M.SoloRoleList.Where(sr => Proto.Records.Stars(sr.R) > 0).ToList();
        StartRoutine(OpenRD());
        M.XianShi(ListCanvas);
        Scroll.OnValueChanged.AddListener(_ => ResetRoleList());
        StarLoadRole();
    }

    /// <summary>Loads the detail sheet under this screen and keeps it hidden.</summary>
    public IEnumerator OpenRD()
    {
        IsDown = false;
        return RoleDetails.LoadInto(this, ListCanvas, sheet =>
        {
            RD = sheet;
            DetailsCanvas = sheet.ThisCanvas;
            IsDown = true;
        });
    }

    /// <summary>Builds the first window of cards and sizes the content for every follower.</summary>
    public void StarLoadRole()
    {
        oldry = 0;
        M.CommonPreList.TryGetValue(CardTemplate, out var template);
        RoleObj = template;
        _grid?.Clear();
        foreach (var child in RoleListTra.SceneObject.Children.ToList())
            Scene.Destroy(child);
        _grid = new GridWindow<RoleUI>(Columns, WindowRows, NewCard, card => Scene.Destroy(card.SceneObject));
        _grid.Rebuild(RoleObj is null ? 0 : EnterSR.Count);
        RoleListTra.SizeDelta = new Vector2(1000f, ContentHeight(EnterSR.Count));
    }

    /// <summary>The content height for <paramref name="n"/> cards.</summary>
    public static float ContentHeight(int n) => n / Columns * RowPitch + 280f;

    /// <summary>The local position of card <paramref name="i"/>.</summary>
    public static Vector3 CardPosition(int i) => new(i % Columns * ColumnPitch + FirstX, -(i / Columns) * RowPitch, 0f);

    /// <summary>Moves the window of cards to the rows the scroll position shows.</summary>
    public void ResetRoleList()
    {
        if (_grid is null)
            return;
        int b = GridWindow<RoleUI>.RowAt(RoleListTra.SceneObject.LocalPosition.Y, ScrollOrigin, RowPitch);
        _grid.MoveTo(b);
        oldry = _grid.FirstRow;
    }

    private RoleUI NewCard(int i)
    {
        var obj = Scene.Instantiate(RoleObj!, RoleListTra.SceneObject);
        obj.LocalPosition = CardPosition(i);
        var card = obj.GetComponent<RoleUI>() ?? throw new InvalidOperationException(CardTemplate + " has no RoleUI");
        card.BeginSet(EnterSR[i], SceneObject, true);
        return card;
    }

    /// <summary>Closes the roster (refused while the sheet still loads), sorting the followers by power.</summary>
    public void Back_BTN()
    {
        var m = M;
        if (!IsDown)
        {
            m.NewTips(TooFastTip);
            return;
        }
        m.SoloRoleList.Sort((a, b) => b.Cp.CompareTo(a.Cp));
        m.NewSound(Manage.ClickSound);
        RD?.OverDelete();
        Scene.Destroy(SceneObject);
        m.player_state = 0;
    }
}
