using Dunhallow.Engine;
using Dunhallow.Engine.UI;

namespace Dunhallow.Game;

/// <summary>A skill icon of the detail sheet: held down, it shows its description <see cref="S"/> in a bubble.</summary>
public class SoloSkillUI : Component
{
    public Image Img = null!;
    public Button Btn = null!;
    public SceneObject MiaoShuObj = null!;
    public Text MiaoShuTxt = null!;

    /// <summary>The description to show, written by the sheet.</summary>
    public string S = "";

    private bool _shown;

    protected override void Update()
    {
        bool held = Btn.IsPressed;
        if (held == _shown)
            return;
        _shown = held;
        if (held)
            MiaoShuTxt.Value = S;
        MiaoShuObj.SetActive(held);
    }
}
