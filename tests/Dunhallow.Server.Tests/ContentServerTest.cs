using TestGoogleProtoBuff;

namespace Dunhallow.Server.Tests;

/// <summary>A server over a content pack that the test writes (files under "Assets/GameData"), with one logged-in raw client.</summary>
public abstract class ContentServerTest : IAsyncLifetime
{
    private readonly string _dir = TestServer.NewTempDir();

    protected GameServer Server { get; private set; } = null!;

    protected RawClient Client { get; private set; } = null!;

    protected string Account { get; private set; } = null!;

    /// <summary>The stored record's progress.</summary>
    protected GameData Stored => Server.Store.Read(Account)!.GD;

    /// <summary>The files of the pack: a path below "Assets/GameData" and its text.</summary>
    protected abstract IEnumerable<(string Path, string Text)> Content { get; }

    public virtual async ValueTask InitializeAsync()
    {
        foreach ((string path, string text) in Content)
        {
            string file = Path.Combine(_dir, "content", "Assets", "GameData", path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
        }
        Server = TestServer.StartWithContent(_dir);
        (Client, _, _) = await RawClient.LoginAsync(Server, "kid", "mac");
        Account = Server.Sessions.Single().AccountKey!;
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Server.StopAsync();
        Directory.Delete(_dir, recursive: true);
    }
}
