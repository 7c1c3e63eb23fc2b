using System.Collections;
using System.Globalization;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Proto;
using Dunhallow.Proto.Rules;
using Google.Protobuf;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Game;

/// <summary>
/// The world-boss screen: the fight page (three fights a day, <c>Daily</c>[4], raised here when a fight
/// starts; the battle reports the damage), the damage ranking asked of the server (9/4), and the view of a
/// ranked player's followers with their equipment.
/// </summary>
public class WorldBossUI : Component
{
    public const string Key = Manage.LoadCastworkPrefix + "WorldBossUI.castwork";
    public const int WorldBossLayout = 8;
    public const int LineHeight = 150;
    public const string TooFast = "太快啦，等等吧！";
    public const string NoneLeft = "挑战次数已用完，请明天再来";

    public Image BossImg = null!;
    public PanelGroup BattleCG = null!;
    public PanelGroup RankCG = null!;
    public SceneObject PlayerListTra = null!;
    public PlayerUI PlayerObj = null!;
    public Text Battletc = null!;
    public SceneObject RoleObj = null!;
    public Image RoleImage = null!;
    public List<FuWenUI> EuipTra = new();
    public Button LSR = null!;
    public Button RSR = null!;
    public SceneObject RoleEquipObj = null!;
    public Text ENme = null!;
    public Text EAfx = null!;

    public List<int> ids = new();
    public int TZ;
    public WorldBossRank WBR = new();
    public int n;
    public List<RoutineHandle> SCL = new();

    // Ranking lines added by the last load (the template line stays); every picture load of the screen, and
    // those of the follower shown by their routine.
    private readonly List<SceneObject> _lines = new();
    private readonly List<Picture> _pictures = new();
    private readonly Dictionary<RoutineHandle, Picture> _shown = new();
    private List<SoloRole> _roles = new();

    // A fight whose battle is loading: a second start waits for it to succeed or fail.
    private bool _starting;

    private sealed class Picture(AssetLoad<Sprite> load)
    {
        public AssetLoad<Sprite> Load { get; } = load;

        private bool _released;

        public void Release()
        {
            if (_released)
                return;
            _released = true;
            Load.Release();
        }
    }

    /// <summary>
    /// Loads the screen behind the wait panel and opens it for <paramref name="boss"/>, then runs
    /// <paramref name="opened"/>; a template that does not load logs "场景未找到" and frees the lock.
    /// </summary>
    public static void Open(int boss, Action? opened)
    {
        var m = Manage.Instance;
        m.XianShi(m.PlanCG);
        m.Scene.Assets.Load<LayoutTemplate>(Key).OnCompleted(load =>
        {
            try
            {
                if (!load.Succeeded || load.Result is not { } template)
                {
                    Log.Info(Manage.SceneMissing);
                    m.player_state = 0;
                    return;
                }
                var screen = m.Scene.Instantiate(template, m.LoadCanvasTra);
                if (screen.GetComponent<WorldBossUI>() is { } ui)
                    ui.Begin([boss]);
                else
                    Log.Error(Key + ": no WorldBossUI on the screen");
                opened?.Invoke();
            }
            catch (TemplateException e)
            {
                Log.Info(Manage.SceneMissing);
                Log.Error(e.Message);
                m.player_state = 0;
            }
            finally
            {
                m.YinCang(m.PlanCG);
                load.Release();
            }
        });
    }

    /// <summary>Opens the fight page for the bosses <paramref name="bossIds"/> (the first is the boss).</summary>
    public virtual void Begin(List<int> bossIds)
    {
        var gd = Manage.Instance.playerData.GD;
        StopPictures();
        n = 0;
        int used = gd.Daily[Records.WorldBossTries];
        Battletc.Value = used < EventRules.FightsPerDay
                ? string.Format(CultureInfo.InvariantCulture, "战斗\n<size=22>剩余次数：{0}/3</size>", EventRules.FightsPerDay - used)
                : "战斗\n<size=22>剩余次数：<color=red>0/3</color></size>";
        BossImg.Color = Color.Transparent;
        ids = bossIds.ToList();
        TZ = EventRules.FightsPerDay - used;
        if (ids.Count > 0)
            LoadBossImage(ids[0]);
        ChangeRank(false);
    }

    public void LoadBossImage(int id)
    {
        string key = string.Format(CultureInfo.InvariantCulture, "Assets/Sprite/Enemy/{0}.png", Manage.Instance.GetEnemyImgId(id));
        StartRoutine(LoadImage(BossImg, key));
    }

    /// <summary>A picture load: on success the picture, if it still exists, takes the sprite and turns white.</summary>
    public IEnumerator LoadImage(Image img, string key)
    {
        var picture = new Picture(Scene.Assets.Load<Sprite>(key));
        _pictures.Add(picture);
        return LoadImage(img, picture);
    }

    private static IEnumerator LoadImage(Image img, Picture picture)
    {
        while (!picture.Load.IsDone)
            yield return null;
        if (picture.Load.Succeeded && picture.Load.Result is { } sprite && Component.Exists(img))
        {
            img.Sprite = sprite;
            img.Color = Color.White;
        }
        picture.Release();
    }

    /// <summary>A picture of the follower view, tracked in <see cref="SCL"/>.</summary>
    private void FollowerPicture(Image img, string key)
    {
        var picture = new Picture(Scene.Assets.Load<Sprite>(key));
        _pictures.Add(picture);
        var handle = StartRoutine(LoadImage(img, picture));
        SCL.Add(handle);
        _shown[handle] = picture;
    }

    /// <summary>A fight while any is left today; the screen closes once the battle is set up.</summary>
    public void ToBattle()
    {
        var m = Manage.Instance;
        if (TZ <= 0)
        {
            m.NewTips(NoneLeft);
            return;
        }
        if (_starting)
            return;
        _starting = true;
        m.LoadBattle(battle =>
        {
            battle.BeginSet(ids.ToArray(), GameEvetUI.BossLevel, WorldBossLayout, () => { }, GameEvetUI.BossHp, GameEvetUI.BossAtt, true, 0, 0, 1);
            m.playerData.GD.Daily[Records.WorldBossTries] += 1;
            Scene.Destroy(SceneObject);
        }, () => _starting = false);
    }

    /// <summary>true loads the ranking page, false shows the fight page; refused while a request is out.</summary>
    public void ChangeRank(bool rank)
    {
        var m = Manage.Instance;
        if (m.netjg == 4)
        {
            m.NewTips(TooFast);
            return;
        }
        if (rank)
        {
            StartRoutine(LoadRank());
            return;
        }
        m.YinCang(RankCG);
        m.XianShi(BattleCG);
    }

    private IEnumerator LoadRank()
    {
        var m = Manage.Instance;
        yield return m.OwnWait(Messages.WorldBossRanking.Put(), Ranked, Ranked);

        void Ranked()
        {
            WBR = ReadRank(m.netjg, m.ServerPut);
            OpenRank();
        }
    }

    /// <summary>The ranking of a successful 9/4 reply; an empty one for a failure or a body that does not parse.</summary>
    public static WorldBossRank ReadRank(int code, Put? reply)
    {
        if (code != 0 || reply is null || !Messages.WorldBossRankReply.Matches(reply))
            return new WorldBossRank();
        try
        {
            return WorldBossRank.Parser.ParseFrom(reply.Content);
        }
        catch (InvalidProtocolBufferException e)
        {
            Log.Error("世界BOSS排名无法解析：" + e.Message);
            return new WorldBossRank();
        }
    }

    /// <summary>The ranking lines of <see cref="WBR"/>: the template line first, copies below it.</summary>
    public void OpenRank()
    {
        var m = Manage.Instance;
        foreach (var line in _lines)
            Scene.Destroy(line);
        _lines.Clear();
        int c = WBR.Wbd.Count;
        if (c > 0)
        {
            PlayerObj.Begin(0, this);
            for (int i = 1; i < c; i++)
            {
                var copy = Scene.Instantiate(PlayerObj.SceneObject, PlayerListTra);
                copy.LocalPosition = new Vector3(0f, -LineHeight * i, 0f);
                copy.GetComponent<PlayerUI>()?.Begin(i, this);
                _lines.Add(copy);
            }
        }
        else
        {
            PlayerObj.Clear();
        }
        if (PlayerListTra.GetComponent<RectTransform>() is { } rect)
            rect.SizeDelta = new Vector2(rect.SizeDelta.X, LineHeight * Math.Max(c, 1));
        m.YinCang(BattleCG);
        m.XianShi(RankCG);
    }

    /// <summary>The follower view over <paramref name="roles"/>, from the first.</summary>
    public void OpenRoleDetail(List<SoloRole> roles)
    {
        _roles = roles;
        RoleObj.SetActive(true);
        RoleEquipObj.SetActive(false);
        LSR.OnClick.RemoveAllListeners();
        LSR.OnClick.AddListener(LiftR);
        RSR.OnClick.RemoveAllListeners();
        RSR.OnClick.AddListener(RightR);
        n = 0;
        if (roles.Count > 0)
            SetSoloRole(roles[0]);
    }

    public void LiftR()
    {
        if (n <= 0)
            return;
        n--;
        SetSoloRole(_roles[n]);
    }

    public void RightR()
    {
        if (n >= _roles.Count - 1)
            return;
        n++;
        SetSoloRole(_roles[n]);
    }

    /// <summary>Shows follower <paramref name="sr"/>: its portrait and one icon cell per equipment slot.</summary>
    public void SetSoloRole(SoloRole sr)
    {
        var m = Manage.Instance;
        StopPictures();
        FollowerPicture(RoleImage, string.Format(CultureInfo.InvariantCulture, "Assets/Sprite/Role/{0}.png", sr.ID));
        var euips = sr.R.Euips;
        for (int k = 0; k < EuipTra.Count; k++)
        {
            var cell = EuipTra[k];
            var e = k < euips.Count ? euips[k] : null;
            if (!Records.IsEmpty(e))
            {
                ShowItem(cell, e!);
                cell.Btn.Interactable = true;
                cell.Btn.OnClick.RemoveAllListeners();
                cell.Btn.OnClick.AddListener(() => EquipDetail(e!, sr));
                continue;
            }
            var first = euips.Count > 0 ? euips[0] : null;
            if (k == 1 && !Records.IsEmpty(first) && m.EquipRecord(first!.Id) is { Fl: 1 })
                ShowItem(cell, first);
            else
            {
                if (cell.PzImg is not null)
                    cell.PzImg.Color = Color.Black;
                cell.Img.Sprite = m.MaskSprite;
                cell.Img.Color = Color.White;
            }
            cell.Btn.Interactable = false;
            cell.Btn.OnClick.RemoveAllListeners();
        }
    }

    private void ShowItem(FuWenUI cell, Euip e)
    {
        var m = Manage.Instance;
        if (cell.PzImg is not null)
            cell.PzImg.Color = m.Talent_Color(e.Fids.Count);
        int img = m.EquipRecord(e.Id) is { Imgid: > 0 } t ? t.Imgid : e.Id;
        FollowerPicture(cell.Img, string.Format(CultureInfo.InvariantCulture, "Assets/Sprite/EquipImage/{0}.png", img));
    }

    /// <summary>The equipment detail: the title, the base affixes, a rule, then the item's own affixes.</summary>
    public void EquipDetail(Euip e, SoloRole sr)
    {
        var m = Manage.Instance;
        if (m.EquipRecord(e.Id) is not { } t)
            return;
        RoleEquipObj.SetActive(true);
        ENme.Value = m.GetEuipNme(e, "");
        EAfx.Value = EquipText.Affixes(m, t, e.Lv, e.Bl, e.Fids, k => k < e.Flvs.Count ? e.Flvs[k] : 0, new Dictionary<int, int>(), sr.adt);
    }

    /// <summary>Closes the follower view and stops its picture loads.</summary>
    public void BackRole()
    {
        StopPictures();
        RoleObj.SetActive(false);
    }

    /// <summary>Closes the screen and frees the lock.</summary>
    public void Back()
    {
        Manage.Instance.player_state = 0;
        Scene.Destroy(SceneObject);
    }

    protected override void OnDestroy()
    {
        StopPictures();
        foreach (var picture in _pictures)
            picture.Release();
        _pictures.Clear();
    }

    /// <summary>Stops the picture loads of the follower shown.</summary>
    private void StopPictures()
    {
        foreach (var h in SCL)
        {
            h.Stop();
            if (_shown.Remove(h, out var picture))
            {
                picture.Release();
                _pictures.Remove(picture);
            }
        }
        SCL.Clear();
    }
}
