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
        Assert.Equal(new ClientSettings { ServerHost = "10.0.0.8", ServerPort = 6000, ClientCode = -12 }, ClientSettings.Load(dir));
    }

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
