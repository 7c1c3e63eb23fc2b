/*
 * Covers scripted input, script parsing and the mapping between screen and world points. The
 * script tests give a HeadlessHost a parsed InputScript, run frames, and compare what a Probe
 * component saw in each update with the expected strings. The parser tests need no host, and the
 * camera test feeds a tap straight into a scene's input.
 */
using Dunhallow.Engine.Hosting;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Dunhallow.Engine.Tests;

public class InputTests
{
    private sealed class Probe : Component
    {
        public List<string> Seen = [];

        protected internal override void Update()
        {
            // The touch is read only when the count is above zero; a dash marks a frame without
            // one.
            var touch = Input.TouchCount > 0 ? Input.GetTouch(0).Phase.ToString() : "-";
            // An entry reads frame:flags/phase, with D for pointer down, H for held, U for up and
            // E for Escape pressed. A tap in frame 2 therefore gives 2:DH/Began and then
            // 3:U/Ended.
            Seen.Add($"{Scene.Clock.FrameCount}:{(Input.GetPointerDown() ? "D" : "")}{(Input.GetPointer() ? "H" : "")}{(Input.GetPointerUp() ? "U" : "")}{(Input.GetKeyDown(Keys.Escape) ? "E" : "")}/{touch}");
        }
    }

    [Fact]
    public void AScriptedRunGivesEdgesAndTouchPhasesFrameByFrame()
    {
        var host = new HeadlessHost();
        var probe = host.Scene.CreateObject("Probe").AddComponent<Probe>();
        host.Script = InputScript.Parse("""
            # frame event
            2 tap 100 50
            5 down 10 10   # held ...
            7 up
            8 key Escape
            8 type 先锋队
            """);
        host.RunFrames(8);
        Assert.Equal(
            ["2:DH/Began", "3:U/Ended", "4:/-", "5:DH/Began", "6:H/Stationary", "7:U/Ended", "8:E/-"],
            probe.Seen.Skip(1)); // frame 1 has no input
        // The position outlives the release: the pointer went up in frame 7 and still reports its
        // last point.
        Assert.Equal(new Vector2(10, 10), host.Input.PointerPosition);
        Assert.Equal("先锋队", Engine.UI.UIInputFeed.For(host.Input).Take().Text);
    }

    [Fact]
    public void AWaitHoldsTheScriptUntilItsConditionHoldsAndLaterEventsKeepTheirDistance()
    {
        var host = new HeadlessHost();
        var probe = host.Scene.CreateObject("Probe").AddComponent<Probe>();
        // The condition captures this variable, so changing it after parsing is what releases the
        // script.
        bool ready = false;
        host.Script = InputScript.Parse("""
            2 wait ready
            4 tap 1 1
            """, new Dictionary<string, Func<bool>> { ["ready"] = () => ready });
        host.RunFrames(5);
        // Script time stands still at the wait through host frames 2 to 5, while the host goes on
        // updating the scene.
        Assert.Equal(2, host.Script.Frame);
        Assert.Equal("ready", host.Script.WaitingFor);
        ready = true;
        host.RunFrames(3);
        Assert.Null(host.Script.WaitingFor);
        // Frames 6 and 7 of the host are the script's 3 and 4.
        Assert.Equal(["7:DH/Began", "8:U/Ended"], probe.Seen.Where(s => !s.EndsWith(":/-", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("0 tap 1 1", "frame number")]
    [InlineData("3 wait nothing", "unknown condition")]
    [InlineData("3 wait", "expected")]
    [InlineData("x tap 1 1", "frame number")]
    [InlineData("3 tap 1", "expected")]
    [InlineData("3 tap a b", "numbers")]
    [InlineData("3 key NoSuchKey", "unknown key")]
    [InlineData("3 jump", "expected")]
    [InlineData("3 type", "expected")]
    [InlineData("3 resize 1024", "expected")]
    [InlineData("3 resize 1024.5 768", "whole numbers")]
    [InlineData("3 resize 0 768", "whole numbers")]
    [InlineData("3 resize 1024 99999", "whole numbers")]
    public void BadScriptLinesAreRefusedWithTheirLine(string line, string reason)
    {
        // The valid first line puts the bad one second, so the message must count lines from 1 and
        // name the failing line.
        var e = Assert.Throws<FormatException>(() => InputScript.Parse("1 tap 0 0\n" + line));
        Assert.Contains("line 2", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void ResizeLinesGiveTheSizeAtTheirFrameOnly()
    {
        var script = InputScript.Parse("4 resize 1024 768\n9 tap 1 1\n9 RESIZE 1600 900");
        Assert.Equal((1024, 768), script.ResizeAt(4));
        Assert.Equal((1600, 900), script.ResizeAt(9));
        // A size belongs to its own frame and is not carried forward to later ones.
        Assert.Null(script.ResizeAt(5));
        // The count includes the tap that shares frame 9 with a resize, and the upper-case keyword
        // is accepted too.
        Assert.Equal(3, script.Count);
    }

    private sealed class OverWidget(Rectangle area) : IWidgetHitTest
    {
        public bool IsOverWidget(Vector2 p) => area.Contains(p);
    }

    [Fact]
    public void ScreenPointsBecomeWorldPointsAndAskTheUi()
    {
        var scene = TestScene.Create();
        var camera = scene.CreateObject("Camera");
        camera.LocalPosition = new Vector3(-100, 0, -10);
        camera.AddComponent<Camera>().OrthographicSize = 5;
        scene.Input.WidgetHitTest = new OverWidget(new Rectangle(0, 0, 100, 100));
        // The point is 72 pixels right of and 144 above (640, 360). An orthographic size of 5
        // shows 10 units over 720 pixels, or 72 pixels per unit, so the offset is 1 unit right and
        // 2 up from the camera at x = -100. Screen y grows downwards, hence the minus.
        scene.Input.Tap(new Vector2(640 + 72, 360 - 144));
        scene.Frames(1);
        Assert.Equal(new Vector3(-99, 2, -10), Input.ScreenToWorld(scene, scene.Input.PointerPosition));
        Assert.Equal(new Vector2(712, 216), scene.MainCamera!.WorldToScreen(new Vector3(-99, 2, 0)));
        Assert.False(scene.Input.IsPointerOverWidget());
        Assert.True(scene.Input.IsOverWidget(new Vector2(50, 50)));
    }
}
