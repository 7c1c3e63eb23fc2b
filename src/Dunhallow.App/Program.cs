/*
 * Starts the client and returns its exit code. Main reads the options, resolves the data folder
 * and opens the log in that order, since each step needs the one before, then calls Run. Run loads
 * the settings, starts the embedded server under a folder lock unless a server is named or the
 * gallery is wanted, and runs the window until it ends. Failures ahead of the window return at
 * once, while later ones set exitCode. Shutdown takes the client first, then the server, then the
 * lock.
 */
using System.Runtime.InteropServices;
using Dunhallow.Engine;
using Dunhallow.Engine.Hosting;
using Dunhallow.Game;
using Dunhallow.Game.Platform;
using Dunhallow.Server;
using Dunhallow.Server.Hosting;
using Microsoft.Extensions.Logging;

namespace Dunhallow.App;

public static class Program
{
    public const string GalleryKey = "Assets/Gallery/Gallery.castwork";

    public static int Main(string[] args)
    {
        var parsed = AppOptions.Parse(args);
        if (!parsed.Run)
        {
            // Help or a bad command line gives no options to run with, and ExitCode is set in that
            // case.
            return parsed.ExitCode!.Value;
        }
        var options = parsed.Options;

        DataFolder data;
        try
        {
            data = DataFolder.Resolve(options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The log's path comes from the data folder, so no log exists yet and the reason goes
            // to the error stream.
            Console.Error.WriteLine($"The data folder cannot be used: {e.Message}");
            return 1;
        }

        ILoggerFactory logging;
        try
        {
            logging = ProgramLogging.Create(options.LogLevel, data.LogPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The log file cannot be opened: {e.Message}");
            return 1;
        }
        // Disposing the factory writes out what is still buffered and closes the file, on every way out.
        using (logging)
        using (Log.Use(logging))
        {
            return Run(options, data);
        }
    }

    private static int Run(AppOptions options, DataFolder data)
    {
        Log.Info($"{Dunhallow.Game.GameInfo.Title} starting; data folder {data.Path}");
        if (options.ServerHost != null)
        {
            Log.Info($"Game server {options.ServerHost}:{options.ServerPort}");
        }

        if (WindowHost.DisplayProblem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            Log.Error(problem);
            return 1;
        }

        // One root serves both sides: the window's assets here and the embedded server's content
        // below.
        var content = ContentRoot();
        var assets = new ContentAssetStore(content);
        InputScript? script = null;
        if (options.InputFile != null)
        {
            try
            {
                // Parsed before the server and the window exist, so a bad script ends the run with
                // nothing to shut down.
                script = InputScript.Parse(File.ReadAllText(options.InputFile), ScriptConditions.For(assets));
            }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Input script \"{options.InputFile}\": {e.Message}");
                // An unusable script or settings file ends with 2; a display, server or window
                // failure ends with 1.
                return 2;
            }
        }

        ClientSettings link;
        try
        {
            link = ClientSettings.Load(data.Path);
        }
        catch (InvalidDataException e)
        {
            Console.Error.WriteLine(e.Message);
            Log.Error(e.Message);
            return 2;
        }

        // The built-in server unless another is named; the client then talks to it over loopback. It accepts
        // only the session tokens that this process's local platform issued, and files records by union id.
        Task<GameServer>? server = null;
        // Stays null with a named server or in the gallery, where this process runs no server that
        // writes records to the folder.
        DataFolderLock? folderLock = null;
        var tokens = new LocalSessionTokens();
        if (options.ServerHost != null)
        {
            link = link with { ServerHost = options.ServerHost, ServerPort = options.ServerPort };
        }
        else if (!options.Gallery)
        {
            // Both copies' servers would write the same records.
            int port = 0;
            folderLock = DataFolderLock.TryTake(data.Path, out string? serverProblem);
            // Without the lock, serverProblem keeps the message from TryTake; otherwise Start sets
            // it. Port 0 asks the system for a free port, and the out value is the port really
            // bound, which the client must be given.
            server = folderLock == null
                ? null
                : EmbeddedServer.Start(data.Path, content, link.PortPinned ? link.ServerPort : 0, tokens.Verify, out port, out serverProblem);
            if (server == null)
            {
                // Start can fail after the lock was taken, so the lock is given back here; the
                // finally block below is not reached from this return.
                folderLock?.Dispose();
                Console.Error.WriteLine(serverProblem);
                Log.Error(serverProblem!);
                return 1;
            }
            // The window opens while the server starts; the client connects once it serves.
            link = link with { ServerHost = ClientSettings.DefaultHost, ServerPort = port, ServerStarted = server };
        }

        var exitCode = 0;
        var startReported = false;
        // A server that failed to start ends the run with its reason, as a port that cannot be bound does.
        bool ServerFailed()
        {
            // This runs after each frame and once more after shutdown, so startReported keeps the
            // reason from being printed twice. StartProblem gives null while the server is still
            // starting, which counts as no failure.
            if (startReported || server == null || EmbeddedServer.StartProblem(server) is not { } why)
            {
                return false;
            }
            startReported = true;
            Console.Error.WriteLine(why);
            Log.Error(why);
            exitCode = 1;
            return true;
        }
        try
        {
            using var host = new WindowHost(assets)
            {
                FramesToRun = options.Frames,
                ScreenshotPath = options.Screenshot,
                Script = script,
                ExitOnEscape = true,
            };
            if (script != null)
            {
                // A script's waits stretch the run: it ends when the script reaches the last frame.
                host.Until = () => script.Frame >= options.Frames;
            }
            host.Clock.RunInBackground = true;
            host.FrameEnded += _ =>
            {
                if (ServerFailed())
                {
                    host.Exit();
                }
            };
            // Ctrl+C and a termination request close the window as its close button does, so the server stops too.
            void Close(PosixSignalContext signal)
            {
                // Cancelling the default action keeps the process alive, so that Run reaches its
                // finally block.
                signal.Cancel = true;
                // The signal handler runs on another thread, so the exit is posted to the scene
                // instead of being called here.
                host.Scene.Post(host.Exit);
            }
            // Declared after host, so both registrations are disposed before it and no new signal
            // reaches a disposed window.
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Close);
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Close);
            if (options.Gallery)
            {
                Gallery.Open(host.Scene, GalleryKey);
            }
            else
            {
                // The callback may run well after Open returns, once the load completes; it
                // records the failure in exitCode and asks the window to close.
                StartScene.Open(host.Scene, data.Path, link, tokens, why =>
                {
                    Console.Error.WriteLine(why);
                    Log.Error(why);
                    exitCode = 1;
                    host.Exit();
                });
            }
            host.Run();
            // With a frame count, an unmet wait means the script did not finish, so the run counts
            // as failed. With 0 frames, closing the window is the normal end and nothing is
            // reported.
            if (script?.WaitingFor is { } condition && options.Frames > 0)
            {
                var why = $"Input script: still waiting for \"{condition}\" at its frame {script.Frame} when the run ended.";
                Console.Error.WriteLine(why);
                Log.Error(why);
                exitCode = 1;
            }
        }
        catch (Exception e)
        {
            Log.Error($"The window failed: {e.Message}", e);
            Console.Error.WriteLine(e.Message);
            exitCode = 1;
        }
        finally
        {
            // The client leaves before the server stops, so that the server's drain time can cover
            // its last messages.
            if (Manage.Instance is { } manage)
            {
                manage.LeaveGame();
            }
            if (server != null)
            {
                EmbeddedServer.Stop(server);
                // Stop waits for a start still under way, so a failure that came after the last
                // frame shows up now. The return stands after this block and therefore sees the
                // changed exitCode.
                ServerFailed();
            }
            // Released last, because the server may write records in the folder until it has
            // stopped.
            folderLock?.Dispose();
        }
        return exitCode;
    }

    /// <summary>The "content" folder beside the program or above it, else the checkout's (recorded at build time).</summary>
    internal static string ContentRoot()
    {
        if (ContentAssetStore.FindContentRoot() is { } found)
        {
            return found;
        }
        var built = typeof(Program).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .Cast<System.Reflection.AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "ContentRoot")?.Value;
        // The recorded path counts only if the folder exists on this machine. Otherwise the result
        // is "content" beside the program, returned without a check, so callers get a path and not
        // null.
        return built != null && Directory.Exists(built) ? Path.GetFullPath(built) : Path.Combine(AppContext.BaseDirectory, "content");
    }
}
