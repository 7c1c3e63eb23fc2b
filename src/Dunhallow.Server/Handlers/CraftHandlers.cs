using System.Text.Json;
using Dunhallow.Proto;
using Dunhallow.Proto.Rules;
using TestGoogleProtoBuff;
using static Dunhallow.Server.Handlers.RequestContext;

namespace Dunhallow.Server.Handlers;

/// <summary>
/// The crafting workshop: 13/0 stores a piece made in the minigame and takes its blueprint's materials, 13/1
/// raises an artisan for the shared cost rule, 2/5 [4, 1, 1] raises the workshop. Family-13 replies are grants on
/// the client, so both are answered through the neutral family of <see cref="ReplyPolicy"/>.
/// </summary>
public sealed class CraftHandlers(IReadOnlyList<CraftHandlers.Blueprint> blueprints)
{
    /// <summary>Counter row of the building levels and the workshop's entry in it.</summary>
    public const int BuildingRow = 4;
    public const int Workshop = 1;
    public const int MaxWorkshopLevel = 10;

    /// <summary>Counter row of the artisan levels (0: not owned).</summary>
    public const int ArtisanRow = 8;

    /// <summary>One blueprint: the equipment row it makes and the materials {item, amount} it costs.</summary>
    public sealed record Blueprint(int EId, IReadOnlyList<(int Item, int Amount)> Items);

    public IReadOnlyList<Blueprint> Blueprints { get; } = blueprints;

    public static void Register(HandlerTable table, CraftHandlers craft)
    {
        table.Register(Messages.CraftedItem, craft.Craft);
        table.Register(Messages.ArtisanTraining, ArtisanLevelUp);
    }

    /// <summary>The blueprints of "Assets/GameData/DataSet/MakeRecs.json"; none when the file is missing or broken.</summary>
    public static IReadOnlyList<Blueprint> Load(string? contentRoot, Action<string>? log = null)
    {
        if (contentRoot is null)
        {
            return [];
        }
        string path = Path.Combine(contentRoot, "Assets", "GameData", "DataSet", "MakeRecs.json");
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            return [.. doc.RootElement.EnumerateArray().Select(r => new Blueprint(
                r.TryGetProperty("EId", out JsonElement e) ? e.GetInt32() : 0,
                r.TryGetProperty("Items", out JsonElement items)
                    ? [.. items.EnumerateArray().Select(i => (i.GetProperty("t").GetInt32(), i.GetProperty("v").GetInt32()))]
                    : []))];
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            log?.Invoke("blueprints not read: " + e.Message);
            return [];
        }
    }

    /// <summary>Whether the player has learned blueprint <paramref name="index"/>; a short list has not learned the rest.</summary>
    public static bool Learned(GameData gd, int index) => index >= 0 && index < gd.MakeRecs.Count && gd.MakeRecs[index];

    /// <summary>
    /// What a new player owns of the workshop: the building at level 1, the first artisan at level 1 and the
    /// first blueprint (the shop sells more).
    /// </summary>
    public static void FirstRun(PlayerData record)
    {
        GameData gd = record.GD;
        gd.OtherData[BuildingRow].Vl[Workshop] = 1;
        if (gd.OtherData[ArtisanRow].Vl.Count > 0)
        {
            gd.OtherData[ArtisanRow].Vl[0] = 1;
        }
        if (gd.MakeRecs.Count == 0)
        {
            gd.MakeRecs.Add(true);
        }
    }

    /// <summary>2/5 [4, 1, 1]: the workshop rises one level, free of charge, up to level 10.</summary>
    public static void WorkshopLevelUp(RequestContext ctx)
    {
        var levels = ctx.Record.GD.OtherData[BuildingRow].Vl;
        Check(levels[Workshop] < MaxWorkshopLevel, "the workshop is at its highest level");
        levels[Workshop]++;
        ctx.MarkChanged();
        ctx.Succeed();
    }

    /// <summary>
    /// 13/1 {Id artisan, Cons}: an owned artisan below level 30 rises one level; the costs are the shared rule's
    /// at its level and must be what the client pays, and the player must hold them.
    /// </summary>
    public static void ArtisanLevelUp(RequestContext ctx)
    {
        ShopItemData body = ctx.Body(ShopItemData.Parser);
        GameData gd = ctx.Record.GD;
        var artisans = gd.OtherData[ArtisanRow].Vl;
        Check(body.Id >= 0 && body.Id < artisans.Count, "no artisan " + body.Id);
        int lv = artisans[body.Id];
        Check(lv > 0, "artisan " + body.Id + " is not owned");
        Check(lv < ArtisanCosts.MaxLevel, "the artisan is at the highest level");
        var costs = ArtisanCosts.Costs(lv);
        Check(body.Cons.Select(c => (c.Id, c.V)).SequenceEqual(costs), "the costs are not those of level " + lv);
        Pay(gd.OtherData[Records.ItemRow].Vl, costs);
        artisans[body.Id] = lv + 1;
        ctx.MarkChanged();
        ctx.Succeed();
    }

    /// <summary>
    /// 13/0 {Cont piece}: the piece of a learned blueprint, at the level of an owned artisan and this season,
    /// shaped as the minigame builds it, joins the bag; the blueprint's own materials are paid, whatever the
    /// body lists.
    /// </summary>
    public void Craft(RequestContext ctx)
    {
        ShopItemData body = ctx.Body(ShopItemData.Parser);
        Check(body.Cont is not null, "no piece");
        Euip piece = body.Cont!;
        GameData gd = ctx.Record.GD;
        var equips = ctx.Tables.Equips.All;
        Check(piece.Id >= 0 && piece.Id < equips.Count, "no equipment row " + piece.Id);
        int blueprint = Enumerable.Range(0, Blueprints.Count).FirstOrDefault(i => Blueprints[i].EId == piece.Id && Learned(gd, i), -1);
        Check(blueprint >= 0, "no learned blueprint makes equipment " + piece.Id);
        Check(piece.Lv > 0 && gd.OtherData[ArtisanRow].Vl.Contains(piece.Lv), "no owned artisan has level " + piece.Lv);
        Check(piece.Sj == gd.Sj, "the piece is not of this season");
        string? problem = CraftRules.Problem(piece, equips[piece.Id], ctx.Tables.EquipAffixs.All);
        Check(problem is null, problem ?? "");
        Pay(gd.OtherData[Records.ItemRow].Vl, Blueprints[blueprint].Items);
        ctx.Record.EL.EL.Add(piece.Clone());
        ctx.MarkChanged();
        ctx.Succeed();
    }

    private static void Pay(IList<int> counts, IEnumerable<(int Item, int Amount)> costs)
    {
        foreach (var (item, amount) in costs)
        {
            Check(item >= 0 && item < counts.Count, "no item " + item);
            Check(amount >= 0 && counts[item] >= amount, "not enough of item " + item);
            counts[item] -= amount;
        }
    }
}
