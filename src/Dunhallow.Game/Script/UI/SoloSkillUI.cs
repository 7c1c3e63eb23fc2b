using Dunhallow.Engine;
using Dunhallow.Engine.UI;

namespace Dunhallow.Game;

/// <summary>A skill icon of the detail sheet: held down, it shows its description <see cref="S"/> in a bubble.</summary>
public class SoloSkillUI : Component
{
    public Image? Img;
    public Button? Btn;
    public SceneObject? MiaoShuObj;
    public Text? MiaoShuTxt;

    /// <summary>The description to show, written by the sheet.</summary>
    public string S = "";

    private bool _shown;

    protected override void Update()
    {
        bool held = Btn is not null && Btn.IsPressed;
        if (held == _shown)
            return;
        _shown = held;
        if (held && MiaoShuTxt is not null)
            MiaoShuTxt.Value = S;
        MiaoShuObj?.SetActive(held);
    }
}
