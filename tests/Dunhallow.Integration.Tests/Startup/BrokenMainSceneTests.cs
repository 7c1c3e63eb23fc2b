/*
 * Builds a small content folder with the real start scene and a main scene that cannot be built,
 * then presses start. The failure has to leave one logged error, no Manage object and the start
 * scene still in place with a status text.
 */
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Integration.Tests.Core;

namespace Dunhallow.Integration.Tests.Startup;

/// <summary>A main scene whose template cannot be built leaves the player on the start screen, which says so.</summary>
[Collection(ClientCollection.Name)]
public sealed class BrokenMainSceneTests : IDisposable
{
    private readonly string _content = HeadlessClient.TempDir("broken-content");
    private readonly string _data = HeadlessClient.TempDir("broken-data");

    public void Dispose()
    {
        Directory.Delete(_content, recursive: true);
        Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void ATemplateThatCannotBeBuiltKeepsTheStartScreenWithItsStatus()
    {
        var scenes = Directory.CreateDirectory(Path.Combine(_content, "Assets", "Scenes")).FullName;
        File.Copy(Path.Combine(GameRun.ContentRoot(), GameRun.StartKey), Path.Combine(scenes, "Start.castwork"));
        // The reference names "Player", but the root has no children, so building the template
        // fails on that path.
        File.WriteAllText(Path.Combine(scenes, "Main.castwork"),
            """{ "root": { "name": "Manage", "components": [ { "type": "Manage", "fields": { "PlayerTra": { "ref": "Player" } } } ] } }""");
        // Consent is read from this file, so it must exist before the run is created. One press
        // then starts the game.
        File.WriteAllText(Path.Combine(_data, "yszc"), "True");
        using var run = new GameRun(_data, 1, _content);
        using var log = TestLogs.Attach();

        run.Press("A/BeginBTN");
        run.StepUntil(() => log.Errors.Any(), "the failed main scene");
        // Extra frames let a second error appear, which the Single below would catch.
        run.Host.RunFrames(2);

        Assert.Contains("no object at the path \"Player\"", Assert.Single(log.Errors));
        Assert.Null(run.M);
        Assert.False(run.Start.IsDestroyed);
        Assert.Equal("场景未找到", run.Start.Find("A/Lable")!.GetComponent<Text>()!.Value);
    }
}
