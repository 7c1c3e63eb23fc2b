/*
 * Checks what the player sees of the manager's screen services: stacked tips, the confirm dialog
 * and its countdown, the speak box, the screen openers with their lock, the name check and the
 * sound calls. Each test builds its own ProgressWorld, calls the manager, advances the headless
 * scene with Step or StepUntil and then reads captions, positions and child lists back from the
 * scene. Dialog, SpeakBox and LoadTipTemplate attach their objects to the manager, so a test calls
 * them before the service that uses them. Waits are counted in frames, about sixty to a second.
 */
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Game.Tests.Core;
using Microsoft.Xna.Framework;

namespace Dunhallow.Game.Tests.Progress;

/// <summary>
/// ProgressWorld writes itself into the static Manage.Instance, so two worlds must not live at
/// once. xUnit runs the tests of one collection one after another, which keeps them apart.
/// </summary>
[Collection(ManageCollection.Name)]
public sealed class ScreenServiceTests
{
    private static float[] TipHeights(ProgressWorld w) =>
        [.. w.M.TipObj!.Children.Select(t => t.LocalPosition.Y)];

    /// <summary>
    /// The first child of a tip holds its text. Both helpers list tips in child order, so the
    /// expected arrays also check which tip stands lowest.
    /// </summary>
    private static string[] TipTexts(ProgressWorld w) =>
        [.. w.M.TipObj!.Children.Select(t => t.GetChild(0).GetComponent<Text>()!.Value)];

    [Fact]
    public void TipsStackSixtyApartAndEachLeavesAfterTwoSeconds()
    {
        using var w = new ProgressWorld();
        w.LoadTipTemplate();

        w.M.NewTips("一");
        w.Step(30);
        w.M.NewTips("二");
        w.M.NewTips("三");
        Assert.Equal([0f, 60f, 120f], TipHeights(w));
        Assert.Equal(["一", "二", "三"], TipTexts(w));

        // The first tip is now 30 + 92 = 122 frames old, just past two seconds, while the other
        // two are 92 frames old. They slide down to 0 and 60, and the next 30 frames bring them to
        // 122 as well.
        w.Step(92);
        Assert.Equal([0f, 60f], TipHeights(w));
        Assert.Equal(["二", "三"], TipTexts(w));
        w.Step(30);
        Assert.Empty(w.M.TipObj!.Children);
    }

    /// <summary>Every character as wide and every line as tall as the font size.</summary>
    private sealed class SquareGlyphs : Dunhallow.Engine.Typesetting.IGlyphMetrics
    {
        /// <summary>
        /// The width depends on the number of characters alone, so the line break does not vary
        /// with the font in use.
        /// </summary>
        public float Advance(int codepoint, float size) => size;

        public float LineHeight(float size) => size;
    }

    [Fact]
    public void A_tip_of_two_lines_grows_to_hold_them_and_the_tips_above_it_make_room()
    {
        using var w = new ProgressWorld();
        w.LoadTipTemplate();
        var drop = w.Scene.Instantiate(w.M.CommonPreList[Manage.TipTemplateName]);
        var bar = drop.GetComponent<RectTransform>()!;
        var text = drop.GetChild(0).GetComponent<Text>()!;
        float one = bar.SizeDelta.Y;
        // The glyph metrics and the text must be in place before FitTip measures them; the
        // one-line height was read above, before anything changed.
        text.Metrics = new SquareGlyphs();
        text.Value = Manage.DropTip;

        Manage.FitTip(drop);

        Assert.True(text.PreferredHeight >= 2 * text.FontSize, "the drop tip is measured as two lines");
        Assert.Equal(text.PreferredHeight + 2 * Manage.TipPadding, bar.SizeDelta.Y);
        Assert.Equal(bar.SizeDelta.Y, text.RectTransform!.SizeDelta.Y);
        // The extra height over a one-line bar is kept on the tip itself, where the stacking below
        // takes it into account.
        float grown = bar.SizeDelta.Y - one;
        Assert.Equal(grown, drop.GetComponent<Tip_Tip>()!.Grown);

        w.M.NewTips("一");
        // The tall tip joins the stack by hand between two plain ones. With a growth of 40 the
        // heights would be 0, 80 and 160: half the growth shifts the tall tip itself, the whole of
        // it shifts the tip above.
        drop.SetParent(w.M.TipObj);
        w.M.NewTips("三");
        Assert.Equal([0f, 60f + grown / 2, 120f + grown], TipHeights(w));
    }

    [Fact]
    public void WithoutATipStackATipOnlyLogs()
    {
        using var w = new ProgressWorld();
        w.M.TipObj = null;
        using var log = TestLogs.Attach();

        w.M.NewTips("无处可放");

        Assert.Contains("提示：无处可放", log.Infos);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void TheCountdownDialogCountsFiveToOneThenOkRunsTheAction()
    {
        using var w = new ProgressWorld();
        var d = w.Dialog();
        int ran = 0;

        // A number as the last argument selects the countdown form; an action there would belong
        // to the Cancel button.
        w.M.NewConfirm("确定要放弃该任务吗？", () => ran++, 1);
        var captions = new List<string> { d.OkCaption.Value };
        // The limit of 400 frames leaves room for a five-second count and makes a stuck countdown
        // fail in the assertions instead of looping for ever.
        for (int frame = 0; frame < 400 && d.OkCaption.Value != "确定"; frame++)
        {
            // OK is pressed before every frame of the count, so the later check that nothing ran
            // proves that these presses are ignored.
            d.Ok.Press();
            w.Step();
            if (captions[^1] != d.OkCaption.Value)
                captions.Add(d.OkCaption.Value);
        }

        Assert.Equal(["5", "4", "3", "2", "1", "确定"], captions);
        Assert.Equal(0, ran);
        Assert.Equal("确定要放弃该任务吗？", d.Message.Value);
        d.Ok.Press();
        Assert.Equal(1, ran);
        Assert.False(w.M.ConfirmObj!.ActiveSelf);
    }

    [Fact]
    public void CancelDuringTheCountdownLeavesOkClickableWithoutAnAction()
    {
        using var w = new ProgressWorld();
        var d = w.Dialog();
        int ran = 0;
        w.M.NewConfirm("倒计时", () => ran++, 0);
        w.Step(90);

        d.Cancel.Press();
        // Five more seconds carry the scene past the point where the cancelled countdown would
        // have ended, so one still running would show in the caption or the listeners.
        w.Step(5 * 60);

        Assert.False(w.M.ConfirmObj!.ActiveSelf);
        Assert.True(d.Ok.Interactable);
        Assert.Equal("确定", d.OkCaption.Value);
        Assert.Equal(0, d.Ok.OnClick.ListenerCount);
        Assert.Equal(0, ran);
    }

    [Fact]
    public void EachButtonOfATwoActionDialogClosesItAndRunsItsOwnAction()
    {
        using var w = new ProgressWorld();
        var d = w.Dialog();
        var pressed = new List<string>();

        w.M.NewConfirm("甲", () => pressed.Add("ok"), () => pressed.Add("cancel"));
        Assert.True(w.M.ConfirmObj!.ActiveSelf);
        d.Cancel.Press();
        Assert.False(w.M.ConfirmObj.ActiveSelf);
        // No cancel action is given here, so Cancel just closes the dialog. Neither "cancel" nor
        // "ok2" may be left over from an earlier dialog when the third one is answered.
        w.M.NewConfirm("乙", () => pressed.Add("ok2"));
        d.Cancel.Press();
        w.M.NewConfirm("丙", () => pressed.Add("ok3"));
        d.Ok.Press();

        Assert.Equal(["cancel", "ok3"], pressed);
        Assert.Equal("丙", d.Message.Value);
    }

    [Fact]
    public void ANewDialogStopsACountdownStillRunning()
    {
        using var w = new ProgressWorld();
        var d = w.Dialog();
        int late = 0;
        w.M.NewConfirm("倒计时", () => late++, 0);
        w.Step(60);

        w.M.NewConfirm("普通", () => { });
        // Six seconds outlast the five of the replaced countdown. Had it survived, it could still
        // change the caption or leave its own action on OK.
        w.Step(6 * 60);
        d.Ok.Press();

        Assert.Equal(0, late);
        Assert.Equal("确定", d.OkCaption.Value);
    }

    [Fact]
    public void TheSpeakBoxTypesATapShowsAllAndALaterTapClosesIt()
    {
        using var w = new ProgressWorld();
        var box = w.SpeakBox();

        w.M.NewSpeak("野兽退去了", "系统：", []);
        Assert.True(box.SceneObject.ActiveSelf);
        Assert.Equal("系统：", box.NMEText!.Value);
        // Nine frames type two of the five characters, so the next tap lands in the middle of the
        // line and completes it instead of closing the box.
        w.Step(9);
        Assert.Equal("野兽", box.SpeakText!.Value);

        w.Scene.Input.Tap(Vector2.Zero);
        w.Step(2);
        Assert.Equal("野兽退去了", box.SpeakText.Value);
        Assert.True(box.SceneObject.ActiveSelf);
        // Half a second without a tap shows that a finished line does not close by itself.
        w.Step(30);
        Assert.True(box.SceneObject.ActiveSelf);

        w.Scene.Input.Tap(Vector2.Zero);
        w.Step(2);
        Assert.False(box.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ALineWithEventParametersStaysAfterTyping()
    {
        using var w = new ProgressWorld();
        var box = w.SpeakBox();

        w.M.NewSpeak("选择", "村长：", [[1, 2]]);
        // Thirty frames are enough for two characters, so this tap comes after typing. With an
        // empty parameter list such a tap closes the box; here it must not.
        w.Step(30);
        w.Scene.Input.Tap(Vector2.Zero);
        w.Step(5);

        Assert.Equal("选择", box.SpeakText!.Value);
        Assert.True(box.SceneObject.ActiveSelf);
    }

    public static TheoryData<string, string> Openers => new()
    {
        { nameof(Manage.OpenRoleList), "RoleListUI(Clone)" },
        { nameof(Manage.OpenRiChangList), "Richang(Clone)" },
        { nameof(Manage.OpenHuoDongList), "GameEvent(Clone)" },
        { nameof(Manage.OpenBeiBaoList), "BeiBaoCanvas(Clone)" },
        { nameof(Manage.OpenTeamList), "TeamListUI(Clone)" },
        { nameof(Manage.OpenTaskList), "TaskUI(Clone)" },
        { nameof(Manage.OpenSetUI), "SetUI(Clone)" },
        { nameof(Manage.OpenShop), "ShopUI(Clone)" },
    };

    [Theory]
    [MemberData(nameof(Openers))]
    public void EachOpenerTakesTheLockOpensItsScreenAndBackFreesIt(string opener, string screen)
    {
        using var w = new ProgressWorld();
        // The empty type list picks the overload without parameters. The lock is read right after
        // the call, before the screen has loaded, because it has to be held during the load.
        typeof(Manage).GetMethod(opener, Type.EmptyTypes)!.Invoke(w.M, null);
        byte held = w.M.player_state;
        w.StepUntil(() => w.M.LoadCanvasTra!.ChildCount > 0, "screen load");

        var opened = Assert.Single(w.M.LoadCanvasTra!.Children);
        Assert.Equal(screen, opened.Name);
        Assert.Equal(opener == nameof(Manage.OpenTeamList) ? 2 : 1, held);
        // A screen may refuse to close while its own background loads run: press until it lets go.
        var back = opened.SelfAndDescendants().First(o => o.Name == "Back").GetComponent<Button>()!;
        w.StepUntil(() =>
        {
            back.Press();
            return w.M.player_state == 0;
        }, "back accepted");
        w.Step();
        Assert.Equal(0, w.M.player_state);
        Assert.Empty(w.M.LoadCanvasTra.Children);
    }

    [Fact]
    public void OpenersWaitForTheLockButOpenJMDoesNot()
    {
        using var w = new ProgressWorld();
        w.M.player_state = 2;
        w.M.OpenRoleList();
        w.M.OpenShopUI(1);
        w.M.OpenJM(Manage.TuJianKey);
        w.StepUntil(() => w.M.LoadCanvasTra!.ChildCount > 0, "screen load");
        // The extra frames give the two refused openers time to show a screen, which would break
        // the single-child check. The lock keeps the value 2 because OpenJM neither takes nor
        // frees it.
        w.Step(10);
        Assert.Equal("TuJianUI(Clone)", Assert.Single(w.M.LoadCanvasTra!.Children).Name);
        Assert.Equal(2, w.M.player_state);
    }

    [Fact]
    public void TheLineupIsRefusedInADungeonEvenUnderTheLock()
    {
        using var w = new ProgressWorld();
        // ProgressWorld starts with -1 here, and 0 already counts as being in a dungeon. The
        // refusal must be tested before the lock, or the held lock would end the call without a
        // tip.
        w.M.is_fb = 0;
        w.M.player_state = 1;

        w.M.OpenTeamList();

        Assert.Equal(Manage.NoTeamInDungeonTip, w.M.LastTip);
    }

    [Fact]
    public void AMissingScreenIsLoggedAndFreesTheLock()
    {
        // The fake store holds no screen, so the load fails. The failure must free the lock, or no
        // other opener could run, and must release the asset handle exactly once.
        var store = new FakeAssetStore();
        using var w = new ProgressWorld(store);
        using var log = TestLogs.Attach();

        w.M.OpenSetUI();
        Assert.Equal(1, w.M.player_state);
        w.StepUntil(() => w.M.player_state == 0, "failed load");

        Assert.Equal(0, w.M.player_state);
        Assert.Contains(Manage.SceneMissing, log.Infos);
        Assert.Equal(1, store.ReleaseCount(Manage.SetUIKey));
    }

    /// <summary>
    /// Stage 19 is the first to show the third button, as 18 and 19 sit on both sides of that
    /// limit. The fourth is still hidden at 19 and visible at 32.
    /// </summary>
    [Theory]
    [InlineData(18, false, false)]
    [InlineData(19, true, false)]
    [InlineData(32, true, true)]
    public void TheMoreButtonsFollowTheMainLine(int stage, bool board, bool daily)
    {
        using var w = new ProgressWorld();
        var more = w.Scene.CreateObject("More");
        // Four children are needed because the last two buttons are found by position, 2 and 3.
        for (int i = 0; i < 4; i++)
            ProgressWorld.Child(more, "B" + i);
        more.SetActive(false);
        w.M.MoreBTNObj = more;
        w.GD.Taskl[0] = stage;

        w.M.OpenMoreBTN();
        Assert.Equal((true, board, daily), (more.ActiveSelf, more.GetChild(2).ActiveSelf, more.GetChild(3).ActiveSelf));
        w.M.OpenMoreBTN();
        Assert.False(more.ActiveSelf);
    }

    /// <summary>
    /// Eight characters pass and nine do not. The last row has nine including a trailing space and
    /// reports the length, so length is tested before spaces. The full-width comma is accepted
    /// while the ASCII full stop and @ are refused.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("八个字的名字好吧", null)]
    [InlineData("九个字的名字太长了", "输入名称过长")]
    [InlineData("阿 尔", "不能包含空格")]
    [InlineData("阿尔.", "不能包含特殊符号")]
    [InlineData("a@b", "不能包含特殊符号")]
    [InlineData("阿尔，好", null)]
    [InlineData("我是客服", "不许出现敏感词！")]
    [InlineData("长长长长长长长长 ", "输入名称过长")]
    public void NamesAreCheckedForLengthSpacesSymbolsAndWords(string name, string? tip)
    {
        using var w = new ProgressWorld();
        w.M._sensitiveWordSet = ["客服", "外挂"];

        Assert.Equal(tip is null, w.M.JiaoYan(name));
        Assert.Equal(tip, w.M.LastTip);
    }

    [Fact]
    public void ClipsPlayByNameAndAMissingOneIsLogged()
    {
        using var w = new ProgressWorld();
        var clip = new AudioClip("BTN_M", new byte[400], 8000, 1);
        w.M.MusicList["BTN_M"] = clip;
        w.M.MainSound = w.Scene.CreateObject("Sound").AddComponent<AudioSource>();
        w.M.MainMusic = w.Scene.CreateObject("Music").AddComponent<AudioSource>();
        using var log = TestLogs.Attach();

        w.M.NewSound("BTN_M");
        // No clip of this name was added to MusicList, so the source keeps its null clip and the
        // miss goes to the information log.
        w.M.NewMusic("星光平原");

        Assert.Same(clip, w.M.MainSound.Clip);
        Assert.True(w.M.MainSound.IsPlaying);
        Assert.Null(w.M.MainMusic.Clip);
        Assert.Contains("音乐资源未找到：星光平原", log.Infos);
    }
}
