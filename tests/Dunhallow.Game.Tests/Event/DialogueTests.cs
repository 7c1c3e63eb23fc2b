/*
 * Runs dialogue nodes and scripts without a display and checks the box they open. Tigger opens the
 * box, the line is typed while time advances, the choices fade in, and UntilReady waits until they
 * can be used; pressing one runs its results and closes the box. The constructor sets player_state
 * to 1, so a test can see whether closing releases the lock to 0 or a screen underneath keeps it.
 */
using Dunhallow.Engine.UI;
using Dunhallow.Game.Tests.Core;
using Microsoft.Xna.Framework;
using static Dunhallow.Game.Tests.Event.EventRig;

namespace Dunhallow.Game.Tests.Event;

/// <summary>The dialogue box driven headlessly: typing, the fade of the choices, clicks, and the input lock.</summary>
[Collection(ManageCollection.Name)]
public sealed class DialogueTests : IDisposable
{
    private readonly EventRig rig = new();

    public DialogueTests() => rig.M.player_state = 1;

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Captions of the active buttons only, since unused ones stay in the list but are hidden.
    /// </summary>
    private static List<string> Shown(SpeakUI box) =>
        box.ChoseBTNList.Where(b => b.SceneObject.ActiveSelf)
            .Select(b => b.SceneObject.GetChild(0).GetComponent<Text>()!.Value).ToList();

    [Fact]
    public void ALineIsTypedATouchShowsItAllAndTheChoicesFadeIn()
    {
        int ran = 0;
        var node = Node("老管家", "领主大人，您终于回来了！", [],
            Choice("一", Res(5)), Choice("二", Res(5)), Choice("三", Res(5)), Choice("四", Res(5)));
        node.Tigger(() => ran++);
        var box = rig.Box();
        Assert.Equal("老管家", box.NMETxt!.Value);
        // Four choices were given, but only three are offered.
        Assert.Equal(["一", "二", "三"], Shown(box));

        rig.Step(13);
        Assert.Equal("领主大", box.SpeakTxt!.Value); // 0.2 s in: the third character
        Assert.False(box.ChoseCG!.Interactable);
        // The tap completes the text at once but does not skip the fade, so the box is not ready
        // yet.
        rig.Scene.Input.Tap(Vector2.Zero);
        rig.Step(2);
        Assert.Equal("领主大人，您终于回来了！", box.SpeakTxt.Value);
        Assert.False(box.Ready);
        Assert.InRange(box.ChoseCG!.Alpha, 0.01f, 0.98f);

        rig.UntilReady(box);
        Assert.Equal(1f, box.ChoseCG.Alpha);
        // Kept in a variable because the first press closes the box. The second press must do
        // nothing, and this choice must not run the completion action either.
        var second = box.ChoseBTNList[1];
        second.Press();
        second.Press();
        Assert.Equal(0, ran);
        Assert.Empty(rig.Boxes());
        Assert.Equal(0f, rig.Wait.Alpha);
    }

    [Fact]
    public void AChoiceRunsItsResultsOnce()
    {
        rig.GD.OtherData[0].Vl[2] = 10;
        Node("甲", "一", [], Choice("交", Res(0, 2, -3))).Tigger();
        var box = rig.Box();
        rig.UntilReady(box);
        var button = box.ChoseBTNList[0];
        button.Press();
        button.Press();
        // 10 - 3 = 7; if the second press counted as well, it would be 4.
        Assert.Equal(7, rig.GD.OtherData[0].Vl[2]);
    }

    [Fact]
    public void ANodeWithoutChoicesOffersLeaveThatClosesTheBoxAndFreesAnIdleField()
    {
        Node("甲", "一", []).Tigger();
        var box = rig.Box();
        Assert.Equal([SpeakUI.LeaveCaption], Shown(box));
        rig.UntilReady(box);
        box.ChoseBTNList[0].Press();
        Assert.Empty(rig.Boxes());
        Assert.Equal(0, rig.M.player_state);
    }

    /// <summary>
    /// An object under the load canvas counts as an open screen. The lock is released on closing
    /// only when no such screen is left.
    /// </summary>
    [Theory]
    [InlineData(false, 0)] // nothing else on screen: the closing box frees the lock
    [InlineData(true, 1)] // a screen underneath keeps its lock
    public void AChoiceThatKeepsTheLockFreesItWhenTheBoxClosesOnAnIdleField(bool screenOpen, byte lockAfter)
    {
        if (screenOpen)
            rig.Scene.CreateObject("CharmberUI(Clone)", rig.M.LoadCanvasTra);
        Node("甲", "一", [], Choice("看", Res(5), Res(12, 1))).Tigger();
        var box = rig.Boxes().Single();
        rig.UntilReady(box);
        box.ChoseBTNList[0].Press();
        Assert.Equal(lockAfter, rig.M.player_state);
    }

    /// <summary>
    /// The condition asks for period 3, which has not come, so no node qualifies. The lock must
    /// still be released although no box ever opened.
    /// </summary>
    [Fact]
    public void AScriptWithNoHoldingNodeOpensNothingAndFreesAnIdleField()
    {
        new EventData { SubList = [Node("甲", "一", [Jud(3, 0, 3)], Choice("好"))] }.Tigger();
        Assert.Empty(rig.Boxes());
        Assert.Equal(0, rig.M.player_state);
    }

    /// <summary>
    /// Result kind 9 leads to dungeon 4, which is open when Tzs contains it. Only the plain Tigger
    /// replaces the choice with the leave caption; the overload with a completion action skips that
    /// check.
    /// </summary>
    [Theory]
    [InlineData(false, false, "离开")] // a closed challenge dungeon: the choice is replaced
    [InlineData(true, false, "挑战")] // the dungeon is open
    [InlineData(false, true, "挑战")] // a node opened with a completion action offers every choice
    public void AChallengeDungeonChoiceIsOfferedOnlyWhenOpen(bool opened, bool withCompletion, string caption)
    {
        if (opened)
            rig.GD.Tzs.Add(4);
        var node = Node("甲", "一", [], Choice("挑战", Res(9, 4, 1, 2)));
        if (withCompletion)
            node.Tigger(() => { });
        else
            node.Tigger();
        var box = rig.Box();
        Assert.Equal([caption], Shown(box));
        if (caption == "离开")
        {
            rig.UntilReady(box);
            box.ChoseBTNList[0].Press();
            Assert.Equal(0, rig.M.player_state);
            // Leaving closes the box without entering a dungeon.
            Assert.Equal(-1, rig.M.is_fb);
        }
    }
}
