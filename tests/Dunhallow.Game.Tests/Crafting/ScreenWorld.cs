using Dunhallow.Engine;
using Dunhallow.Game.Tests.Progress;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Crafting;

/// <summary>A screen of the content pack opened under the load canvas of a manager with a padded record.</summary>
internal sealed class ScreenWorld : IDisposable
{
    public readonly ProgressWorld W = new();

    public Manage M => W.M;

    public GameData GD => W.GD;

    public LayoutTemplate Template(string key)
    {
        var load = W.Scene.Assets.Load<LayoutTemplate>("Assets/GameData/LoadCastwork/" + key);
        W.StepUntil(() => load.IsDone, key);
        return load.Result ?? throw new InvalidOperationException(load.Error);
    }

    /// <summary>Opens screen <paramref name="key"/> with the common templates <paramref name="common"/> loaded as the start-up loads them.</summary>
    public T Open<T>(string key, params string[] common) where T : Component
    {
        foreach (string name in common)
            M.CommonPreList[name] = Template("Common/" + name + ".castwork");
        var screen = W.Scene.Instantiate(Template(key), M.LoadCanvasTra);
        W.Step();
        return screen.GetComponent<T>()!;
    }

    /// <summary>A reply from the server, in place of the send's failure that finds no link.</summary>
    public void Reply(int type, int id, ByteString content)
    {
        M.ToDoList.Clear();
        M.HandleServerMessage(new Put { Type = type, ID = id, Content = content }.ToByteArray());
        W.Step(2);
    }

    public void Dispose() => W.Dispose();
}
