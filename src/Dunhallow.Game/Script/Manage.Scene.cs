using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Game;

// The scene anchors of the main scene and the start-up and frame state of the manager. The anchors
// are set by the scene and never assigned by game code; every use tolerates a missing one.
public partial class Manage
{
    public SceneObject? MainCamerTra;
    public SceneObject? PlayerTra;

    /// <summary>Field head-up display: "HeadUI/OnLinePoint", "HeadUI/PlayerName", "HeadUI/ZY", "HeadUI/MapName", "HeadUI/Time".</summary>
    public SceneObject? FieldCanvasTra;

    /// <summary>Parent of every screen loaded from a template.</summary>
    public SceneObject? LoadCanvasTra;

    /// <summary>Start canvas: "StarPanel", bar "StarPanel/JDT/JD" and its caption "StarPanel/JDT/JD/T".</summary>
    public SceneObject? StarCanvasTra;

    public SceneObject? FBTra;
    public SceneObject? MapBlockList;
    public SceneObject? MapEventTra;
    public SceneObject? RouteListTra;
    public SceneObject? FieldListTra;

    public SceneObject? TipObj;
    public SceneObject? SpeakObj;
    public SceneObject? ConfirmObj;

    /// <summary>The wait panel.</summary>
    public PanelGroup? PlanCG;

    public AudioSource? MainSound;
    public AudioSource? MainMusic;
    public GlobalLight2D? MainLight;
    public Text? TaskTrackTxt;
    public Text? ZBText;
    public SceneObject? MoreBTNObj;
    public List<SceneObject>? GiftList;

    /// <summary>Base of the local files; the app's persistent data folder.</summary>
    public string datapath = null!;

    /// <summary>The app's persistent data folder, given by the host before the start-up.</summary>
    public string? DataFolder;

    /// <summary>The game has fully started: position reports and clock ticks are on.</summary>
    public bool begin;

    /// <summary>Seconds since the last position report.</summary>
    public float uptim;

    /// <summary>Input and screen lock: 0 free, 1 busy, 2 the lineup screen.</summary>
    public byte player_state;

    /// <summary>Walk target of the last tap on open ground.</summary>
    public Vector3 TargetPoint;

    public int MaxLevel;
    public int WorldLevel;
    public bool isbattle;
    public RevManage? RevConfig;

    public Dictionary<int, TaskData> AcceptTaskList = null!;
    public List<int> CardBonus = null!;
    public float MoveSpeed;

    /// <summary>The descendant of <paramref name="root"/> at <paramref name="path"/>, or null.</summary>
    private static SceneObject? FindChild(SceneObject? root, string path) => root?.Find(path);

    private static void SetActive(SceneObject? obj, bool active) => obj?.SetActive(active);

    private static void SetText(SceneObject? root, string path, string text)
    {
        if (FindChild(root, path)?.GetComponent<Text>() is { } label)
            label.Value = text;
    }

    private static void SetImageColor(SceneObject? root, string path, Color color)
    {
        if (FindChild(root, path)?.GetComponent<Image>() is { } image)
            image.Color = color;
    }

    private static void SetFill(Image? bar, float fill)
    {
        if (bar is not null)
            bar.FillAmount = fill;
    }

    /// <summary>Sends the app to the background (the re-login dialog's Cancel).</summary>
    public void MoveTaskToBack() => Log.Info("应用转入后台");
}
