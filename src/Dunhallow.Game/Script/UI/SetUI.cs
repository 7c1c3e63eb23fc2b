using System.Collections;
using System.Globalization;
using Dunhallow.Engine;
using Dunhallow.Proto;
using Dunhallow.Engine.UI;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Game;

/// <summary>
/// The settings screen: sound and music volumes (kept on saving, reverted on leaving), renaming the player
/// (7/0), the doors to the mailbox (6/0) and the handbook, the battery button, and the automatic dismantling
/// rule (7/7, then 7/9 when the keep list changed) with its keep list of at most <see cref="MaxKeep"/> types.
/// </summary>
public class SetUI : Component
{
    public const int MaxKeep = 12;
    public const string VolumeFormat = "音效　{0}%";
    public const string RenameFailTip = "更改失败";
    public const string BusyTip = "太快啦，等下吧!";
    public const string NotIntegerTip = "请输入整数数字";
    public const string NegativeTip = "请输入非负整数数字";
    public const string AddCellText = "<color=#5F5F5F>新增装备</color>";
    public const string NoBatteryTip = "电脑没有电池优化，无需设置";
    public const string LevelPath = "Background/Image/LvLabel/LvChose";
    public const string QualityPath = "Background/Image/PZChose";
    public const string SpecialPath = "Background/Image/XYChose";

    public Text SoundLable = null!;
    public Text MusicLable = null!;
    public Slider SoundSlider = null!;
    public Slider MusicSlider = null!;
    public bool star;
    public InputField NmeInput = null!;
    public List<int> BCId = new();
    public SceneObject BCTra = null!;
    public SceneObject BCObj = null!;
    public SceneObject ChoseE = null!;
    public SceneObject BatchDeleteTra = null!;

    private readonly List<SceneObject> cells = new();

    /// <summary>The keep-list cells in order, the add cell last when there is one.</summary>
    public IReadOnlyList<SceneObject> Cells => cells;

    protected override void Start()
    {
        var m = Manage.Instance;
        BCId = m.playerData.GD.BcE.ToList();
        SoundSlider.Value = Percent(m.Config.SoundLevel);
        MusicSlider.Value = Percent(m.Config.MusicLevel);
        BatchDeleteTra.SetActive(false);
        ChangeSound();
        ChangeMusic();
        star = true;
    }

    private static float Percent(float level) => (float)Math.Round(level * 100f, MidpointRounding.ToEven);

    private static string VolumeText(Slider s) =>
        string.Format(CultureInfo.InvariantCulture, VolumeFormat, s.Value);

    public void ChangeSound()
    {
        if (Manage.Instance.MainSound is { } source)
            source.Volume = SoundSlider.Value / 100f;
        SoundLable.Value = VolumeText(SoundSlider);
    }

    public void ChangeMusic()
    {
        if (Manage.Instance.MainMusic is { } source)
            source.Volume = MusicSlider.Value / 100f;
        MusicLable.Value = VolumeText(MusicSlider);
    }

    /// <summary>Keeps the sliders' volumes in the settings file and closes the screen.</summary>
    public void Save_BTN()
    {
        var m = Manage.Instance;
        m.Config.SoundLevel = SoundSlider.Value / 100f;
        m.Config.MusicLevel = MusicSlider.Value / 100f;
        m.SaveConfig();
        Back_BTN();
    }

    /// <summary>Closes the screen; both sources return to the saved volumes.</summary>
    public void Back_BTN()
    {
        var m = Manage.Instance;
        if (m.MainSound is { } sound)
            sound.Volume = m.Config.SoundLevel;
        if (m.MainMusic is { } music)
            music.Volume = m.Config.MusicLevel;
        Scene.Destroy(SceneObject);
        m.player_state = 0;
    }

    /// <summary>Renames the player to the input after the name check (7/0, the name as raw UTF-8).</summary>
    public void SetPlayerNme_BTN()
    {
        var m = Manage.Instance;
        var gd = m.playerData.GD;
        string name = NmeInput.Value;
        if (name.Length == 0 || name == gd.Nme)
        {
            m.NewTips(RenameFailTip);
            return;
        }
        if (!m.JiaoYan(name))
            return;
        var put = Messages.PlayerRename.Put(Bodies.Text(name));
        m.ServerActionStar(put, () =>
        {
            gd.Nme = name;
            m.ShowPlayerName();
        });
    }

    /// <summary>Asks for the mail list (6/0); its reply opens the mailbox over this screen.</summary>
    public void OpenEmail_BTN() => Manage.Instance.OpenEmail();

    public void OpenTuJian() => Manage.Instance.OpenJM(Manage.TuJianKey);

    /// <summary>A desktop has no battery optimisation to switch off: the button says so.</summary>
    public void RequestIgnoreBatteryOptimizations() => Manage.Instance.NewTips(NoBatteryTip);

    private T? Panel<T>(string path) where T : Component => BatchDeleteTra.Find(path)?.GetComponent<T>();

    /// <summary>Shows the rule panel with the stored rule and the edited keep list.</summary>
    public void OpenBatchDe()
    {
        var gd = Manage.Instance.playerData.GD;
        Panel<InputField>(LevelPath)?.SetTextWithoutNotify(gd.Dellv.ToString(CultureInfo.InvariantCulture));
        Panel<Dropdown>(QualityPath)?.SetValueWithoutNotify(gd.Delpz);
        Panel<Toggle>(SpecialPath)?.SetIsOnWithoutNotify(gd.Delxy);
        UpDataBCE();
        BatchDeleteTra.SetActive(true);
    }

    /// <summary>Rebuilds the keep-list cells, three to a row, with the add cell while fewer than twelve are kept.</summary>
    public void UpDataBCE()
    {
        foreach (var cell in cells)
            Scene.Destroy(cell);
        cells.Clear();
        var m = Manage.Instance;
        for (int i = 0; i < BCId.Count; i++)
        {
            int at = i;
            int id = BCId[i];
            AddCell(id >= 0 && id < m.EquipList.Count ? m.EquipList[id].Nme : "", () =>
            {
                BCId.RemoveAt(at);
                UpDataBCE();
            });
        }
        if (BCId.Count < MaxKeep)
        {
            AddCell(AddCellText, () =>
            {
                if (ChoseE.GetComponent<ChoseEquip>() is { } picker)
                    picker.Begin(BCObj, this);
                ChoseE.SetActive(true);
            });
        }
    }

    private void AddCell(string caption, Action click)
    {
        var cell = ChoseEquip.Cell(Scene, BCObj, BCTra, cells.Count, 250f, caption, click);
        cells.Add(cell);
    }

    /// <summary>Sends the rule (7/7) and, once stored, the keep list (7/9) when it differs from the record's.</summary>
    public void SaveBatchDe()
    {
        var m = Manage.Instance;
        if (m.netjg == 4)
        {
            m.NewTips(BusyTip);
            return;
        }
        string text = Panel<InputField>(LevelPath)?.Value ?? "";
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int level))
        {
            m.NewTips(NotIntegerTip);
            return;
        }
        if (level < 0)
        {
            m.NewTips(NegativeTip);
            return;
        }
        int quality = Panel<Dropdown>(QualityPath)?.Value ?? 0;
        bool special = Panel<Toggle>(SpecialPath)?.IsOn ?? false;
        var rule = new Int32Array { Vl = { level, quality, special ? 1 : 0 } };
        m.ServerActionStar(Messages.DismantleRule.Put(rule), () =>
        {
            var gd = m.playerData.GD;
            gd.Dellv = level;
            gd.Delpz = quality;
            gd.Delxy = special;
            if (BCId.SequenceEqual(gd.BcE))
            {
                BatchDeleteTra.SetActive(false);
                return;
            }
            // A screen closed during the wait keeps no edited list to send.
            if (Component.Exists(this))
                StartRoutine(SendKeepList(BCId.ToList()));
        });
    }

    /// <summary>Sends the keep list one frame after the rule's wait has ended, so that its own wait shows the panel.</summary>
    private IEnumerator SendKeepList(List<int> keep)
    {
        yield return null;
        var m = Manage.Instance;
        m.ServerActionStar(Messages.DismantleKeepList.Put(new Int32Array { Vl = { keep } }), () =>
        {
            var gd = m.playerData.GD;
            gd.BcE.Clear();
            gd.BcE.AddRange(keep);
            BatchDeleteTra.SetActive(false);
        });
    }
}
