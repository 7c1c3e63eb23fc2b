using System.Collections;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Proto;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Game;

/// <summary>
/// The battle lineup screen (screen lock 2): six slot cards over a grid of every recruited follower (view and
/// edit modes, <see cref="RoleUI"/> cards) or of the team presets (presets mode, <see cref="TeamUI"/> cards).
/// Lineup moves are local until the screen is left, which sends the lineup (7/2) only when it changed; preset
/// requests (7/1, 7/3, 7/4, 7/5, and 7/2 to apply one) are sent at once and applied on acceptance.
/// </summary>
public class TeamListUI : Component
{
    public const string CardTemplate = "角色";
    public const string PresetTemplate = "Team";
    public const string TooFastTip = "太快了，再等等吧";
    public const string StoreTooFastTip = "太快了，等等吧";
    public const string PresetLimitTip = "当前预设队伍已达到上限";
    public const string PresetMissingTip = "队伍缺失";
    public const string NoNameTip = "请输入战队名称";
    public const string DeleteQuestion = "确认删除该编队吗？（该操作不会影响追随者）";
    public const float GridX = -15f;
    public const float ScrollOrigin = 415f;

    /// <summary>Grid mode: 0 presets, 1 edit, 2 view.</summary>
    public int jm;
    /// <summary>The detail sheet, once it has loaded.</summary>
    public RoleDetails? RD;
    public int oldry;
    public RectTransform RoleListTra = null!;
    public ScrollRect Scroll = null!;
    public SceneObject BattleRoleListTra = null!;
    /// <summary>The card template of the grid's mode, looked up when the grid is built.</summary>
    public LayoutTemplate? RoleObj;
    public PanelGroup ListCanvas = null!;

    /// <summary>The sheet's panel, once the sheet has loaded.</summary>
    public PanelGroup? DetailsCanvas;
    public Button Edit = null!;
    public Button YC = null!;
    public SceneObject ChangeNameObj = null!;
    public SceneObject MaskUI = null!;
    public List<int> OldBRl = new();

    /// <summary>The lineup the server last accepted from this screen (at first the one it opened with).</summary>
    private List<int> _accepted = new();
    public int changeNum = -1;
    public bool IsDown;

    /// <summary>Content top of a freshly built grid.</summary>
    public float GridTop = 290f;

    private GridWindow<RoleUI>? _roles;
    private GridWindow<TeamUI>? _teams;
    private readonly List<RoleUI> _slots = new();

    private static Manage M => Manage.Instance;

    private Google.Protobuf.Collections.RepeatedField<int> Lineup => M.playerData.GD.BRl.Vl;

    /// <summary>The slot cards, slot i at i.</summary>
    public IReadOnlyList<RoleUI> SlotCards => _slots;

    /// <summary>The follower cards that exist now, by position in <c>Manage.SoloRoleList</c>.</summary>
    public IReadOnlyDictionary<int, RoleUI> RoleCards => _roles?.Cells ?? new Dictionary<int, RoleUI>();

    /// <summary>The preset cards that exist now, by position in <c>GameData.TRl</c>.</summary>
    public IReadOnlyDictionary<int, TeamUI> TeamCards => _teams?.Cells ?? new Dictionary<int, TeamUI>();

    protected override void Start()
    {
        while (Lineup.Count < Records.LineupSlots)
            Lineup.Add(-1);
        OldBRl = Lineup.ToList();
        _accepted = OldBRl;
        foreach (var child in BattleRoleListTra.Children)
        {
            if (child.GetComponent<RoleUI>() is { } card)
                _slots.Add(card);
        }
        Scroll.OnValueChanged.AddListener(_ => ResetList());
        SetBattleRole();
        RoleSet(2);
        StartRoutine(OpenRD());
        MaskUI.SetActive(false);
        ChangeNameObj.SetActive(false);
        Buttons(2);
    }

    /// <summary>Loads the detail sheet under this screen and keeps it hidden, as the roster does.</summary>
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

    private void Buttons(int mode)
    {
        (string edit, Action editAction, string yc, Action ycAction) = mode switch
        {
            0 => ("储存", (Action)StoreTeam_BTN, "返回", (Action)EditBack_BTN),
            1 => ("保存", EditBack_BTN, "预设", SaveTeam_BTN),
            _ => ("编辑", Edit_BTN, "预设", SaveTeam_BTN),
        };
        Caption(Edit, edit, editAction);
        Caption(YC, yc, ycAction);
    }

    private static void Caption(Button b, string caption, Action action)
    {
        b.OnClick.RemoveAllListeners();
        b.OnClick.AddListener(action);
        if (b.SceneObject.Find("Text")?.GetComponent<Text>() is { } t)
            t.Value = caption;
    }

    /// <summary>Draws the six slot cards from the lineup.</summary>
    public void SetBattleRole()
    {
        for (int i = 0; i < _slots.Count; i++)
            DrawSlot(i);
    }

    private void DrawSlot(int i)
    {
        int id = i < Lineup.Count ? Lineup[i] : -1;
        if (id < 0 || id >= M.BaseRoleList.Count)
            _slots[i].BeginClear();
        else
            _slots[i].BeginSet(M.BaseRoleList[id], SceneObject, false);
    }

    /// <summary>The follower grid in mode <paramref name="jn"/> (1 edit, 2 view).</summary>
    public void RoleSet(int jn)
    {
        jm = jn;
        changeNum = -1;
        oldry = 0;
        ClearGrids();
        M.CommonPreList.TryGetValue(CardTemplate, out RoleObj);
        int n = M.SoloRoleList.Count;
        _roles = new GridWindow<RoleUI>(4, 4, NewRoleCard, c => Scene.Destroy(c.SceneObject));
        _roles.Rebuild(RoleObj is null ? 0 : n);
        Size(n / 4 * 285f + 280f);
    }

    /// <summary>The preset grid.</summary>
    public void TeamSet()
    {
        jm = 0;
        oldry = 0;
        ClearGrids();
        M.CommonPreList.TryGetValue(PresetTemplate, out RoleObj);
        int n = M.playerData.GD.TRl.Count;
        _teams = new GridWindow<TeamUI>(2, 4, NewTeamCard, c => Scene.Destroy(c.SceneObject));
        _teams.Rebuild(RoleObj is null ? 0 : n);
        Size(n / 2 * 360f + 350f);
    }

    private void ClearGrids()
    {
        _roles?.Clear();
        _teams?.Clear();
        _roles = null;
        _teams = null;
    }

    private void Size(float height)
    {
        RoleListTra.SizeDelta = new Vector2(850f, height);
        RoleListTra.SceneObject.LocalPosition = new Vector3(GridX, GridTop, 0f);
    }

    public static Vector3 RoleCardPosition(int i) => new(i % 4 * 215f - 320f, -(i / 4) * 285f, 0f);

    public static Vector3 TeamCardPosition(int i) => new(i % 2 == 0 ? -215f : 215f, -(i / 2) * 360f, 0f);

    private RoleUI NewRoleCard(int i)
    {
        var obj = Scene.Instantiate(RoleObj!, RoleListTra.SceneObject);
        obj.LocalPosition = RoleCardPosition(i);
        var card = obj.GetComponent<RoleUI>()!;
        card.BeginSet(M.SoloRoleList[i], SceneObject, true);
        return card;
    }

    private TeamUI NewTeamCard(int i)
    {
        var obj = Scene.Instantiate(RoleObj!, RoleListTra.SceneObject);
        obj.LocalPosition = TeamCardPosition(i);
        var card = obj.GetComponent<TeamUI>()!;
        card.BeginSet(M.playerData.GD.TRl[i], this);
        return card;
    }

    private int FirstRow(float pitch) => GridWindow<RoleUI>.RowAt(RoleListTra.SceneObject.LocalPosition.Y, ScrollOrigin, pitch);

    /// <summary>The grid's scroll: the window of cards moved to the rows shown.</summary>
    public void ResetList()
    {
        if (jm == 0)
            ResetTeamList();
        else
            ResetRoleList();
    }

    public void ResetRoleList()
    {
        if (_roles is null)
            return;
        _roles.MoveTo(FirstRow(285f));
        oldry = _roles.FirstRow;
    }

    public void ResetTeamList()
    {
        if (_teams is null)
            return;
        _teams.MoveTo(FirstRow(360f));
        oldry = _teams.FirstRow;
    }

    public void Edit_BTN()
    {
        RoleSet(1);
        Buttons(1);
    }

    public void EditBack_BTN()
    {
        RoleSet(2);
        MaskUI.SetActive(false);
        Buttons(2);
    }

    /// <summary>Presets mode; a changed lineup is sent first, so that an overwrite stores the lineup shown.</summary>
    public void SaveTeam_BTN()
    {
        MaskUI.SetActive(false);
        if (Changed())
            SaveTeam();
        TeamSet();
        Buttons(0);
    }

    /// <summary>
    /// Whether the lineup differs from the one the screen opened with, or from the one the server last accepted
    /// (a lineup sent and then moved back still has to reach the server).
    /// </summary>
    public bool Changed() => !Lineup.SequenceEqual(OldBRl) || !Lineup.SequenceEqual(_accepted);

    /// <summary>Sends the lineup when it changed.</summary>
    public void SaveTeam()
    {
        if (!Changed())
            return;
        var sent = Lineup.ToList();
        StartRoutine(M.ServerAction(Messages.LineupSave.Put(new Team { Oids = { sent } }), () =>
        {
            _accepted = sent;
            M.OnlyChangeBattlrAffix();
        }));
    }

    /// <summary>Slot <paramref name="i"/> tapped: selects it in edit mode, else opens its follower's sheet.</summary>
    public void BattleRole_BTN(int i)
    {
        if (jm == 1)
        {
            if (MaskUI.ActiveSelf && i == changeNum)
            {
                changeNum = -1;
                MaskUI.SetActive(false);
            }
            else
            {
                changeNum = i;
                TransMaskUI(i);
            }
            return;
        }
        int id = i < Lineup.Count ? Lineup[i] : -1;
        if (id >= 0 && id < M.BaseRoleList.Count && IsDown && RD is not null)
            RD.Role_BTN_Detais(M.BaseRoleList[id]);
    }

    /// <summary>Puts the marker on slot <paramref name="i"/>.</summary>
    public void TransMaskUI(int i)
    {
        if (i < 0 || i >= _slots.Count)
            return;
        MaskUI.Position = _slots[i].SceneObject.Position;
        MaskUI.SetActive(true);
    }

    /// <summary>Moves follower <paramref name="rid"/> into the selected slot (out of any slot it held).</summary>
    public void ChangeBattleRole(int rid)
    {
        if (changeNum < 0 || changeNum >= Lineup.Count || Lineup[changeNum] == rid)
            return;
        for (int i = 0; i < Records.LineupSlots && i < Lineup.Count; i++)
        {
            if (Lineup[i] == rid)
            {
                Lineup[i] = -1;
                if (i < _slots.Count)
                    _slots[i].BeginClear();
            }
        }
        Lineup[changeNum] = rid;
        if (changeNum < _slots.Count)
            DrawSlot(changeNum);
        if (_roles is not null)
        {
            int b = Math.Max(0, FirstRow(285f));
            _roles.Rebuild(_roles.Count, b);
            oldry = _roles.FirstRow;
        }
    }

    /// <summary>Leaves the screen, first sending a changed lineup and staying open when it is refused.</summary>
    public void Back_BTN()
    {
        var m = M;
        if (!IsDown)
        {
            m.NewTips(TooFastTip);
            return;
        }
        if (!Changed())
        {
            Close();
            return;
        }
        StartRoutine(m.ServerAction(Messages.LineupSave.Put(new Team { Oids = { Lineup } }), () =>
        {
            m.OnlyChangeBattlrAffix();
            m.SoloRoleList.Sort((a, b) => b.Cp.CompareTo(a.Cp));
            Close();
        }));
    }

    private void Close()
    {
        var m = M;
        m.NewSound(Manage.ClickSound);
        RD?.OverDelete();
        Scene.Destroy(SceneObject);
        m.player_state = 0;
    }

    /// <summary>Stores the lineup as a new preset.</summary>
    public void StoreTeam_BTN()
    {
        var m = M;
        if (m.netjg == 4)
        {
            m.NewTips(StoreTooFastTip);
            return;
        }
        var presets = m.playerData.GD.TRl;
        if (presets.Count >= Records.MaxPresets)
        {
            m.NewTips(PresetLimitTip);
            return;
        }
        var team = new Team { Oids = { Lineup } };
        StartRoutine(m.ServerAction(Messages.TeamStore.Put(team), () =>
        {
            presets.Add(team);
            TeamSet();
        }));
    }

    /// <summary>The position of <paramref name="st"/> in the presets by identity; −1 (and the tip) when it is gone.</summary>
    public int PresetPosition(Team st)
    {
        int p = IndexOf(st);
        if (p < 0)
            M.NewTips(PresetMissingTip);
        return p;
    }

    // By identity: presets with the same name and followers are equal as messages.
    private static int IndexOf(Team st)
    {
        var presets = M.playerData.GD.TRl;
        for (int i = 0; i < presets.Count; i++)
        {
            if (ReferenceEquals(presets[i], st))
                return i;
        }
        return -1;
    }

    /// <summary>Renames preset <paramref name="card"/> to <paramref name="name"/> (7/1).</summary>
    public void RenamePreset(TeamUI card, string name)
    {
        var m = M;
        if (card.ST is not { } st)
            return;
        if (name.Length == 0)
        {
            m.NewTips(NoNameTip);
            return;
        }
        if (!m.JiaoYan(name))
            return;
        int p = PresetPosition(st);
        if (p < 0)
            return;
        StartRoutine(m.ServerAction(Messages.TeamRename.Put(new Team { Nme = name, Oids = { p } }), () =>
        {
            st.Nme = name;
            if (Component.Exists(card))
                card.TeamName.Value = name;
            ChangeNameObj.SetActive(false);
        }));
    }

    /// <summary>Deletes preset <paramref name="card"/> after a confirm (7/3, the field's text as the name).</summary>
    public void DeletePreset(TeamUI card, string field)
    {
        var m = M;
        if (card.ST is not { } st)
            return;
        m.NewConfirm(DeleteQuestion, () =>
        {
            int p = PresetPosition(st);
            if (p < 0)
                return;
            StartRoutine(m.ServerAction(Messages.TeamDelete.Put(new Team { Nme = field, Oids = { p } }), () =>
            {
                ChangeNameObj.SetActive(false);
                if (IndexOf(st) is var at and >= 0)
                    m.playerData.GD.TRl.RemoveAt(at);
                TeamSet();
                ResetList();
            }));
        });
    }

    /// <summary>Overwrites preset <paramref name="card"/> with the lineup (7/5).</summary>
    public void CoverPreset(TeamUI card)
    {
        if (card.ST is not { } st)
            return;
        int p = PresetPosition(st);
        if (p < 0)
            return;
        StartRoutine(M.ServerAction(Messages.TeamOverwrite.Put(new Team { Oids = { p } }), () =>
        {
            st.Oids.Clear();
            st.Oids.AddRange(Lineup.Take(Records.LineupSlots));
            if (Component.Exists(card))
                card.BeginSet(st, this);
        }));
    }

    /// <summary>Applies preset <paramref name="card"/> to the lineup (7/2).</summary>
    public void ApplyPreset(TeamUI card)
    {
        if (card.ST is not { } st)
            return;
        var ids = st.Oids.ToList();
        StartRoutine(M.ServerAction(Messages.LineupSave.Put(new Team { Oids = { ids } }), () =>
        {
            _accepted = ids;
            M.ChangeBattleRole(ids);
            SetBattleRole();
        }));
    }
}
