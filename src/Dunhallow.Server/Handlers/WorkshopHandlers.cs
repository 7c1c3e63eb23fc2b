/*
 * Turns workshop requests into changes to the player's equipment and item counts. The four rework
 * handlers share one path: Piece resolves and vets the named piece, the remaining checks run,
 * Workshop computes the result, the price is taken, and Answer sends the stored piece back. Build
 * instead appends a new piece and only reports success. A failed Check ends the request, so each
 * handler finishes its checks before its first write to the record; Pay is the last check and the
 * first write in one.
 */
using System.Text.Json;
using Dunhallow.Proto;
using Dunhallow.Proto.Rules;
using TestGoogleProtoBuff;
using static Dunhallow.Server.Handlers.RequestContext;

namespace Dunhallow.Server.Handlers;

/// <summary>
/// The equipment workshop and the free-equipment builder. Each request names its piece as [position, ..., tail]
/// (tail [1] a bag piece, [0, follower] a worn one); the cost and the result come from the server's tables and
/// <see cref="Workshop"/>, never from the body, and a success answers 2/0 with the new piece:
/// 2/1 [piece, material, cost, tail] fusion; 2/2 [piece, cost, rune, tail] socket; 2/7 [piece, cost, item, tail]
/// processing; 2/10 [piece, enchantment, tail] enchanting; 2/8 [row, kind, slot ids...] the free piece, appended
/// to the bag (its reply carries nothing). Every refusal leaves the record as it was.
/// </summary>
public sealed class WorkshopHandlers
{
    /// <summary>
    /// The list is kept by reference, not copied, so a later change to it shows in what Enchant
    /// accepts.
    /// </summary>
    public WorkshopHandlers(List<(int Artisan, int Level, int Class, int Enchant)> offers) => Offers = offers;

    /// <summary>Every artisan's enchantment offers: artisan id, artisan level needed, equipment class, enchantment.</summary>
    public List<(int Artisan, int Level, int Class, int Enchant)> Offers { get; }

    public static void Register(HandlerTable table, WorkshopHandlers handlers)
    {
        table.Register(Messages.EquipFusion, Fuse);
        table.Register(Messages.EquipRune, Socket);
        table.Register(Messages.EquipProcess, Process);
        // Enchanting alone needs the instance, because it reads Offers; the other handlers work
        // from the request context only.
        table.Register(Messages.EquipEnchant, handlers.Enchant);
        table.Register(Messages.FreeEquip, Build);
    }

    /// <summary>The artisans' enchantment offers of Masters.json (artisan, level needed, class, enchantment).</summary>
    public static IReadOnlyList<(int, int, int, int)> LoadOffers(string? contentRoot, Action<string>? log = null)
    {
        if (contentRoot is null)
            return [];
        string path = Path.Combine(contentRoot, "Assets", "GameData", "DataSet", "Masters.json");
        try
        {
            // Only integers are copied out of the document, so the offers outlive its disposal.
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var offers = new List<(int, int, int, int)>();
            foreach (JsonElement m in doc.RootElement.EnumerateArray())
            {
                // A missing number reads as 0, while an artisan without "Fids" adds no offers.
                // With Id 7, the entry {"a":2,"t":1} becomes (7, 2, 1, 0).
                int id = m.TryGetProperty("Id", out JsonElement i) ? i.GetInt32() : 0;
                if (!m.TryGetProperty("Fids", out JsonElement fids))
                    continue;
                foreach (JsonElement f in fids.EnumerateArray())
                    offers.Add((id, Int(f, "a"), Int(f, "t"), Int(f, "v")));
            }
            return offers;
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidOperationException or FormatException)
        {
            // One malformed entry loses the whole list, including offers already read: a value of
            // the wrong JSON kind or a number that does not fit an int lands here, as does a
            // missing file.
            log?.Invoke("artisan offers not read: " + e.Message);
            return [];
        }

        static int Int(JsonElement e, string name) => e.TryGetProperty(name, out JsonElement v) ? v.GetInt32() : 0;
    }

    private static void Fuse(RequestContext ctx)
    {
        var body = ctx.Body(Int32Array.Parser).Vl;
        // Three fixed numbers plus a tail of at least one. The client's cost in body[2] is not
        // read; FusionCost sets the price below.
        Check(body.Count >= 4, "not a fusion body");
        var (reid, tail) = (body[0], body.Skip(3).ToList());
        Euip piece = Piece(ctx, reid, tail);
        Check(piece.Type != Items.KindResonance, "a resonance piece cannot be fused");
        var bag = ctx.Record.EL.EL;
        int delid = body[1];
        // A one-element tail means reid is a bag position too, so equal indexes would consume the
        // piece as its own material. With tail [1], reid 5 and delid 5 is refused; with tail [0,
        // 3] the same numbers pass, as the piece is worn.
        Check(delid >= 0 && delid < bag.Count && !(tail.Count == 1 && delid == reid), "no material at " + delid);
        Euip material = bag[delid];
        Check(Workshop.FusionCandidates(piece, bag, ctx.Tables.Equips.All).Contains(material), "the material does not fit");
        int cost = Workshop.FusionCost(piece, material);
        Pay(ctx, Records.Gold, cost);
        Euip result = Workshop.Fuse(piece, material);
        // Store must precede the removal, which shifts later bag positions: with reid 5 and delid
        // 2, the piece sits at 4 afterwards and reid would point at its neighbour.
        Workshop.Store(ctx.Record, reid, tail, result);
        bag.RemoveAt(delid);
        Answer(ctx, result);
    }

    private static void Socket(RequestContext ctx)
    {
        var body = ctx.Body(Int32Array.Parser).Vl;
        Check(body.Count >= 4, "not a socket body");
        var (reid, rune, tail) = (body[0], body[2], body.Skip(3).ToList());
        Euip piece = Piece(ctx, reid, tail);
        var runes = ctx.Record.GD.OtherData[Records.RuneRow].Vl;
        Check(rune >= 0 && rune < runes.Count && runes[rune] >= 1, "rune " + rune + " is not held");
        // Worked out before paying, so a piece that cannot take the rune costs neither gold nor
        // rune.
        Euip? result = Workshop.Socket(piece, rune);
        Check(result is not null, "no empty socket");
        Pay(ctx, Records.Gold, Workshop.SocketCost);
        // Taken only after Pay, which can still refuse for lack of gold.
        runes[rune]--;
        Workshop.Store(ctx.Record, reid, tail, result!);
        Answer(ctx, result!);
    }

    private static void Process(RequestContext ctx)
    {
        var body = ctx.Body(Int32Array.Parser).Vl;
        Check(body.Count >= 4, "not a processing body");
        var (reid, item, tail) = (body[0], body[2], body.Skip(3).ToList());
        Euip piece = Piece(ctx, reid, tail);
        Check(piece.Type != Items.KindResonance, "a resonance piece cannot be processed");
        Check(item is >= Records.FirstMaterial and <= Records.LastMaterial, "item " + item + " is not a material");
        Check(Count(ctx, item) >= 1, "item " + item + " is not held");
        // A null result means the material has no use on this piece, and is refused while gold and
        // material are still untouched.
        Euip? result = Workshop.Process(piece, item, ctx.Tables.Equips.All, ctx.Tables.EquipAffixs.All);
        Check(result is not null, "item " + item + " does not apply");
        Pay(ctx, Records.Gold, Workshop.ProcessCost);
        ctx.Record.GD.OtherData[Records.ItemRow].Vl[item]--;
        Workshop.Store(ctx.Record, reid, tail, result!);
        Answer(ctx, result!);
    }

    private void Enchant(RequestContext ctx)
    {
        var body = ctx.Body(Int32Array.Parser).Vl;
        Check(body.Count >= 3, "not an enchanting body");
        var (reid, id, tail) = (body[0], body[1], body.Skip(2).ToList());
        Euip piece = Piece(ctx, reid, tail);
        var enchants = ctx.Tables.Enchant.All;
        Check(id >= 0 && id < enchants.Count, "no enchantment " + id);
        var levels = ctx.Record.GD.OtherData[Records.ArtisanRow].Vl;
        Check(Workshop.Offered(Offers, levels, ctx.Tables.Equips.All[piece.Id].Fl, id), "no owned artisan offers " + id);
        // Every ingredient is checked before the second loop takes any, so a shortage of the last
        // one leaves the first in place. The ingredients are the whole price; no gold is charged.
        foreach (var m in enchants[id].Items)
            Check(Count(ctx, m.Id) >= m.V, "item " + m.Id + " is short");
        Euip? result = Workshop.Enchant(piece, id);
        Check(result is not null, "no room for an enchantment");
        foreach (var m in enchants[id].Items)
            ctx.Record.GD.OtherData[Records.ItemRow].Vl[m.Id] -= m.V;
        Workshop.Store(ctx.Record, reid, tail, result!);
        Answer(ctx, result!);
    }

    private static void Build(RequestContext ctx)
    {
        var body = ctx.Body(Int32Array.Parser).Vl;
        // Null means the body is acceptable; otherwise the text becomes the refusal. The body's
        // length is not checked here, so the indexing below relies on this verdict.
        string? problem = Workshop.FreeProblem(body, ctx.Tables.Equips.All, ctx.Tables.EquipAffixs.All);
        Check(problem is null, problem ?? "");
        Check(Count(ctx, Workshop.BlessingCrystal) >= 1, "no blessing crystal");
        ctx.Record.GD.OtherData[Records.ItemRow].Vl[Workshop.BlessingCrystal]--;
        ctx.Record.EL.EL.Add(Workshop.FreePiece(body[0], body[1], body.Skip(2)));
        ctx.MarkChanged();
        ctx.Succeed();
    }

    private static Euip Piece(RequestContext ctx, int reid, List<int> tail)
    {
        Euip? piece = Workshop.Target(ctx.Record, reid, tail);
        Check(piece is not null, "the request names no piece");
        // Row numbers start at 0, so with 200 rows Id 199 passes and 200 is refused. Enchant
        // indexes the table by this Id.
        Check(piece!.Id < ctx.Tables.Equips.All.Count, "piece of an unknown row");
        Check(Workshop.ReworkProblem(piece) is null, "the piece cannot be reworked");
        return piece;
    }

    private static int Count(RequestContext ctx, int item)
    {
        var row = ctx.Record.GD.OtherData[Records.ItemRow].Vl;
        // A position outside the row counts as none held, so asking for at least one is refused
        // instead of failing on the index.
        return item >= 0 && item < row.Count ? row[item] : 0;
    }

    /// <summary>
    /// Call it after every other check, since nothing gives the payment back. Holding exactly the
    /// cost is enough: 500 held and 500 due leaves 0.
    /// </summary>
    private static void Pay(RequestContext ctx, int item, int cost)
    {
        Check(Count(ctx, item) >= cost, "cannot pay " + cost);
        ctx.Record.GD.OtherData[Records.ItemRow].Vl[item] -= cost;
    }

    /// <summary>
    /// Call it once the piece is stored and the price taken, as it marks the record changed before
    /// replying.
    /// </summary>
    private static void Answer(RequestContext ctx, Euip piece)
    {
        ctx.MarkChanged();
        ctx.Reply(Messages.EquipmentReply.At(0, piece));
    }
}
