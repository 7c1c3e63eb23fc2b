/*
 * Exercises scene loading through the headless host, and the data folder on disk. In the first
 * test a component requests scene 1 from inside a frame, and the checks after two frames show the
 * new scene in place and the old objects destroyed. xUnit builds a new instance for each test, so
 * each gets its own temporary directory, which Dispose removes.
 */
using Dunhallow.Engine.Hosting;

namespace Dunhallow.Engine.Tests;

public sealed class HostTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("dunhallow-host-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private sealed class Starter : Component
    {
        public SceneLoad? Load;

        /// <summary>
        /// Assigning only while Load is null keeps a second update from requesting another load.
        /// </summary>
        protected internal override void Update() => Load ??= Scene.LoadScene(1);
    }

    [Fact]
    public void LoadingASceneByIndexReplacesTheOldOneAtTheEndOfTheFrame()
    {
        var host = new HeadlessHost();
        var events = new List<string>();
        host.SceneBuilders[1] = s => s.CreateObject("Manage").AddComponent<Recorder>().Events = events;
        var first = host.Scene;
        var old = first.CreateObject("Start").AddComponent<Recorder>();
        old.Events = events;
        var starter = first.CreateObject("Starter").AddComponent<Starter>();
        host.RunFrames(2);

        Assert.NotSame(first, host.Scene);
        Assert.Equal("1", host.Scene.Name);
        Assert.Same(host.Scene, starter.Load!.Scene);
        Assert.True(old.SceneObject.IsDestroyed);
        Assert.Contains("Start.OnDestroy", events);
        Assert.NotNull(host.Scene.FindByName("Manage"));
        Assert.Same(host.Clock, host.Scene.Clock);
        // No builder is registered under 7, so the call itself throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => host.LoadScene(7));
    }

    [Fact]
    public void TheDataFolderKeepsOneDeviceId()
    {
        var data = DataFolder.Resolve(Path.Combine(_folder, "data"));
        var id = data.DeviceId;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, DataFolder.Resolve(Path.Combine(_folder, "data")).DeviceId);
        // Path.Combine discards its first argument when the second is rooted, so FileOf cannot
        // simply pass the leading slash on.
        Assert.Equal(Path.Combine(data.Path, "confign"), data.FileOf("/confign"));
    }
}
