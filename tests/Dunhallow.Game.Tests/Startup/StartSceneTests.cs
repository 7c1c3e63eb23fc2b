/*
 * Drives the start screen from the consent question to the hand-over into the main scene.
 * StarConfig reads the consent file, and the begin button either opens the consent panel or runs
 * the platform steps: initialise, take the current account or log in, then start the compliance
 * check. A passed check swaps panel A for panel B and loads the main scene, which receives the
 * account through Manage. The tests press real buttons against a scripted SDK and a fake asset
 * store, and step frames by hand because login and loading run across frames.
 */
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Game.Platform;

namespace Dunhallow.Game.Tests.Startup;

public sealed class StartSceneTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly FakeAssetStore store = new();
    private readonly Scene scene;
    private readonly ScriptedPlatformSdk sdk = new();

    public StartSceneTests() => scene = new Scene(assets: store);

    public void Dispose() => folder.Dispose();

    /// <summary>The start scene's objects, bound and wired as its template does.</summary>
    private StarConfig NewStart(string? consent = null)
    {
        // Written before the component is created, so that its start-up finds the file; null
        // leaves whatever an earlier start in the same test stored.
        if (consent is not null)
            File.WriteAllText(folder.File("/yszc"), consent);
        var root = scene.CreateObject("StarConfig");
        var a = scene.CreateObject("A", root);
        var lable = scene.CreateObject("Lable", a).AddComponent<Text>();
        var begin = scene.CreateObject("BeginBTN", a);
        var tick = scene.CreateObject("IsOk", a);
        var yszc = scene.CreateObject("YSZC", root);
        var b = scene.CreateObject("B", root);
        // The loading panel starts hidden, which lets the tests read its activation as proof that
        // the check passed.
        b.SetActive(false);
        var star = root.AddComponent<StarConfig>();
        star.A = a;
        star.B = b;
        star.Lable = lable;
        star.YSZCBTN = begin;
        star.IsOkObj = tick;
        star.YSZC = yszc;
        star.JD = scene.CreateObject("JD", b).AddComponent<Image>();
        begin.AddComponent<Button>().OnClick.AddListener(star.BeginBTN);
        scene.CreateObject("OutBTN", a).AddComponent<Button>().OnClick.AddListener(star.OutBTN);
        scene.CreateObject("IsOkBTN", yszc).AddComponent<Button>().OnClick.AddListener(star.IsOkBTN);
        scene.CreateObject("IsNoBTN", yszc).AddComponent<Button>().OnClick.AddListener(star.IsNoBTN);
        // Folder and SDK are set before the frame step below, since start-up reads the consent
        // file from that folder.
        star.DataFolder = folder.Path;
        star.Sdk = sdk;
        scene.StepFrames(1);
        return star;
    }

    /// <summary>
    /// The path is relative to the StarConfig object. A misspelt path or an object without a button
    /// fails here with a null reference.
    /// </summary>
    private static void Press(StarConfig star, string path) =>
        star.SceneObject.Find(path)!.GetComponent<Button>()!.Press();

    /// <summary>
    /// Null means that no answer has been stored yet, which differs from a stored "False".
    /// </summary>
    private string? ConsentText => File.Exists(folder.File("/yszc")) ? File.ReadAllText(folder.File("/yszc")) : null;

    /// <summary>
    /// The comparison is exact: another letter case or a trailing line break counts as no consent.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("True", true)]
    [InlineData("true", false)]
    [InlineData("True\n", false)]
    [InlineData("False", false)]
    [InlineData("", false)]
    public void ConsentCountsOnlyForTheExactText(string? file, bool given)
    {
        var star = NewStart(file);

        Assert.Equal(given, star.isok);
        Assert.Equal(given, star.IsOkObj.ActiveSelf);
        Assert.True(star.YSZCBTN.ActiveSelf);
        Assert.False(star.YSZC.ActiveSelf);
    }

    [Fact]
    public void FirstStartAsksForConsentThenLogsIn()
    {
        // Supplies the client id and token that the InitOptions check below expects to reach the
        // SDK.
        File.WriteAllText(Path.Combine(folder.Path, "platform.json"), """{ "ClientId": "abc123", "ClientToken": "tok" }""");
        var star = NewStart();

        // Without consent the first press only opens the panel, hence no login calls yet. Agreeing
        // stores the answer but does not log in either; that takes the second press.
        Press(star, "A/BeginBTN");
        Assert.True(star.YSZC.ActiveSelf);
        Assert.Equal(0, sdk.LoginCalls);

        Press(star, "YSZC/IsOkBTN");
        Assert.Equal("True", ConsentText);
        Assert.True(star.IsOkObj.ActiveSelf);
        Assert.False(star.YSZC.ActiveSelf);

        Press(star, "A/BeginBTN");
        // The account steps are asynchronous and continue on scene frames, so their results are
        // not there straight after the press.
        scene.StepFrames(2);

        Assert.False(star.YSZCBTN.ActiveSelf);
        Assert.Equal(["public_profile"], sdk.LoginScopes);
        Assert.Equal(["union-1"], sdk.ComplianceStarts);
        Assert.Equal(("union-1", "kid-1", "mac-1", "测试玩家"), (star.TapID, star.Kid, star.MacKey, star.TapName));
        Assert.Equal(("abc123", "tok", PlatformRegion.ChinaMainland, 0, false),
            (sdk.InitOptions!.ClientId, sdk.InitOptions.ClientToken, sdk.InitOptions.Region, sdk.InitOptions.ScreenOrientation, sdk.InitOptions.EnableLog));
        // Passed: the loading panel replaces the start panel.
        Assert.False(star.A!.ActiveSelf);
        Assert.True(star.B!.ActiveSelf);
    }

    [Fact]
    public void DisagreeingClosesThePanelAndTheNextStartAsksAgain()
    {
        var star = NewStart();
        Press(star, "A/BeginBTN");

        Press(star, "YSZC/IsNoBTN");

        // A refusal is stored too, but it reads back as no consent, so the next press opens the
        // panel again.
        Assert.Equal("False", ConsentText);
        Assert.False(star.isok);
        Assert.False(star.IsOkObj.ActiveSelf);
        Assert.False(star.YSZC.ActiveSelf);
        Press(star, "A/BeginBTN");
        Assert.True(star.YSZC.ActiveSelf);
        Assert.True(star.YSZCBTN.ActiveSelf);
    }

    [Fact]
    public void WithdrawingConsentLeavesThePlatform()
    {
        var star = NewStart("True");

        Press(star, "A/OutBTN");

        Assert.Equal("False", ConsentText);
        Assert.False(star.isok);
        // Withdrawing has to leave both the compliance service and the login session, once each.
        Assert.Equal((1, 1), (sdk.ExitComplianceCalls, sdk.LogoutCalls));
        // Builds a second start screen without writing a file, so it reads the "False" stored by
        // the press above.
        Assert.False(NewStart().isok);
    }

    [Fact]
    public void CurrentAccountIsTakenWithoutALogin()
    {
        sdk.CurrentAccount = new PlatformAccount("u-7", "老玩家", new PlatformAccessToken("k7", "m7"));
        // With no compliance answer the flow stops after the check is started, so the label still
        // shows the account status.
        sdk.ComplianceAnswer = null;
        var star = NewStart("True");

        Press(star, "A/BeginBTN");
        scene.StepFrames(2);

        Assert.Equal(0, sdk.LoginCalls);
        Assert.Equal("用户已登录，用户名: 老玩家", star.Lable!.Value);
        Assert.Equal(("u-7", "k7", "m7"), (star.TapID, star.Kid, star.MacKey));
        Assert.Equal(["u-7"], sdk.ComplianceStarts);
    }

    [Fact]
    public void StatusFollowsTheLoginWhileItWaits()
    {
        // The gate holds the login open until SetResult, which makes the waiting text observable;
        // without it the label could move on within the same frames.
        sdk.Gate = new TaskCompletionSource();
        sdk.ComplianceAnswer = null;
        var star = NewStart("True");

        Press(star, "A/BeginBTN");
        scene.StepFrames(2);
        Assert.Equal("登录中...", star.Lable!.Value);

        sdk.Gate.SetResult();
        scene.StepFrames(3);
        Assert.Equal("登录成功，当前用户 ID：测试玩家", star.Lable.Value);
    }

    [Fact]
    public void FailedInitialisationStillRunsTheAccountSteps()
    {
        sdk.InitFailure = "bad client id";
        var star = NewStart("True");
        // An old key id shows that the account steps overwrite the field even after initialisation
        // has failed.
        star.Kid = "old";
        sdk.ComplianceAnswer = null;
        var statuses = new List<string>();

        // Called directly so that the failure text can be read before the later account steps
        // replace it in the label.
        star.BeginLoad();
        statuses.Add(star.Lable!.Value);
        Press(star, "A/BeginBTN");
        scene.StepFrames(2);

        Assert.Equal("初始化失败 bad client id", statuses[0]);
        Assert.Equal(("union-1", "kid-1"), (star.TapID, star.Kid));
    }

    /// <summary>
    /// The first row fails while asking for the current account; the second finds none and then
    /// fails at login. Login is set to fail in both, so neither row can obtain an account.
    /// </summary>
    [Theory]
    [InlineData(null, "no account")]
    [InlineData("offline", null)]
    public void FailedAccountStepsStartNoCheckAndOfferTheButtonAgain(string? loginFailure, string? currentFailure)
    {
        sdk.LoginFailure = loginFailure ?? "offline";
        sdk.CurrentAccountFailure = currentFailure;
        var star = NewStart("True");
        using var log = TestLogs.Attach();

        Press(star, "A/BeginBTN");
        scene.StepFrames(3);

        Assert.Equal("", star.TapID);
        Assert.Empty(sdk.ComplianceStarts);
        Assert.Contains(log.Infos, l => l.StartsWith("获取用户信息失败 ", StringComparison.Ordinal));
        Assert.True(star.YSZCBTN.ActiveSelf);
        // Searches lines of every level, since the MAC key is a secret that must stay out of the
        // log on the failure path as well.
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("mac-1", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each known code sets its own status text. 42 stands for an unknown code: the label keeps
    /// "before" and only a log line is written. 9002 is the one case here that also logs the player
    /// out.
    /// </summary>
    [Theory]
    [InlineData(1000, "防沉迷认证凭证无效")]
    [InlineData(1001, "切换账号")]
    [InlineData(1100, "年龄不符，无法进入游戏")]
    [InlineData(1200, "网络异常！")]
    [InlineData(9002, "关闭了实名窗口")]
    [InlineData(42, "before")]
    public void ComplianceCodesOtherThanPassKeepThePlayerOnTheStartScreen(int code, string status)
    {
        var star = NewStart("True");
        star.Lable!.Value = "before";
        using var log = TestLogs.Attach();

        // Invokes the callback directly, so the result depends on the code alone and not on a
        // login.
        star.OnCompliance(code, "msg");

        Assert.Equal(status, star.Lable.Value);
        Assert.True(star.A!.ActiveSelf);
        Assert.False(star.B!.ActiveSelf);
        Assert.Equal(code == 9002 ? 1 : 0, sdk.LogoutCalls);
        Assert.Equal(code == 42, log.Infos.Contains("其他可选回调"));
    }

    [Fact]
    public void PassedCheckLoadsTheMainSceneAndHandsOver()
    {
        const string main = """{ "root": { "name": "Main", "children": [ { "name": "Manage", "components": [ { "type": "Dunhallow.Game.Manage" } ] } ] } }""";
        // The callback throws if it is used, so this template has to parse without asking it for
        // anything.
        store.Add(StarConfig.MainSceneKey, LayoutTemplate.Parse(StarConfig.MainSceneKey, main, (_, _) => throw new InvalidOperationException()));
        // The delay keeps the load unfinished after the first two frames, so the reset bar can be
        // seen before the scene is replaced.
        store.Delay(StarConfig.MainSceneKey, 2);
        // A root object unrelated to StarConfig, used to show that the hand-over removes the whole
        // old scene.
        var other = scene.CreateObject("StartCanvas");
        var star = NewStart("True");
        // A non-zero fill makes the 0 asserted below evidence that loading resets the bar.
        star.JD!.FillAmount = 0.3f;

        Press(star, "A/BeginBTN");
        scene.StepFrames(2);
        Assert.Equal(0f, star.JD.FillAmount);
        scene.StepFrames(3);

        // Exactly one Manage must exist, and it must already carry the account, server 1 and the
        // data folder when the old objects are gone.
        var manage = Assert.Single(scene.FindComponents<Manage>());
        Assert.Equal(("union-1", "kid-1", "mac-1", "测试玩家", 1), (manage.TapID, manage.Kid, manage.MacKey, manage.TapName, manage.ServerID));
        Assert.Equal(folder.Path, manage.datapath);
        Assert.True(star.SceneObject.IsDestroyed);
        Assert.True(other.IsDestroyed);
    }

    [Fact]
    public void MissingMainSceneKeepsTheStartScreen()
    {
        var star = NewStart("True");
        using var log = TestLogs.Attach();

        // Skips the login and goes straight to loading. Nothing was added to the store, so the
        // scene key cannot be found and the start screen has to remain usable.
        star.LoginOK();
        scene.StepFrames(3);

        Assert.Equal("场景未找到", star.Lable!.Value);
        Assert.False(star.SceneObject.IsDestroyed);
        Assert.Contains(log.Errors, l => l.StartsWith("场景未找到", StringComparison.Ordinal));
    }

    /// <summary>
    /// The fill is progress divided by 0.9 and capped at 1: 0.45 gives 0.5, 0.9 fills the bar, and
    /// 1 would give about 1.11 without the cap. The comparison allows for float rounding by using
    /// five decimals.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.45f, 0.5f)]
    [InlineData(0.9f, 1f)]
    [InlineData(1f, 1f)]
    public void BarShowsTheLoadProgressOverNineTenths(float progress, float fill) =>
        Assert.Equal(fill, StarConfig.BarFill(progress), 5);
}
