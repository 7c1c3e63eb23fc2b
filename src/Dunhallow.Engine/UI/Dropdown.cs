/*
 * Holds a chosen index into a list of strings and builds its popup from scene objects each time it
 * opens. A click runs Show, which puts a transparent blocker and then the list under the root
 * canvas, with one DropdownItem per option. Clicking an item calls back into Choose, which closes
 * both and sends the index through Value to Set, where it is clamped, stored and announced. The
 * list and blocker fields are set by Show and cleared by Hide, so they describe the same open
 * popup.
 */
using Microsoft.Xna.Framework;

namespace Dunhallow.Engine.UI;

/// <summary>
/// A choice among <see cref="Options"/>: the caption shows the chosen option; a click opens the list over
/// everything else on the canvas, a click on an option chooses it, a click beside the list closes it.
/// Any change of <see cref="Value"/>, from code or the list, fires <see cref="OnValueChanged"/>.
/// </summary>
public sealed class Dropdown : Selectable
{
    private int value;
    private SceneObject? list;
    private SceneObject? blocker;

    public PersistentEvent<int> OnValueChanged { get; } = new();

    public List<string> Options { get; } = [];

    /// <summary>Shows the chosen option.</summary>
    public Text? CaptionText { get; set; }

    public float ItemHeight { get; set; } = 56;

    public float ItemFontSize { get; set; } = 30;

    public Color ListColor { get; set; } = new(40, 44, 52);

    public Color ItemTextColor { get; set; } = Color.White;

    public Color ChosenColor { get; set; } = new(70, 110, 170);

    public int Value
    {
        get => value;
        set => Set(value, true);
    }

    public bool IsExpanded => SceneObject.Exists(list);

    public void SetValueWithoutNotify(int v) => Set(v, false);

    /// <summary>
    /// Resets the index directly rather than through Set, so OnValueChanged does not fire.
    /// </summary>
    public void ClearOptions()
    {
        Options.Clear();
        value = 0;
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (CaptionText is not null)
        {
            // Options can be changed by callers without the index being adjusted, so an index
            // outside the list shows an empty caption.
            CaptionText.Value = value >= 0 && value < Options.Count ? Options[value] : "";
        }
    }

    private void Set(int v, bool notify)
    {
        // With three options, 7 becomes 2 and -4 becomes 0; with none, the index is 0.
        v = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        if (v == value)
        {
            RefreshShownValue();
            return;
        }

        // Stored and shown before the event, so listeners read the new value and caption.
        value = v;
        RefreshShownValue();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    /// <summary>
    /// Also refreshes the caption, which picks up edits made straight to Options.
    /// </summary>
    internal override void ApplyTint()
    {
        base.ApplyTint();
        RefreshShownValue();
    }

    private protected override void Clicked(PointerEvent e)
    {
        if (IsExpanded)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    /// <summary>Opens the option list under the widget.</summary>
    public void Show()
    {
        // Closing first prevents a second popup, and means that calling this with no options still
        // closes an open one.
        Hide();
        var root = RootCanvas();
        var rt = GetComponent<RectTransform>();
        if (root is null || rt is null || Options.Count == 0)
        {
            return;
        }

        var canvasRect = rt.CanvasRect;
        var rootSize = root.GetComponent<RectTransform>()?.Size ?? root.ReferenceResolution;
        blocker = Scene.CreateObject("Dropdown Blocker", root.SceneObject);
        var brt = blocker.AddComponent<RectTransform>();
        // Four times the canvas size, so 1920 x 1080 gives 7680 x 4320 and presses beyond the
        // canvas edges are caught too.
        brt.SizeDelta = rootSize * 4;
        var shade = blocker.AddComponent<Image>();
        // Transparent graphics draw nothing but keep RaycastTarget on, so the blocker still
        // receives clicks.
        shade.Color = Color.Transparent;
        blocker.AddComponent<DropdownItem>().Bind(this, -1);

        list = Scene.CreateObject("Dropdown List", root.SceneObject);
        var lrt = list.AddComponent<RectTransform>();
        // The pivot is the top left corner and is placed at the widget's lower left, so the list
        // hangs down from it: three rows of 56 make it 168 high.
        lrt.Pivot = new Vector2(0, 1);
        lrt.SizeDelta = new Vector2(canvasRect.Width, ItemHeight * Options.Count);
        list.LocalPosition = new Vector3(canvasRect.X, canvasRect.Y, 0);
        list.AddComponent<Image>().Color = ListColor;
        // Rows copy the option texts now; later edits to Options show only when the list is opened
        // again.
        for (int i = 0; i < Options.Count; i++)
        {
            var item = Scene.CreateObject("Item " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), list);
            var irt = item.AddComponent<RectTransform>();
            // Anchored along the list's top edge with no extra width, each row is as wide as the
            // list; at height 56, row 2 sits at -112.
            irt.AnchorMin = new Vector2(0, 1);
            irt.AnchorMax = new Vector2(1, 1);
            irt.Pivot = new Vector2(0.5f, 1);
            irt.SizeDelta = new Vector2(0, ItemHeight);
            irt.AnchoredPosition = new Vector2(0, -ItemHeight * i);
            var bg = item.AddComponent<Image>();
            // Unchosen rows are transparent, letting ListColor show through.
            bg.Color = i == value ? ChosenColor : Color.Transparent;
            item.AddComponent<DropdownItem>().Bind(this, i);
            var label = Scene.CreateObject("Label", item);
            var trt = label.AddComponent<RectTransform>();
            trt.AnchorMin = Vector2.Zero;
            trt.AnchorMax = Vector2.One;
            trt.SizeDelta = new Vector2(-24, 0);
            trt.AnchoredPosition = Vector2.Zero;
            var text = label.AddComponent<Text>();
            text.Value = Options[i];
            text.FontSize = ItemFontSize;
            text.Color = ItemTextColor;
            text.Alignment = Typesetting.TextAnchor.MiddleLeft;
            // Option texts are shown literally, tags included.
            text.RichText = false;
            text.Fonts = CaptionText?.Fonts;
            text.Metrics = CaptionText?.Metrics;
        }
    }

    /// <summary>Closes the option list.</summary>
    public void Hide()
    {
        if (SceneObject.Exists(list))
        {
            Scene.Destroy(list);
        }

        if (SceneObject.Exists(blocker))
        {
            Scene.Destroy(blocker);
        }

        list = null;
        blocker = null;
    }

    /// <summary>
    /// Hides before setting Value, so listeners run with the popup closed and may open it again.
    /// The blocker's -1 only closes; picking the current option fires no event, since Set sees no
    /// change.
    /// </summary>
    internal void Choose(int index)
    {
        Hide();
        if (index >= 0)
        {
            Value = index;
        }
    }

    /// <summary>
    /// The popup hangs under the root canvas, not under this object, so it has to be closed here
    /// explicitly.
    /// </summary>
    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    /// <summary>
    /// Climbs the parents, passing nested canvases that belong to an outer one, and stops at the
    /// first that is its own root. Returns null when there is no canvas above.
    /// </summary>
    private Canvas? RootCanvas()
    {
        Canvas? found = null;
        for (var o = SceneObject; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Canvas>() is { } c)
            {
                found = c;
                if (c.IsRoot)
                {
                    break;
                }
            }
        }

        return found;
    }
}

/// <summary>One row of an open dropdown list (index −1: the area beside the list, which closes it).</summary>
internal sealed class DropdownItem : Selectable
{
    private Dropdown? owner;
    private int index;

    internal void Bind(Dropdown dropdown, int i)
    {
        owner = dropdown;
        index = i;
        // Tint multiplies a graphic's colour, so white leaves the row's background as Show set it.
        NormalColor = Color.White;
        PressedColor = Color.White;
    }

    private protected override void Clicked(PointerEvent e) => owner?.Choose(index);
}
