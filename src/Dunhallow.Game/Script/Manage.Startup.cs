using System.Collections;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Google.Protobuf;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;
using Dunhallow.Proto;

namespace Dunhallow.Game;

// The start-up sequence: run once after the start scene hands over, and again after each re-login
// (without the content steps, which fill the tables once per run of the app).
public partial class Manage
{
    public const string IntroLine = "野兽终于退去了，Dunhallow被严重破坏，去议事厅看看还有什么人吧。";

    /// <summary>Target frame rate of the game.</summary>
    public const int FrameRate = 60;

    private RoutineHandle? _loadRoutine;
    private RoutineHandle? _cameraRoutine;

    /// <summary>
    /// Starts the game for the platform account: defaults, the rewarded-video manager and the loading
    /// sequence. A re-login first stops what the previous start still runs.
    /// </summary>
    public void BeginStart(string? tapid, string? kid, string? mackey, bool xin)
    {
        StopStarted(ref _loadRoutine);
        StopStarted(ref _cameraRoutine);
        StopStarted(ref _loginRoutine);
        datapath = DataFolder ?? DefaultDataFolder();
        RevConfig = new RevManage();
        RevConfig.Begin();
        TeamRoleAffix = new List<TwoVaue>();
        MaxLevel = 30;
        WorldLevel = 30;
        uptim = 0;
        Clock.RunInBackground = true;
        Clock.TargetFrameRate = FrameRate;
        MoveSpeed = 1;
        CardBonus = [0, 0, 0, 0, 0, 0, 0];
        isbattle = false;
        begin = false;
        MM = Settings.ClientCode;
        TapID = tapid;
        Kid = kid;
        MacKey = mackey;
        MapBlock = new Dictionary<(int, int), SceneObject>();
        loadHandles = new List<AssetLoad>();
        _loadRoutine = StartRoutine(LoadVaultry(kid, mackey, xin));
    }

    /// <summary>The user's local application data folder for the game, made when missing.</summary>
    private static string DefaultDataFolder() =>
        Directory.CreateDirectory(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Dunhallow")).FullName;

    /// <summary>The loading sequence: content, cache, login, record, followers, tasks, map.</summary>
    public IEnumerator LoadVaultry(string? kid, string? mackey, bool xin)
    {
        is_fb = -1;
        var bar = FindChild(StarCanvasTra, "StarPanel/JDT/JD")?.GetComponent<Image>();
        var caption = FindChild(StarCanvasTra, "StarPanel/JDT/JD/T")?.GetComponent<Text>();
        SetFill(bar, 0f);
        if (xin)
            yield return LoadContentSteps();
        var hashs = LoadDataCache();
        if (caption is not null)
            caption.Value = "获取玩家信息";
        online = false;
        float c = 0.5f;
        ServerStar(kid, mackey, hashs);
        while (!online)
        {
            if (c < 0.8f)
            {
                c += Clock.DeltaTime * 0.1f;
                SetFill(bar, c);
            }
            yield return null;
        }
        SetFill(bar, 0.85f);
        if (!TakeRecord())
            yield break;
        yield return null;
        AcceptTaskList = new Dictionary<int, TaskData>();
        foreach (var accept in playerData.GD.Actask.ToList())
            yield return AddAcceptTask(accept.Id, false);
        var (bx, by) = BlockOf(PlayerTra?.Position ?? default);
        SetFill(bar, 0.9f);
        yield return LoadMaBlock(bx, by);
        SetFill(bar, 1f);
        LoadNewMap(playerData.GD.MapID);
        SetTaskTrack();
        SetActive(FindChild(StarCanvasTra, "StarPanel/JDT"), false);
        _loadRoutine = null;
        _cameraRoutine = StartRoutine(StarCamer());
    }

    /// <summary>
    /// Pads the record, builds the follower models and places the player. A record that cannot be
    /// taken in tells the player and drops the link, so the start-up does not stand still.
    /// </summary>
    private bool TakeRecord()
    {
        try
        {
            PadRecord(playerData);
            GiftUpdate();
            OnlyChangeBattlrAffix();
            var gd = playerData.GD;
            if (PlayerTra is not null)
                PlayerTra.Position = new Vector3(gd.PlayerX, gd.PlayerY, -1f);
            OnlyCamerToPlayer();
            BeginLoad();
            return true;
        }
        catch (Exception e)
        {
            LoginBroken(e);
            return false;
        }
    }

    /// <summary>The block under a world point: each coordinate / 10.24, rounded half to even.</summary>
    public static (int X, int Y) BlockOf(Vector3 p) =>
        ((int)Math.Round((double)(p.X / 10.24f), MidpointRounding.ToEven),
         (int)Math.Round((double)(p.Y / 10.24f), MidpointRounding.ToEven));

    /// <summary>
    /// Pads a fresh login record to the sizes of the loaded tables: entries only, never rows.
    /// Throws <see cref="InvalidDataException"/> for a record that lacks the rows it must carry.
    /// </summary>
    public void PadRecord(PlayerData pd)
    {
        var gd = pd.GD ?? throw new InvalidDataException("the record has no GameData");
        if (gd.OtherData.Count < 5)
            throw new InvalidDataException($"the record has {gd.OtherData.Count} OtherData rows, at least 5 are needed");
        pd.RL ??= new RoleList();
        for (int i = 0; i < 100; i++)
            gd.Taskl.Add(0);
        PadRow(gd.OtherData[0], ItemList.Count);
        PadRow(gd.OtherData[1], FWList.Count);
        PadRow(gd.OtherData[2], ChengJiuList.Count);
        PadRow(gd.OtherData[3], CarList.Count);
        PadRow(gd.OtherData[4], 10);
        while (gd.Recips.Count < MealList.Count)
            gd.Recips.Add(false);
        while (pd.RL.Rl.Count < RoleList.Count)
        {
            var role = new Role();
            role.Base.Add(0);
            role.Base.Add(0);
            for (int k = 0; k < 10; k++)
                role.Euips.Add(new Euip { Id = -1 });
            pd.RL.Rl.Add(role);
        }
    }

    private static void PadRow(Int32Array row, int count)
    {
        while (row.Vl.Count < count)
            row.Vl.Add(0);
    }

    /// <summary>Builds the follower models and resets the per-login state.</summary>
    public void BeginLoad()
    {
        NewGameClear();
        NewMusic(MainMusic, "星光平原");
        SetActive(SpeakObj, false);
        SetActive(ConfirmObj, false);
        LoadConfig();
        LoadRevCD();
        for (int i = 0; i <= 4; i++)
            OnlyChangeCuree(i, 0);
        SoloRoleList = new List<SoloRole>();
        BaseRoleList = new List<SoloRole>();
        var roles = playerData.RL.Rl;
        for (int i = 0; i < roles.Count; i++)
            BaseRoleList.Add(new SoloRole(roles[i], i));
        foreach (var role in BaseRoleList)
        {
            if (role.R.Base.Count > 1 && role.R.Base[1] > 0)
                SoloRoleList.Add(role);
        }
        SoloRoleList.Sort((a, b) => b.Cp.CompareTo(a.Cp));
        player_state = 0;
    }

    /// <summary>Resets the dungeon and dialogue state.</summary>
    public void NewGameClear()
    {
        ztlist = [0, 0, 0, 0, 0, 0, 0, 0, 0];
        is_fb = -1;
        if (TaskTrackTxt is not null)
            TaskTrackTxt.Value = "";
        maptim = 0;
        FBHidLv = 0;
    }

    /// <summary>
    /// The opening camera move; on the very first run it also accepts task 0 and plays the intro line
    /// before the game counts as started.
    /// </summary>
    public IEnumerator StarCamer()
    {
        SetActive(StarCanvasTra, true);
        var panel = FindChild(StarCanvasTra, "StarPanel")?.GetComponent<Image>();
        if (panel is not null)
            panel.Sprite = null;
        var camera = MainCamerTra?.GetComponent<Camera>();
        float size = 10f;
        float a = 1f;
        while (true)
        {
            if (panel is not null)
                panel.Color = new Color(1f, 1f, 1f, a);
            size -= 4f * Clock.DeltaTime;
            a -= 0.8f * Clock.DeltaTime;
            if (camera is not null)
                camera.OrthographicSize = size;
            if (size < 5.1f)
                break;
            yield return null;
        }
        if (camera is not null)
            camera.OrthographicSize = 5f;
        SetActive(StarCanvasTra, false);
        if (playerData.GD.Taskl[0] <= 0)
        {
            player_state = 1;
            var put = Messages.TaskAccept.Put(new Int32Array { Vl = { 0 } });
            NewAcceptTask(0);
            netjg = 4;
            GetNet(put);
            bool replied = false;
            yield return WaitReply(r => replied = r);
            if (!replied)
            {
                _cameraRoutine = null;
                yield break;
            }
            yield return AddAcceptTask(0, true);
            XianShi(FieldCanvasTra?.GetComponent<PanelGroup>());
            NewSpeak(IntroLine, "系统：", new List<int[]>());
        }
        RevConfig?.RequestPermissions();
        player_state = 0;
        begin = true;
        _cameraRoutine = null;
    }
}
