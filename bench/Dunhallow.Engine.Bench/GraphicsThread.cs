using Microsoft.Xna.Framework;

namespace Dunhallow.Engine.Bench;

/// <summary>Runs actions one at a time on a single long-lived thread and waits for each.</summary>
internal static class GraphicsThread
{
    private static readonly System.Collections.Concurrent.BlockingCollection<(Action Work, ManualResetEventSlim Done)> Queue = [];

    static GraphicsThread()
    {
        var thread = new Thread(() =>
        {
            foreach (var (work, done) in Queue.GetConsumingEnumerable())
            {
                try
                {
                    work();
                }
                finally
                {
                    done.Set();
                }
            }
        })
        {
            IsBackground = true,
            Name = "Graphics",
        };
        thread.Start();
    }

    [ThreadStatic]
    private static ManualResetEventSlim? _done;

    public static void Invoke(Action work)
    {
        var done = _done ??= new ManualResetEventSlim();
        done.Reset();
        Queue.Add((work, done));
        done.Wait();
    }
}

/// <summary>A 1280 x 720 game whose device the graphics benchmarks draw with (made on the graphics thread).</summary>
internal sealed class DeviceGame : Game
{
    public DeviceGame()
    {
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
            SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = false;
    }
}
