/*
 * Checks how ClientSettings.Load turns a folder into settings: defaults without a file, the file's
 * values with one, and an InvalidDataException when the file cannot be used. xUnit builds the
 * class anew for each case, so each has its own temporary folder, which Dispose removes.
 */
namespace Dunhallow.Game.Tests.Core;

public sealed class ClientSettingsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("dunhallow-settings-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void WithoutAFileTheGameServerIsLocalOnItsPort()
    {
        var s = ClientSettings.Load(dir);
        Assert.Equal(("127.0.0.1", 53274, ClientSettings.DefaultClientCode), (s.ServerHost, s.ServerPort, s.ClientCode));
    }

    [Fact]
    public void TheFileSetsTheServerAndTheClientCode()
    {
        File.WriteAllText(Path.Combine(dir, ClientSettings.FileName), """{ "serverHost": "10.0.0.8", "serverPort": 6000, "clientCode": -12 }""");
        Assert.Equal(new ClientSettings { ServerHost = "10.0.0.8", ServerPort = 6000, ClientCode = -12, PortPinned = true }, ClientSettings.Load(dir));
    }

    /// <summary>
    /// Being named counts, not the value: the last row gives the default port and still pins it. It
    /// also shows that key case and a trailing comma are accepted.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("{ \"clientCode\": 5 }", false)]
    [InlineData("{ \"serverPort\": 53300 }", true)]
    [InlineData("{ \"ServerPort\": 53274, }", true)]
    public void OnlyAPortNamedInTheFileIsPinned(string? text, bool pinned)
    {
        if (text is not null)
            File.WriteAllText(Path.Combine(dir, ClientSettings.FileName), text);
        Assert.Equal(pinned, ClientSettings.Load(dir).PortPinned);
    }

    /// <summary>
    /// A misspelt key is refused too, so a typo cannot silently leave a default in force.
    /// </summary>
    [Theory]
    [InlineData("{ \"serverPort\": 0 }")]
    [InlineData("{ \"serverHost\": \"\" }")]
    [InlineData("{ \"serverPrt\": 6000 }")]
    [InlineData("not json")]
    public void ABrokenFileIsAnErrorNamingIt(string text)
    {
        var path = Path.Combine(dir, ClientSettings.FileName);
        File.WriteAllText(path, text);
        var e = Assert.Throws<InvalidDataException>(() => ClientSettings.Load(dir));
        Assert.StartsWith(path, e.Message);
    }
}
