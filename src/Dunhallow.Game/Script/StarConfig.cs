using System.Collections;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Game.Platform;

namespace Dunhallow.Game;

/// <summary>
/// The start scene: privacy consent, platform login, the compliance check, then the load of the main
/// scene and the hand-over to <see cref="Manage.BeginStart"/>.
/// <para>Its template binds (all required): <see cref="A"/> the start panel, hidden when the compliance check
/// passes, with the status line <see cref="Lable"/>, the start button <see cref="YSZCBTN"/> and the consent tick
/// <see cref="IsOkObj"/>; <see cref="YSZC"/> the privacy policy panel; <see cref="B"/> the loading panel shown
/// when the check passes, with the bar <see cref="JD"/>. The template's buttons call <see cref="BeginBTN"/>,
/// <see cref="OutBTN"/> (withdraw the consent), <see cref="IsOkBTN"/> (agree) and <see cref="IsNoBTN"/> (disagree).</para>
/// </summary>
public class StarConfig : Component
{
    public const string ConsentFile = "/yszc";
    public const string LoginScope = "public_profile";

    /// <summary>The main scene's template, loaded in place of the start scene.</summary>
    public const string MainSceneKey = "Assets/Scenes/Main.castwork";

    public Image JD = null!;
    public string TapID = "";
    public string Kid = "";
    public string MacKey = "";
    public string TapName = "";
    public SceneObject A = null!;
    public SceneObject B = null!;
    public SceneObject IsOkObj = null!;
    public SceneObject YSZC = null!;
    public SceneObject YSZCBTN = null!;
    public Text Lable = null!;
    public bool isok;

    /// <summary>The platform SDK; a local one over the data folder when the host gives none.</summary>
    public IPlatformSdk? Sdk;

    /// <summary>The game's registration on the platform; read from the data folder when the host gives none.</summary>
    public PlatformSettings? Settings;

    /// <summary>The app's persistent data folder; the default one when the host gives none.</summary>
    public string DataFolder = "";

    /// <summary>Where the game server is, handed to the manager; the defaults when the host gives none.</summary>
    public ClientSettings? LinkSettings;

    /// <summary>The login sessions of the local platform; the host shares them with the embedded server, which accepts only these.</summary>
    public LocalSessionTokens SessionTokens = new();

    protected override void Start()
    {
        if (DataFolder.Length == 0)
            DataFolder = Engine.Hosting.DataFolder.Resolve().Path;
        Sdk ??= new LocalPlatformSdk(DataFolder, SessionTokens);
        if (Settings is null)
        {
            try
            {
                Settings = PlatformSettings.Load(DataFolder);
            }
            catch (InvalidDataException e)
            {
                Log.Error(e.Message);
                Settings = new PlatformSettings();
            }
        }
        isok = ReadConsent(DataFolder + ConsentFile);
        IsOkObj.SetActive(isok);
        YSZCBTN.SetActive(true);
        YSZC.SetActive(false);
    }

    /// <summary>Consent counts only when the file's whole text is "True".</summary>
    public static bool ReadConsent(string path)
    {
        try
        {
            return File.Exists(path) && File.ReadAllText(path) == "True";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private void WriteConsent(bool given) =>
        LocalFile.WriteAtomic(DataFolder + ConsentFile, given ? "True" : "False");

    public void BeginBTN()
    {
        if (!isok)
        {
            YSZC.SetActive(true);
            return;
        }
        YSZCBTN.SetActive(false);
        StartRoutine("Begin", Begin());
    }

    public void IsOkBTN()
    {
        isok = true;
        IsOkObj.SetActive(true);
        YSZC.SetActive(false);
        WriteConsent(true);
    }

    public void IsNoBTN()
    {
        isok = false;
        IsOkObj.SetActive(false);
        YSZC.SetActive(false);
        WriteConsent(false);
    }

    public void OutBTN()
    {
        isok = false;
        IsOkObj.SetActive(false);
        WriteConsent(false);
        Sdk?.ExitCompliance();
        Sdk?.Logout();
    }

    public void SaveTSZC()
    {
    }

    private void Status(string text)
    {
        Lable.Value = text;
    }

    /// <summary>Initialises the SDK and registers the compliance callback.</summary>
    public void BeginLoad()
    {
        Status("开始初始化");
        try
        {
            Sdk ??= new LocalPlatformSdk(DataFolder, SessionTokens);
            Sdk.Init((Settings ?? new PlatformSettings()).ToOptions(), PlatformSettings.Compliance);
            Sdk.RegisterComplianceCallback(OnCompliance);
            Status("初始化成功");
        }
        catch (Exception e)
        {
            TapID = "";
            Kid = "";
            MacKey = "";
            Status("初始化失败 " + e.Message);
        }
    }

    /// <summary>The platform login: SDK start, the current account or a login, then the compliance check.</summary>
    public IEnumerator Begin()
    {
        BeginLoad();
        Status("登录中...");
        var sdk = Sdk!;
        PlatformAccount? account = null;
        string? failure = null;
        var current = sdk.GetCurrentAccount();
        yield return current;
        if (current.IsCompletedSuccessfully)
        {
            Status("准备完成");
            account = current.Result;
            if (account is not null)
            {
                Status("用户已登录，用户名: " + account.Name);
            }
            else
            {
                var login = sdk.Login([LoginScope]);
                yield return login;
                if (login.IsCompletedSuccessfully)
                {
                    account = login.Result;
                    Status("登录成功，当前用户 ID：" + account.Name);
                }
                else
                {
                    failure = FailureOf(login);
                }
            }
        }
        else
        {
            failure = FailureOf(current);
        }

        if (account is null)
        {
            TapID = "";
            Log.Info("获取用户信息失败 " + (failure ?? "no account"));
            // Let the player try again instead of leaving the start screen without a way on.
            Status("获取用户信息失败");
            YSZCBTN.SetActive(true);
            yield break;
        }
        TapID = account.UnionId;
        Kid = account.AccessToken.Kid;
        MacKey = account.AccessToken.MacKey;
        TapName = account.Name;
        sdk.StartCompliance(TapID);
    }

    private static string FailureOf(Task task) =>
        task.Exception?.GetBaseException().Message ?? (task.IsCanceled ? "canceled" : "failed");

    /// <summary>The outcome of the compliance check.</summary>
    public void OnCompliance(int code, string message)
    {
        switch (code)
        {
            case ComplianceCode.Passed:
                LoginOK();
                break;
            case ComplianceCode.InvalidCredential:
                Status("防沉迷认证凭证无效");
                break;
            case ComplianceCode.SwitchAccount:
                Status("切换账号");
                break;
            case ComplianceCode.AgeLimit:
                Status("年龄不符，无法进入游戏");
                break;
            case ComplianceCode.NetworkError:
                Status("网络异常！");
                break;
            case ComplianceCode.RealNameClosed:
                Sdk?.Logout();
                Status("关闭了实名窗口");
                break;
            default:
                Log.Info("其他可选回调");
                break;
        }
    }

    public void LoginOK()
    {
        A.SetActive(false);
        B.SetActive(true);
        StartRoutine("LoadAsyncScene", LoadAsyncScene());
    }

    /// <summary>The bar's fill for a scene-load progress (0 to 0.9 while loading).</summary>
    public static float BarFill(float progress) => Math.Clamp(progress / 0.9f, 0f, 1f);

    /// <summary>
    /// Loads the main scene's template in place of the start scene, with the bar, then hands over to
    /// the manager and destroys this object (which alone outlives the start scene's other roots).
    /// </summary>
    public IEnumerator LoadAsyncScene()
    {
        var scene = Scene;
        var startRoots = scene.Roots.Where(r => r != SceneObject).ToList();
        var load = scene.Assets.Load<LayoutTemplate>(MainSceneKey);
        while (!load.IsDone)
        {
            SetBar(BarFill(0f));
            yield return null;
        }
        if (!load.Succeeded || load.Result is null)
        {
            Log.Error("场景未找到 " + MainSceneKey + ": " + load.Error);
            Status("场景未找到");
            load.Release();
            yield break;
        }
        SetBar(BarFill(0.9f));
        SceneObject main;
        try
        {
            main = scene.Instantiate(load.Result);
        }
        catch (TemplateException e)
        {
            // Nothing of a broken main scene is left; the start screen stays with its status.
            Log.Error("场景未找到 " + e.Message);
            Status("场景未找到");
            load.Release();
            yield break;
        }
        // A scene's root keeps its own name ("Manage"), so that "/Manage" finds it.
        main.Name = load.Result.Root.Name;
        load.Release();
        foreach (var root in startRoots)
            scene.Destroy(root);

        var manage = main.GetComponentInChildren<Manage>(includeInactive: true) ?? Manage.Instance;
        manage.ServerID = 1;
        manage.TapName = TapName;
        if (DataFolder.Length > 0)
            manage.DataFolder ??= DataFolder;
        manage.LinkSettings ??= LinkSettings;
        manage.SessionTokens ??= SessionTokens;
        manage.BeginStart(TapID, Kid, MacKey, true);
        scene.Destroy(SceneObject);
    }

    private void SetBar(float fill)
    {
        JD.FillAmount = fill;
    }
}
