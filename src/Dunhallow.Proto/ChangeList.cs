using TestGoogleProtoBuff;

namespace Dunhallow.Proto;

/// <summary>Kinds of a change-list entry (<c>OnlinChangeSolo.r</c>).</summary>
public static class ChangeKind
{
    public const int Counter = 0;
    public const int NewItem = 1;
    public const int FollowerBase = 2;
    public const int TaskStage = 3;
    public const int SeasonProgress = 4;
    public const int Other = 5;

    /// <summary>Values of <c>a</c> in an entry of kind <see cref="Other"/>.</summary>
    public const int OtherReputation = 0;
    public const int OtherRecipe = 1;
    public const int OtherSeasonExp = 2;
}

/// <summary>What one change-list entry means. Every value is absolute: the new value, never a difference.</summary>
public abstract record ChangeEntry;

/// <summary>Entry <see cref="Index"/> of counter row <see cref="Row"/> of <c>OtherData</c> becomes <see cref="Value"/>.</summary>
public sealed record CounterChange(int Row, int Index, int Value) : ChangeEntry;

/// <summary>A copy of <see cref="Item"/> goes to the end of the bag.</summary>
public sealed record NewItemChange(Euip Item) : ChangeEntry;

/// <summary><c>Role.Base</c> entry <see cref="BaseIndex"/> (0 level, 1 stars) of follower <see cref="FollowerId"/> becomes <see cref="Value"/>.</summary>
public sealed record FollowerBaseChange(int FollowerId, int BaseIndex, int Value) : ChangeEntry;

/// <summary>Task <see cref="TaskId"/> moves to <see cref="Stage"/> (0 dropped, 1 reload, 2 to 99 that stage, 100 or more done); <see cref="Logged"/> is only logged.</summary>
public sealed record TaskStageChange(int TaskId, int Stage, int Logged) : ChangeEntry;

/// <summary>The first season slot holding task index <see cref="TaskIndex"/> gets progress <see cref="Progress"/>.</summary>
public sealed record SeasonProgressChange(int TaskIndex, int Progress) : ChangeEntry;

/// <summary>Reputation of faction <see cref="Faction"/> (entry of <c>RepList</c>) becomes <see cref="Points"/>.</summary>
public sealed record ReputationChange(int Faction, int Points) : ChangeEntry;

/// <summary>Meal recipe <see cref="RecipeId"/> (entry of <c>Recips</c>) becomes known.</summary>
public sealed record RecipeChange(int RecipeId) : ChangeEntry;

/// <summary>Season experience <c>SjExp</c> becomes <see cref="Exp"/>.</summary>
public sealed record SeasonExpChange(int Exp) : ChangeEntry;

/// <summary>An entry that changes nothing (a kind above 5, or kind 5 with an unknown <c>a</c>).</summary>
public sealed record NoChange(int Kind) : ChangeEntry;

/// <summary>A change-list entry that cannot be applied to the record (it names a row, entry, follower or slot that does not exist).</summary>
public sealed class ChangeListException : Exception
{
    public ChangeListException(OnlinChangeSolo entry, string message)
        : base(message)
    {
        Entry = entry;
    }

    public OnlinChangeSolo Entry { get; }
}

/// <summary>Decoding change-list entries and applying them to a player record.</summary>
public static class ChangeList
{
    /// <summary>Status values of <c>OnlinChane.zt</c> that mean success in a type-5 message.</summary>
    public static bool IsTaskSuccess(int zt) => zt is 0 or 3;

    /// <summary>The meaning of one entry, by its kind <c>r</c>.</summary>
    public static ChangeEntry Decode(OnlinChangeSolo entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        return entry.R switch
        {
            ChangeKind.Counter => new CounterChange(entry.A, entry.T, entry.V),
            ChangeKind.NewItem => new NewItemChange(entry.Ep
                ?? throw new ChangeListException(entry, "A new-item change carries no item.")),
            ChangeKind.FollowerBase => new FollowerBaseChange(entry.A, entry.T, entry.V),
            ChangeKind.TaskStage => new TaskStageChange(entry.A, entry.T, entry.V),
            ChangeKind.SeasonProgress => new SeasonProgressChange(entry.A, entry.V),
            ChangeKind.Other => entry.A switch
            {
                ChangeKind.OtherReputation => new ReputationChange(entry.T, entry.V),
                ChangeKind.OtherRecipe => new RecipeChange(entry.T),
                ChangeKind.OtherSeasonExp => new SeasonExpChange(entry.V),
                _ => new NoChange(entry.R),
            },
            _ => new NoChange(entry.R),
        };
    }

    /// <summary>
    /// Applies the record effect of one entry to <paramref name="record"/> and returns its meaning.
    /// A task change (kind 3) is not applied here: stages move through the task rules, which the
    /// caller runs with the returned <see cref="TaskStageChange"/>. Side effects of the client
    /// (top-bar labels, task hooks) are the caller's as well.
    /// </summary>
    /// <exception cref="ChangeListException">The entry names something the record does not hold; the record is unchanged.</exception>
    public static ChangeEntry Apply(PlayerData record, OnlinChangeSolo entry)
    {
        ArgumentNullException.ThrowIfNull(record);
        var change = Decode(entry);
        switch (change)
        {
            case CounterChange c:
                var rows = record.GD?.OtherData;
                if (rows is null || c.Row < 0 || c.Row >= rows.Count || c.Index < 0)
                {
                    throw new ChangeListException(entry, $"No counter {c.Row}/{c.Index} in the record.");
                }

                Records.SetGrowing(rows[c.Row].Vl, c.Index, c.Value);
                break;

            case NewItemChange n:
                if (record.EL is null)
                {
                    throw new ChangeListException(entry, "The record has no bag.");
                }

                record.EL.EL.Add(n.Item.Clone());
                break;

            case FollowerBaseChange f:
                var roles = record.RL?.Rl;
                if (roles is null || f.FollowerId < 0 || f.FollowerId >= roles.Count
                    || f.BaseIndex < 0 || f.BaseIndex >= roles[f.FollowerId].Base.Count)
                {
                    throw new ChangeListException(entry, $"No base value {f.BaseIndex} of follower {f.FollowerId}.");
                }

                roles[f.FollowerId].Base[f.BaseIndex] = f.Value;
                break;

            case SeasonProgressChange s:
                var slot = record.GD?.SjJds.FirstOrDefault(x => x.Vl.Count > 0 && x.Vl[0] == s.TaskIndex);
                if (slot is not null)
                {
                    if (slot.Vl.Count < 2)
                    {
                        throw new ChangeListException(entry, $"Season slot of task {s.TaskIndex} has no progress entry.");
                    }

                    slot.Vl[1] = s.Progress;
                }

                break;

            case ReputationChange r:
                var rep = record.GD?.RepList;
                if (rep is null || r.Faction < 0 || r.Faction >= rep.Count)
                {
                    throw new ChangeListException(entry, $"No reputation entry {r.Faction}.");
                }

                rep[r.Faction] = r.Points;
                break;

            case RecipeChange m:
                var recipes = record.GD?.Recips;
                if (recipes is null || m.RecipeId < 0 || m.RecipeId >= recipes.Count)
                {
                    throw new ChangeListException(entry, $"No meal recipe {m.RecipeId}.");
                }

                recipes[m.RecipeId] = true;
                break;

            case SeasonExpChange e:
                if (record.GD is null)
                {
                    throw new ChangeListException(entry, "The record has no progress record.");
                }

                record.GD.SjExp = e.Exp;
                break;
        }

        return change;
    }
}
