using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Microsoft.Xna.Framework;

namespace Dunhallow.Game;

// Floating tips: copies of the common template "提示" (a Tip_Tip on its root, the text on its first
// child) stacked under TipObj, 60 units apart from 0 upwards; each lives two seconds.
public partial class Manage
{
    public const string TipTemplateName = "提示";

    /// <summary>Vertical distance between two tips of the stack.</summary>
    public const float TipSpacing = 60f;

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
            label.Value = s;
        tip.LocalPosition = new Vector3(0f, TipSpacing * TipObj.ChildCount - TipSpacing, 0f);
    }

    /// <summary>Lays the tips out again: 0, 60, 120 ... in their order under <see cref="TipObj"/>.</summary>
    public void TipArra()
    {
        if (TipObj is null)
            return;
        for (int i = 0; i < TipObj.ChildCount; i++)
            TipObj.GetChild(i).LocalPosition = new Vector3(0f, TipSpacing * i, 0f);
    }
}
