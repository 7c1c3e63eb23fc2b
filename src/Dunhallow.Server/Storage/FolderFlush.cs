namespace Dunhallow.Server.Storage;

/// <summary>
/// Group commit of one folder's entries: every writer that has renamed a file into the folder calls
/// <see cref="AfterRename"/>, which returns once a folder flush that started after that call has finished. One flush
/// runs at a time; the writers that arrive while it runs wait together for the next one, which one of them runs for
/// all. A flush that fails fails every writer it was to cover.
/// </summary>
public sealed class FolderFlush
{
    private readonly string _folder;
    private readonly Action<string> _flush;
    // Monitor.Wait needs a plain object.
    private readonly object _gate = new();
    private Round _next = new();
    private bool _running;

    /// <param name="flush">Flushes the folder's entries to the disk; <see cref="AtomicFile.FlushFolder"/> unless a test
    /// counts the flushes.</param>
    public FolderFlush(string folder, Action<string>? flush = null)
    {
        _folder = folder;
        _flush = flush ?? AtomicFile.FlushFolder;
    }

    public string Folder => _folder;

    /// <summary>How many writers have joined the flush that has not started yet (for tests).</summary>
    internal int WaitingForNext
    {
        get
        {
            lock (_gate)
            {
                return _next.Writers;
            }
        }
    }

    /// <summary>Waits until the renames made before this call are on the disk.</summary>
    /// <exception cref="IOException">The flush that was to cover them failed.</exception>
    public void AfterRename()
    {
        Round mine;
        bool lead;
        lock (_gate)
        {
            // A flush that is already running may have read the folder before this rename: wait for the next.
            mine = _next;
            mine.Writers++;
            while (!mine.Done && _running)
            {
                Monitor.Wait(_gate);
            }
            lead = !mine.Done;
            if (lead)
            {
                _running = true;
                _next = new Round();
            }
        }
        if (lead)
        {
            Run(mine);
        }
        if (mine.Failure is Exception failure)
        {
            throw new IOException("Flushing the folder " + _folder + " failed: " + failure.Message, failure);
        }
    }

    private void Run(Round round)
    {
        Exception? failure = null;
        try
        {
            _flush(_folder);
        }
        catch (Exception ex)
        {
            failure = ex;
        }
        lock (_gate)
        {
            round.Failure = failure;
            round.Done = true;
            _running = false;
            Monitor.PulseAll(_gate);
        }
    }

    private sealed class Round
    {
        public bool Done;
        public Exception? Failure;
        public int Writers;
    }
}
