using Google.Protobuf.Collections;
using TestGoogleProtoBuff;

namespace Dunhallow.Proto.Rules;

/// <summary>
/// How a dismantle and a lock change the bag and the worn pieces, the same on both ends. A dismantle names bag
/// positions in ascending order, each once, none locked; they are removed from the last to the first. An
/// empty list dismantles nothing and is valid.
/// </summary>
public static class BagRules
{
    /// <summary>Why <paramref name="positions"/> cannot be dismantled from <paramref name="bag"/>; null when they can.</summary>
    public static string? DismantleProblem(IReadOnlyList<Euip> bag, IReadOnlyList<int> positions)
    {
        for (int k = 0; k < positions.Count; k++)
        {
            int p = positions[k];
            if (p < 0 || p >= bag.Count)
                return $"position {p} is outside the bag";
            if (k > 0 && p <= positions[k - 1])
                return "the positions are not ascending and distinct";
            if (bag[p].Lock)
                return $"the piece at {p} is locked";
        }
        return null;
    }

    /// <summary>Removes the pieces at <paramref name="positions"/>, last to first.</summary>
    /// <exception cref="InvalidOperationException">The list is refused by <see cref="DismantleProblem"/>; nothing changes.</exception>
    public static void Dismantle(RepeatedField<Euip> bag, IReadOnlyList<int> positions)
    {
        if (DismantleProblem(bag, positions) is { } problem)
            throw new InvalidOperationException(problem);
        for (int k = positions.Count - 1; k >= 0; k--)
            bag.RemoveAt(positions[k]);
    }

    /// <summary>
    /// The piece a lock request names: [slot, 0, follower] a worn piece, [bag position, 1] a bag piece; null when
    /// the body names none (an empty slot, a position outside the bag, another shape).
    /// </summary>
    public static Euip? LockTarget(PlayerData record, IReadOnlyList<int> body)
    {
        if (body.Count == 2 && body[1] == 1)
        {
            var bag = record.EL.EL;
            return body[0] >= 0 && body[0] < bag.Count && !Records.IsEmpty(bag[body[0]]) ? bag[body[0]] : null;
        }
        if (body.Count == 3 && body[1] == 0)
        {
            var roles = record.RL.Rl;
            int slot = body[0], follower = body[2];
            if (follower < 0 || follower >= roles.Count || !Records.IsRecruited(roles[follower]))
                return null;
            var worn = roles[follower].Euips;
            return slot >= 0 && slot < worn.Count && !Records.IsEmpty(worn[slot]) ? worn[slot] : null;
        }
        return null;
    }
}
