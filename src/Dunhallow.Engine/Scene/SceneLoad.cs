namespace Dunhallow.Engine;

/// <summary>Loads scenes by index (the host).</summary>
public interface ISceneLoader
{
    SceneLoad LoadScene(int index);
}

/// <summary>A scene switch in progress; a routine can yield it (it is done when the new scene exists).</summary>
public sealed class SceneLoad(int index) : IRoutineWait
{
    public int Index { get; } = index;

    /// <summary>The new scene, once built.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsDone => Scene != null;
}
