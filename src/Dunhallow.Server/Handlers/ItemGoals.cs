namespace Dunhallow.Server.Handlers;

/// <summary>
/// What one session's record gained of the items that item goals (kind 1) count, and the reports still waiting
/// for their gain. The client reports an item gain (5/0 [1, item, n]) as soon as its own count rises: after a
/// grant of the server (a reply or a change list), but before its own report of the gain when it gathers (2/5
/// follows) or plays a script (10/0 follows). So a goal takes no more than the record gained of its item since
/// its stage began in this session, and the part of a report that the gains do not cover yet waits for the next
/// gain of that item. Kept per session: a new login starts from what the record holds, as the client does.
/// Used under the session's lock only.
/// </summary>
public sealed class ItemGoals
{
    private readonly Dictionary<(int Task, int Stage, int Goal), Entry> _goals = [];
    private readonly List<(int Item, int Amount)> _granted = [];

    /// <summary>The ledger of <paramref name="session"/>.</summary>
    public static ItemGoals Of(PlayerSession session) => session.ItemGoals ??= new ItemGoals();

    /// <summary>Gains of the goal's item not yet counted.</summary>
    public long Uncounted(int task, int stage, int goal) => _goals.TryGetValue((task, stage, goal), out Entry? e) ? e.Gained : 0;

    /// <summary>Reported amounts waiting for their gain.</summary>
    public int Waiting(int task, int stage, int goal) => _goals.TryGetValue((task, stage, goal), out Entry? e) ? e.Waiting : 0;

    /// <summary>
    /// The part of a reported <paramref name="amount"/> that the gains cover now; the rest waits, as far as the
    /// goal still needs it (<paramref name="open"/>).
    /// </summary>
    public int Take(int task, int stage, int goal, int amount, int open)
    {
        Entry e = At(task, stage, goal);
        int now = (int)Math.Min(amount, e.Gained);
        e.Gained -= now;
        e.Waiting = (int)Math.Clamp((long)e.Waiting + amount - now, 0, Math.Max(0, open - now));
        return now;
    }

    /// <summary>A gain of the goal's item: returns what of the waiting reports it now covers (at most <paramref name="open"/>).</summary>
    public int Gain(int task, int stage, int goal, int amount, int open)
    {
        Entry e = At(task, stage, goal);
        e.Gained += amount;
        int now = (int)Math.Min(Math.Min(e.Waiting, e.Gained), Math.Max(0, open));
        e.Waiting -= now;
        e.Gained -= now;
        return now;
    }

    /// <summary>A gain that no request made (a grant pushed to the client): the goals take it before the next request.</summary>
    public void Granted(int item, int amount) => _granted.Add((item, amount));

    /// <summary>The grants not yet handed to the goals, which then forget them.</summary>
    public List<(int Item, int Amount)> TakeGranted()
    {
        var granted = _granted.ToList();
        _granted.Clear();
        return granted;
    }

    /// <summary>Drops what belongs to stages that are no longer current.</summary>
    public void Keep(Func<int, int, bool> isCurrent)
    {
        foreach (var key in _goals.Keys.Where(k => !isCurrent(k.Task, k.Stage)).ToList())
        {
            _goals.Remove(key);
        }
    }

    private Entry At(int task, int stage, int goal)
    {
        if (!_goals.TryGetValue((task, stage, goal), out Entry? e))
        {
            e = new Entry();
            _goals.Add((task, stage, goal), e);
        }
        return e;
    }

    private sealed class Entry
    {
        public long Gained;
        public int Waiting;
    }
}
