using TestGoogleProtoBuff;

namespace Dunhallow.Game;

/// <summary>
/// One affix: a rule or bonus line of an item, passive skill, star-up, suit, rune, rune word or enchantment.
/// A value record: reading it from <see cref="Manage.AffixList"/> copies it. Its id is its position in that list.
/// </summary>
/// <remarks>
/// Kinds (<see cref="Type"/>): 0 base attribute, 1 skill-label enhancement, 2 single-skill enhancement,
/// 3 general skill enhancement, 4 damage-type bonus, 5 damage taken and final attribute, 6 class resource,
/// 7 extra base attribute, 8 damage restriction, 9 affix group, 10 suit, 11 special by id (138 rune socket,
/// 148 rune word, 192 enchantment), 12 weapon and condition, 13 bonus conversion, 14 survival and shield,
/// 15 final attribute conversion, 16 team condition.
/// </remarks>
public partial struct AffixMS
{
    public const int RuneSocketId = 138;
    public const int RuneWordId = 148;
    public const int EnchantId = 192;

    public int Id;
    /// <summary>Level coefficient of the value formula.</summary>
    public int K;
    /// <summary>Base coefficient of the value formula.</summary>
    public int B;
    /// <summary>Affix kind, 0 to 16.</summary>
    public int Type;
    public int Param;
    public int Max;
    public List<int> P2;

    public AffixMS()
    {
        P2 = new List<int>();
    }

    /// <summary>Builds the affix from a row of the affix table; fields are taken by name, P2 into a list of its own.</summary>
    public AffixMS(AffixData d)
    {
        Id = d.Id;
        K = d.K;
        B = d.B;
        Type = d.Type;
        Param = d.Param;
        Max = d.Max;
        P2 = new List<int>(d.P2);
    }

    /// <summary>Entry i of P2, or 0 when the list is shorter.</summary>
    internal readonly int P2At(int i) => P2 != null && i >= 0 && i < P2.Count ? P2[i] : 0;

    public override readonly string ToString() => $"Affix {Id} (kind {Type}, param {Param})";
}
