using System.Collections;
using System.Globalization;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Microsoft.Xna.Framework;

namespace Dunhallow.Game;

/// <summary>
/// The battle screen's controller and the only way into a battle (<see cref="BeginSet"/>): one enemy
/// fighter per slot of the enemy group layout, one follower fighter per living member of the lineup. The
/// fighters act by themselves; the player may drag a follower to a new spot and watch the damage per
/// second. The battle ends once (<see cref="Back_BTN"/>) when the last enemy or the last follower falls.
/// <para>Fallen fighters stay in <see cref="EEList"/> and <see cref="REList"/> until the start of the
/// controller's next frame, so that no loop over a list loses its place; every loop skips the fallen.</para>
/// </summary>
public partial class Battle : Component
{
    public const string RoleEventName = "RoleEvent";
    public const string TxtName = "Txt";
    public const string FloatTxtName = "FloatTxt";

    /// <summary>Physics mask of the follower fighters' colliders (layer 8).</summary>
    public const int RoleMask = 1 << 8;

    /// <summary>The battle area the drag arrow may point into.</summary>
    public const float DragMinX = -102.35f;
    public const float DragMaxX = -97.65f;
    public const float DragMinY = -4.5f;
    public const float DragMaxY = 0f;

    private static readonly Color DragColor = new(0.4f, 0.6f, 1f, 0.5f);

    public bool isDown;
    public SpriteRenderer? Instruct;
    public SceneObject? RoleListTra;
    public SceneObject? EnemyTra;
    public SceneObject? FloorTxtTra;

    /// <summary>The floating texts' own generator, so that where they float never changes a fight's rolls.</summary>
    public GameRandom Drift { get; set; } = new(7);
    public SceneObject? BattleNMEs;
    public SceneObject? EffectTra;
    public SceneObject? InstructTra;
    public SceneObject? DownRoleTra;

    /// <summary>Every follower fighter, in creation order; never shrinks.</summary>
    public List<RoleEvent> REALL = new();

    /// <summary>Every enemy fighter, in layout order; never shrinks.</summary>
    public List<EnemyEvent> EEALL = new();

    /// <summary>The followers still standing.</summary>
    public List<RoleEvent> REList = new();

    /// <summary>The enemies still standing.</summary>
    public List<EnemyEvent> EEList = new();

    public bool begin;
    public LayoutTemplate? RoleEvent;
    public LayoutTemplate? FloatTxt;
    public int BattleLv;
    public int TJLv;
    public int[] IDS = [];

    /// <summary>Condition flags reported with a win; [4] holds the largest single hit on an enemy.</summary>
    public int[] Tjs = [0, 0, 0, 1, 0];

    /// <summary>Seconds since the battle screen was created.</summary>
    public float BattleTime;

    public bool worldboss;

    /// <summary>Minimum affix count of dropped equipment, reported with a win.</summary>
    public int Minafx;

    /// <summary>Reported with a win as <c>BattleToServers.More</c>.</summary>
    public int More;

    /// <summary>Elite fight.</summary>
    public bool JY;

    /// <summary>The caller's completion action, run on a win.</summary>
    public Action? UA;

    /// <summary>The end has begun.</summary>
    public bool over;

    public SceneObject? DpsObj;
    public bool dpsTj;
    public List<Image> DpsFill = new();
    public List<Text> DpsText = new();

    /// <summary>The outcome once the end has begun: true won, false lost.</summary>
    public bool? Won { get; private set; }

    protected override void Awake()
    {
        Tjs = [0, 0, 0, 1, 0];
    }

    /// <summary>
    /// Sets the battle up against enemies <paramref name="ids"/> (one per slot of layout <paramref name="type"/>)
    /// at level <paramref name="lv"/>. <paramref name="ua"/> runs on a win; <paramref name="hp"/> and
    /// <paramref name="att"/> boost the enemies (an <paramref name="hp"/> above 20 makes an elite fight);
    /// <paramref name="wb"/> makes a world-boss fight.
    /// </summary>
    public void BeginSet(int[] ids, int lv, byte type, Action ua, int hp, int att, bool wb, int tjLv, int minafx, int more)
    {
        var m = Manage.Instance;
        Minafx = minafx;
        More = more;
        TJLv = Math.Max(tjLv, m.FBHidLv);
        m.isbattle = true;
        JY = hp > 20;
        worldboss = wb;
        if (m.MainLight is not null)
            m.MainLight.Color = Color.White;

        dpsTj = false;
        DpsObj?.SetActive(false);
        over = false;
        Won = null;
        IDS = ids;
        UA = ua;

        BattleLv = lv;
        RoleEvent = Template(m, RoleEventName);
        m.player_state = 1;
        ClearArrow();

        EEList = new List<EnemyEvent>();
        EEALL = new List<EnemyEvent>();
        var txt = Template(m, TxtName);
        FloatTxt = Template(m, FloatTxtName);
        if (!m.EnemyTeamType.TryGetValue(type, out var layoutTemplate))
            Log.Error(string.Format(CultureInfo.InvariantCulture, "敌人阵型 {0} 不存在", type));
        else if (TryInstantiate(layoutTemplate, EnemyTra) is { } layout)
            SetEnemies(layout, ids, lv, hp, att, txt);

        REList = new List<RoleEvent>();
        REALL = new List<RoleEvent>();
        SetRoles(m, lv);
        foreach (var re in REList)
            re.BeginSkill();
        foreach (var re in REList)
            re.UpDataAttribute();

        for (int r = 0; r < DpsFill.Count; r++)
        {
            bool shown = r < REALL.Count;
            DpsFill[r]?.SceneObject.SetActive(shown);
            if (r < DpsText.Count && DpsText[r] is { } label)
            {
                label.SceneObject.SetActive(shown);
                if (shown)
                    label.Value = REALL[r].SR.GetZYN() + " 0/s";
            }
        }

        if (REList.Count == 0)
        {
            Back_BTN(false);
        }
        else if (EEList.Count == 0)
        {
            Log.Error("战斗没有敌人");
            Back_BTN(false);
        }

        begin = true;
    }

    /// <summary>A copy of <paramref name="template"/> under <paramref name="parent"/>; null, logged, when the template does not fit.</summary>
    private SceneObject? TryInstantiate(LayoutTemplate template, SceneObject? parent)
    {
        if (parent is null)
            return null;
        try
        {
            return Scene.Instantiate(template, parent);
        }
        catch (TemplateException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    private static LayoutTemplate? Template(Manage m, string name)
    {
        if (m.CommonPreList.TryGetValue(name, out var t))
            return t;
        Log.Error("castwork 缺少模板: " + name);
        return null;
    }

    /// <summary>One enemy per child of the layout; children beyond the ids stay empty and hidden.</summary>
    private void SetEnemies(SceneObject layout, int[] ids, int lv, int hp, int att, LayoutTemplate? txt)
    {
        var m = Manage.Instance;
        if (ids.Length < layout.ChildCount)
            Log.Error(string.Format(CultureInfo.InvariantCulture, "敌人阵型有 {0} 个位置，只给了 {1} 个敌人", layout.ChildCount, ids.Length));
        for (int i = 0; i < layout.ChildCount; i++)
        {
            var slot = layout.GetChild(i);
            var ee = slot.GetComponent<EnemyEvent>();
            if (ee is null || i >= ids.Length || (uint)ids[i] >= (uint)m.EnemyList.Count)
            {
                if (i < ids.Length)
                    GameLog.Missing("EnemyList", ids[i]);
                slot.SetActive(false);
                continue;
            }

            float s = slot.LocalScale.X;
            var p = slot.LocalPosition;
            var name = NewText(txt, s, new Vector3(100 * p.X, 100 * p.Y - 170 * s, 100 * p.Z - 1));
            var skill = NewText(txt, s, new Vector3(100 * p.X, 100 * p.Y - 220 * s, 100 * p.Z - 1));
            ee.BeginSet(ids[i], lv, name, this, hp, att, TJLv);
            ee.SkillStr = skill?.GetComponent<Text>();
            float w = worldboss ? -175 : -125;
            ee.BuffLayer = new List<Text>(6);
            for (int k = 0; k < 6; k++)
            {
                var count = NewText(txt, 1, new Vector3(100 * p.X + s * (40 * k - 140), 100 * p.Y + s * w, 100 * p.Z - 1));
                if (count?.GetComponent<Text>() is { } label)
                {
                    label.Value = "";
                    ee.BuffLayer.Add(label);
                }
            }

            EEList.Add(ee);
            EEALL.Add(ee);
        }
    }

    private SceneObject? NewText(LayoutTemplate? txt, float scale, Vector3 at)
    {
        if (txt is null || TryInstantiate(txt, BattleNMEs) is not { } o)
            return null;
        o.LocalScale = new Vector3(scale, scale, 1);
        o.LocalPosition = at;
        return o;
    }

    /// <summary>One follower per lineup position holding a follower who has not fallen; the others leave gaps.</summary>
    private void SetRoles(Manage m, int lv)
    {
        var lineup = m.playerData?.GD?.BRl?.Vl;
        if (lineup is null || RoleEvent is null || RoleListTra is null)
            return;
        for (int p = 0; p < lineup.Count; p++)
        {
            int id = lineup[p];
            if (id < 0 || id >= m.BaseRoleList.Count || m.BaseRoleList[id].die)
                continue;
            if (TryInstantiate(RoleEvent, RoleListTra) is not { } o)
                continue;
            o.LocalPosition = new Vector3(p % 3 * 3 - 3, p / 3 * -2.5f - 2, 0);
            var re = o.GetComponent<RoleEvent>();
            if (re is null)
            {
                Log.Error("RoleEvent 模板缺少 RoleEvent 组件");
                Scene.Destroy(o);
                continue;
            }

            re.BeginSet(m.BaseRoleList[id], this, lv);
            re.weizhi = REList.Count;
            REList.Add(re);
            REALL.Add(re);
        }
    }

    protected override void Update()
    {
        float dt = Clock.DeltaTime;
        BattleTime += dt;
        REList.RemoveAll(static r => r.die);
        EEList.RemoveAll(static e => e.die);

        if (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began)
        {
            var w = Input.ScreenToWorld(Scene, Input.GetTouch(0).Position);
            if (Scene.Physics.Raycast(new Vector2(w.X, w.Y), Vector2.Zero, 0f, RoleMask) is { } hit)
                IsDowRole(hit.SceneObject);
        }

        if (isDown && DownRoleTra is not null)
            Drag();

        if (dpsTj)
            RefreshDps();
    }

    /// <summary>The drag arrow from the follower to the pointer, clamped to the battle area; the drop sends the follower there.</summary>
    private void Drag()
    {
        var from = DownRoleTra!.Position;
        var (x, y) = DragPoint(Input.ScreenToWorld(Scene, Input.PointerPosition));
        if (InstructTra is not null)
        {
            InstructTra.Position = from;
            float dx = x - from.X;
            float dy = y - from.Y;
            InstructTra.Rotation = MathF.Atan2(dy, dx) * 57.29578f;
            if (Instruct is not null)
                Instruct.Size = new Vector2(MathF.Sqrt(dx * dx + dy * dy) * 1.92f, 1f);
        }

        if (Input.GetPointerUp(0))
        {
            isDown = false;
            ClearArrow();
            if (DownRoleTra.GetComponent<RoleEvent>() is { die: false } re)
                re.NewMove(x, y, 0);
        }
    }

    /// <summary>The point the drag arrow points at for a pointer at world point <paramref name="p"/>.</summary>
    public static (float X, float Y) DragPoint(Vector3 p) => (Math.Clamp(p.X, DragMinX, DragMaxX), Math.Clamp(p.Y, DragMinY, DragMaxY));

    private void RefreshDps()
    {
        float max = 0;
        foreach (var re in REALL)
            max = MathF.Max(max, re.AllDamage);
        for (int r = 0; r < REALL.Count; r++)
        {
            var re = REALL[r];
            if (r < DpsText.Count && DpsText[r] is { } label)
                label.Value = string.Format(CultureInfo.InvariantCulture, "{0} {1:F0}/s", re.SR.GetZYN(), re.AllDamage / BattleTime);
            if (r < DpsFill.Count && DpsFill[r] is { } bar)
                bar.FillAmount = max > 0 ? re.AllDamage / max : 0f;
        }
    }

    private void ClearArrow()
    {
        if (Instruct is not null)
            Instruct.Color = Color.Transparent;
    }

    /// <summary>Ends the battle once: called when the last enemy falls (won) or the last follower (lost).</summary>
    public void Back_BTN(bool win)
    {
        if (over)
            return;
        dpsTj = false;
        over = true;
        isDown = false;
        ClearArrow();
        Won = win;
        StartRoutine("BackAnmi", BackAnmi(win));
    }

    /// <summary>Starts a drag of the follower at <paramref name="node"/>, unless the battle is over.</summary>
    public void IsDowRole(SceneObject node)
    {
        if (over)
            return;
        isDown = true;
        if (Instruct is not null)
            Instruct.Color = DragColor;
        DownRoleTra = node;
    }

    /// <summary>Shows or hides the damage-per-second panel.</summary>
    public void OpenDPSStat()
    {
        dpsTj = !dpsTj;
        DpsObj?.SetActive(dpsTj);
    }

    /// <summary>A floating text at <paramref name="v3"/> (a fighter's local position).</summary>
    public void NewFloorTxt(Vector3 v3, string s)
    {
        if (FloatTxt is null || TryInstantiate(FloatTxt, FloorTxtTra) is not { } o)
            return;
        o.GetComponent<FloorTxt>()?.BeginSet(v3, s, Drift);
    }

    /// <summary>Moves <paramref name="t"/> straight towards <paramref name="end"/> at 40 units per second, then removes it.</summary>
    public IEnumerator FireEffectLS(SceneObject t, Vector3 end)
    {
        var dir = end - t.Position;
        if (dir != Vector3.Zero)
            dir = Vector3.Normalize(dir);
        while (t.Position.Y <= end.Y)
        {
            t.Position += 40 * Clock.DeltaTime * dir;
            yield return null;
        }

        t.Position = end;
        yield return Routine.Seconds(0.1f);
        Scene.Destroy(t);
    }

    /// <summary>
    /// The fold of a fighter's status effects: type 0 adds its total to its effect sum, type 10 gives a
    /// reflection entry {fj / 10, fj mod 10, total}; taunting records set <paramref name="tank"/>, effect 20 stuns.
    /// </summary>
    public static void BuffAdd(out int[] Effect, List<SoloBuff> sbl, out bool tank, out bool stop, out List<ThreeVaue> fjs)
    {
        Effect = new int[32];
        fjs = new List<ThreeVaue>();
        tank = false;
        stop = false;
        foreach (var sb in sbl)
        {
            var bd = sb.bd;
            if (bd.taunt)
                tank = true;
            if (bd.id == 20)
                stop = true;
            if (bd.type == 10)
                fjs.Add(new ThreeVaue((byte)(bd.fj / 10), bd.fj % 10, sb.allvalue));
            else if (bd.type == 0 && bd.fj < Effect.Length)
                Effect[bd.fj] += sb.allvalue;
        }
    }

    /// <summary>The first fighter of <paramref name="list"/> still standing, or null.</summary>
    public static T? FirstStanding<T>(List<T> list) where T : BattleFighter
    {
        foreach (var f in list)
        {
            if (f.Standing)
                return f;
        }

        return null;
    }

    public static bool AnyStanding<T>(List<T> list) where T : BattleFighter => FirstStanding(list) is not null;

    public static int CountStanding<T>(List<T> list) where T : BattleFighter
    {
        int n = 0;
        foreach (var f in list)
        {
            if (f.Standing)
                n++;
        }

        return n;
    }
}
