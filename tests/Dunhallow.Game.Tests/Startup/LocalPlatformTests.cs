using Dunhallow.Game.Platform;

namespace Dunhallow.Game.Tests.Startup;

public sealed class LocalPlatformTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private LocalPlatformSdk NewSdk()
    {
        var sdk = new LocalPlatformSdk(folder.Path);
        sdk.Init(new PlatformSettings().ToOptions(), PlatformSettings.Compliance);
        return sdk;
    }

    [Fact]
    public async Task AccountIsStableAcrossStartsAndItsKeysAreFreshAndNeverStored()
    {
        var first = NewSdk();
        Assert.Null(await first.GetCurrentAccount());
        var login = await first.Login(["public_profile"]);

        var later = await NewSdk().GetCurrentAccount();

        Assert.NotNull(later);
        Assert.Equal(login.UnionId, later.UnionId);
        Assert.Equal(login.Name, later.Name);
        Assert.NotEqual(login.AccessToken.Kid, later.AccessToken.Kid);
        Assert.NotEqual(login.AccessToken.MacKey, later.AccessToken.MacKey);
        var stored = string.Concat(Directory.GetFiles(folder.Path).Select(File.ReadAllText));
        Assert.Contains(login.UnionId, stored);
        Assert.DoesNotContain(login.AccessToken.MacKey, stored);
        Assert.DoesNotContain(login.AccessToken.Kid, stored);
        Assert.DoesNotContain(login.AccessToken.MacKey, login.ToString());
    }

    [Fact]
    public async Task LogoutEndsTheSessionButKeepsTheAccountId()
    {
        var sdk = NewSdk();
        var id = (await sdk.Login(["public_profile"])).UnionId;

        sdk.Logout();

        Assert.Null(await sdk.GetCurrentAccount());
        Assert.Null(await NewSdk().GetCurrentAccount());
        Assert.Equal(id, (await sdk.Login(["public_profile"])).UnionId);
    }

    [Fact]
    public async Task ComplianceAlwaysPasses()
    {
        var sdk = NewSdk();
        var codes = new List<int>();
        sdk.RegisterComplianceCallback((code, _) => codes.Add(code));

        sdk.StartCompliance((await sdk.Login(["public_profile"])).UnionId);

        Assert.Equal([ComplianceCode.Passed], codes);
    }
}
