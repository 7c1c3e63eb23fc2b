using Dunhallow.Proto;
using Dunhallow.Proto.Rules;
using Google.Protobuf;
using TestGoogleProtoBuff;
using static Dunhallow.Server.Handlers.RequestContext;

namespace Dunhallow.Server.Handlers;

/// <summary>
/// The tavern: 1/4 holds a banquet, 1/5 recruits one of its guests.
///
/// Guests of a banquet: first the followers that the three dishes invite (<c>MealData.AddRole</c>, in course
/// order, each once, ids outside the record skipped), then followers drawn uniformly from the rest of the
/// record's followers, until three guests or no follower is left. Every follower can come, recruited or
/// not: a recruited guest gains a star, one at ten stars becomes an awakening essence.
/// </summary>
public sealed class TavernHandlers(IUniformRandom? random = null)
{
    private readonly IUniformRandom _random = random ?? new SeededRandom(Environment.TickCount);

    public static void Register(HandlerTable table, TavernHandlers tavern)
    {
        table.Register(Messages.TavernBanquet, tavern.Banquet);
        table.Register(Messages.TavernRecruit, Recruit);
    }

    /// <summary>
    /// 1/4 [meal of course 0, 1, 2]: the three meals' ingredients, summed by item, are taken off the item
    /// counts; the reply (1/0) carries the guests, who replace those at the tavern.
    /// </summary>
    private void Banquet(RequestContext ctx)
    {
        var meals = ctx.Tables.Meals.All;
        var body = ctx.Body(Int32Array.Parser).Vl;
        Check(body.Count == Proto.Banquet.Courses, "a banquet names three meals");
        Check(body.All(m => m >= 0 && m < meals.Count), "no such meal");
        var counts = ctx.Record.GD.OtherData[Records.ItemRow].Vl;
        var ingredients = Proto.Banquet.Ingredients(meals, body);
        Check(Proto.Banquet.CanPay(counts, ingredients), "too few ingredients");
        Proto.Banquet.Change(counts, ingredients, -1);

        var guests = Guests(ctx.Record.RL.Rl.Count, body.Select(m => meals[m]));
        ctx.Record.GD.PubRl = new Int32Array { Vl = { guests } };
        ctx.MarkChanged();
        ctx.Reply(Messages.FollowerReply.At(0, ctx.Record.GD.PubRl));
    }

    /// <summary>The guests of a banquet of <paramref name="dishes"/> among <paramref name="followers"/> followers (rule above).</summary>
    public List<int> Guests(int followers, IEnumerable<MealData> dishes)
    {
        var guests = new List<int>();
        foreach (int f in dishes.SelectMany(d => d.AddRole))
        {
            if (guests.Count < Proto.Banquet.MaxGuests && f >= 0 && f < followers && !guests.Contains(f))
            {
                guests.Add(f);
            }
        }
        var rest = Enumerable.Range(0, followers).Where(f => !guests.Contains(f)).ToList();
        while (guests.Count < Proto.Banquet.MaxGuests && rest.Count > 0)
        {
            int k = _random.Range(0, rest.Count);
            guests.Add(rest[k]);
            rest.RemoveAt(k);
        }
        return guests;
    }

    /// <summary>
    /// 1/5 [card index]: the guest on that card is recruited as the client does it (a star, or an awakening
    /// essence at ten stars) and every guest leaves. A card outside the guests is refused.
    /// </summary>
    private static void Recruit(RequestContext ctx)
    {
        var body = ctx.Body(Int32Array.Parser).Vl;
        Check(body.Count == 1, "a recruit names one card");
        var pub = ctx.Record.GD.PubRl.Vl;
        int card = body[0];
        Check(card >= 0 && card < pub.Count, "no guest on that card");
        try
        {
            Proto.Recruit.Tavern(ctx.Record, pub[card]);
        }
        catch (InvalidOperationException ex)
        {
            throw new RequestRejectedException(ex.Message);
        }
        pub.Clear();
        ctx.MarkChanged();
        ctx.Succeed();
    }
}
