using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Microsoft.Xna.Framework;

namespace Dunhallow.Game;

// Floating tips: copies of the common template "提示" (a Tip_Tip on its root, the text on its first
// child) stacked under TipObj, 60 units apart from 0 upwards; each lives two seconds. A tip whose text
// needs more lines than its bar holds grows to fit, and the stack makes room for it.
public partial class Manage
{
    public const string TipTemplateName = "提示";

    /// <summary>Vertical distance between two tips of the stack.</summary>
    public const float TipSpacing = 60f;

    /// <summary>Room above and below the text of a tip that grows.</summary>
    public const float TipPadding = 8f;

    /// <summary>The text of the last tip shown.</summary>
    public string? LastTip;

    /// <summary>Shows tip <paramref name="s"/> on top of the stack (nothing visible without a tip stack).</summary>
    public void NewTips(string s)
    {
        LastTip = s;
        Log.Info("提示：" + s);
        if (TipObj is null)
            return;
        if (!CommonPreList.TryGetValue(TipTemplateName, out var template))
        {
            Log.Error("castwork 缺少模板: " + TipTemplateName);
            return;
        }
        SceneObject tip;
        try
        {
            tip = Scene.Instantiate(template, TipObj);
        }
        catch (TemplateException e)
        {
            Log.Error(e.Message);
            return;
        }
        if (tip.ChildCount > 0 && tip.GetChild(0).GetComponent<Text>() is { } label)
        {
            label.Value = s;
            FitTip(tip);
        }
        TipArra();
    }

    /// <summary>
    /// Grows the bar of <paramref name="tip"/> (and its text box) to the height its text needs at the bar's
    /// width, never below the template's height; the tip's <see cref="Tip_Tip.Grown"/> keeps the difference.
    /// </summary>
    public static void FitTip(SceneObject tip)
    {
        if (tip.GetComponent<RectTransform>() is not { } bar || tip.ChildCount == 0
            || tip.GetChild(0).GetComponent<Text>() is not { } label || label.RectTransform is not { } box)
            return;
        float need = label.PreferredHeight + 2 * TipPadding;
        if (need <= bar.SizeDelta.Y)
            return;
        if (tip.GetComponent<Tip_Tip>() is { } life)
            life.Grown += need - bar.SizeDelta.Y;
        box.SizeDelta = new Vector2(box.SizeDelta.X, need);
        bar.SizeDelta = new Vector2(bar.SizeDelta.X, need);
    }

    /// <summary>
    /// Lays the tips out again in their order under <see cref="TipObj"/>: 0, 60, 120 ... for tips of one line;
    /// a grown tip moves the tips above it up by the height it has grown.
    /// </summary>
    public void TipArra()
    {
        if (TipObj is null)
            return;
        float y = 0f, below = 0f;
        for (int i = 0; i < TipObj.ChildCount; i++)
        {
            var tip = TipObj.GetChild(i);
            float grown = tip.GetComponent<Tip_Tip>()?.Grown ?? 0f;
            if (i > 0)
                y += TipSpacing + (below + grown) / 2f;
            tip.LocalPosition = new Vector3(0f, y, 0f);
            below = grown;
        }
    }
}
