using System.Diagnostics;
using Dunhallow.Engine;

namespace Dunhallow.Game.Tests.Data;

/// <summary>
/// Rebuilds the whole content pack from the generators in tools/ into a scratch folder and compares it with the
/// committed one: a generator changed without its output, or a file no script writes, fails here.
/// </summary>
public sealed class ContentRebuildTests
{
    private static string SourceFolder([System.Runtime.CompilerServices.CallerFilePath] string file = "") =>
        Path.GetDirectoryName(file)!;

    [Fact]
    public async Task The_generators_rebuild_the_committed_pack()
    {
        var content = ContentAssetStore.FindContentRoot(SourceFolder()) ?? throw new DirectoryNotFoundException("no content folder");
        var driver = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(content))!, "tools", "build_content.py");
        Assert.True(File.Exists(driver), "no driver at " + driver);

        var start = new ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(driver);
        start.ArgumentList.Add("--check");
        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Assert.Skip("python3 is not installed: the content generators cannot run (install python3 and python3-pil)");
            return;
        }
        using (process)
        {
            var token = TestContext.Current.CancellationToken;
            var output = process.StandardOutput.ReadToEndAsync(token);
            var errors = process.StandardError.ReadToEndAsync(token);
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(token);
            limit.CancelAfter(TimeSpan.FromMinutes(4));
            await process.WaitForExitAsync(limit.Token);
            Assert.True(process.ExitCode == 0, "the content differs from what the generators write:\n" + await output + await errors);
        }
    }
}
