using System.Text;
using Dunhallow.Proto;
using Dunhallow.Server.Storage;
using Google.Protobuf;
using TestGoogleProtoBuff;
using static Dunhallow.Server.Handlers.RequestContext;

namespace Dunhallow.Server.Handlers;

/// <summary>The handlers that need no game rules: position, mailbox, name, lineup and presets, the
/// dismantling rule and rune dismantling.</summary>
public static class CoreHandlers
{
    /// <summary>Saved lineup presets at most.</summary>
    public const int MaxPresets = Records.MaxPresets;

    /// <summary>Equipment types on the automatic dismantling keep list at most.</summary>
    public const int MaxKeepList = 12;

    /// <summary>Quality indices of the automatic dismantling rule (the six grades).</summary>
    public const int Qualities = 6;

    /// <summary>Item that rune dismantling pays in: one rune dust per rune.</summary>
    public const int RuneDust = 20;

    /// <summary>Largest coordinate a position report may carry.</summary>
    public const float MaxCoordinate = 100_000f;

    public static void Register(HandlerTable table, NameRules names)
    {
        table.Register(Messages.Position, Position);
        table.Register(Messages.PlayerRename, ctx => Rename(ctx, names));
        table.Register(Messages.TeamRename, ctx => RenamePreset(ctx, names));
        table.Register(Messages.LineupSave, SaveLineup);
        table.Register(Messages.TeamDelete, DeletePreset);
        table.Register(Messages.TeamStore, StorePreset);
        table.Register(Messages.TeamOverwrite, OverwritePreset);
        table.Register(Messages.RuneDismantle, DismantleRunes);
        table.Register(Messages.DismantleRule, DismantleRule);
        table.Register(Messages.DismantleKeepList, KeepList);
    }

    /// <summary>4/0: the player's map and position, kept for the next login (a map the client cannot index
    /// is refused). No reply.</summary>
    private static void Position(RequestContext ctx)
    {
        PlayerPos pos = ctx.Body(PlayerPos.Parser);
        Check(pos.MapID >= 0 && (ctx.Sizes.Maps == 0 || pos.MapID < ctx.Sizes.Maps), "no such map");
        Check(float.IsFinite(pos.PlayerX) && float.IsFinite(pos.PlayerY)
            && Math.Abs(pos.PlayerX) <= MaxCoordinate && Math.Abs(pos.PlayerY) <= MaxCoordinate, "position out of range");
        GameData gd = ctx.Record.GD;
        gd.MapID = pos.MapID;
        gd.PlayerX = pos.PlayerX;
        gd.PlayerY = pos.PlayerY;
        ctx.MarkChanged();
    }

    /// <summary>7/0: the new player name as UTF-8 text.</summary>
    private static void Rename(RequestContext ctx, NameRules names)
    {
        string name;
        try
        {
            name = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(ctx.Request.Content.Span);
        }
        catch (DecoderFallbackException)
        {
            throw new RequestRejectedException("name is not UTF-8");
        }
        CheckName(names, name);
        ctx.Record.GD.Nme = name;
        ctx.MarkChanged();
        ctx.Succeed();
    }

    /// <summary>7/1: Team {nme = new name, oids = [preset position]}.</summary>
    private static void RenamePreset(RequestContext ctx, NameRules names)
    {
        Team team = ctx.Body(Team.Parser);
        Team preset = PresetAt(ctx, team);
        CheckName(names, team.Nme);
        preset.Nme = team.Nme;
        ctx.MarkChanged();
        ctx.Succeed();
    }

    /// <summary>7/2: Team {oids = the six lineup slots}.</summary>
    private static void SaveLineup(RequestContext ctx)
    {
        Team team = ctx.Body(Team.Parser);
        int[] slots = CheckedLineup(ctx.Record, team);
        GameData gd = ctx.Record.GD;
        gd.BRl.Vl.Clear();
        gd.BRl.Vl.AddRange(slots);
        ctx.MarkChanged();
        ctx.Succeed();
    }

    /// <summary>7/3: Team {oids = [preset position]}.</summary>
    private static void DeletePreset(RequestContext ctx)
    {
        Team team = ctx.Body(Team.Parser);
        PresetAt(ctx, team);
        ctx.Record.GD.TRl.RemoveAt(team.Oids[0]);
        ctx.MarkChanged();
        ctx.Succeed();
    }

    /// <summary>7/4: Team {oids = the lineup}, stored as a new unnamed preset.</summary>
    private static void StorePreset(RequestContext ctx)
    {
        Team team = ctx.Body(Team.Parser);
        GameData gd = ctx.Record.GD;
        Check(gd.TRl.Count < MaxPresets, "preset limit reached");
        int[] slots = CheckedLineup(ctx.Record, team);
        gd.TRl.Add(new Team { Oids = { slots } });
        ctx.MarkChanged();
        ctx.Succeed();
    }

    /// <summary>7/5: Team {oids = [preset position]}: the preset takes the stored lineup.</summary>
    private static void OverwritePreset(RequestContext ctx)
    {
        Team team = ctx.Body(Team.Parser);
        Team preset = PresetAt(ctx, team);
        preset.Oids.Clear();
        preset.Oids.AddRange(ctx.Record.GD.BRl.Vl.Take(Records.LineupSlots));
        ctx.MarkChanged();
        ctx.Succeed();
    }

    /// <summary>7/6: [rune id, count]: the runes become rune dust, one each.</summary>
    private static void DismantleRunes(RequestContext ctx)
    {
        Int32Array body = ctx.Body(Int32Array.Parser);
        Check(body.Vl.Count == 2, "rune dismantling needs [rune id, count]");
        (int rune, int count) = (body.Vl[0], body.Vl[1]);
        var runes = ctx.Record.GD.OtherData[1].Vl;
        var items = ctx.Record.GD.OtherData[0].Vl;
        Check(rune >= 0 && rune < runes.Count, "no such rune");
        Check(count >= 0 && count <= runes[rune], "more runes than held");
        Check(items[RuneDust] <= int.MaxValue - count, "rune dust overflow");
        runes[rune] -= count;
        items[RuneDust] += count;
        ctx.MarkChanged();
        ctx.Succeed();
    }

    /// <summary>7/7: [equipment level, quality index, switch 1 or 0].</summary>
    private static void DismantleRule(RequestContext ctx)
    {
        Int32Array body = ctx.Body(Int32Array.Parser);
        Check(body.Vl.Count == 3, "the rule needs [level, quality, switch]");
        (int level, int quality, int on) = (body.Vl[0], body.Vl[1], body.Vl[2]);
        Check(level >= 0, "negative level");
        Check(quality >= 0 && quality < Qualities, "no such quality");
        Check(on is 0 or 1, "switch is not 0 or 1");
        GameData gd = ctx.Record.GD;
        gd.Dellv = level;
        gd.Delpz = quality;
        gd.Delxy = on == 1;
        ctx.MarkChanged();
        ctx.Succeed();
    }

    /// <summary>7/9: [equipment type id, ...]: the types listed on the automatic dismantling panel.</summary>
    private static void KeepList(RequestContext ctx)
    {
        Int32Array body = ctx.Body(Int32Array.Parser);
        int types = ctx.Tables.Equips.All.Count;
        Check(body.Vl.Count <= MaxKeepList, "keep list too long");
        Check(body.Vl.All(id => id >= 0 && id < types), "no such equipment type");
        GameData gd = ctx.Record.GD;
        gd.BcE.Clear();
        gd.BcE.AddRange(body.Vl);
        ctx.MarkChanged();
        ctx.Succeed();
    }

    private static Team PresetAt(RequestContext ctx, Team team)
    {
        Check(team.Oids.Count == 1, "a preset is addressed by one position");
        int position = team.Oids[0];
        Check(position >= 0 && position < ctx.Record.GD.TRl.Count, "no such preset");
        return ctx.Record.GD.TRl[position];
    }

    /// <summary>Six slots, each empty (any negative value, stored as -1) or a recruited follower, none twice.</summary>
    private static int[] CheckedLineup(PlayerData record, Team team)
    {
        Check(team.Oids.Count == Records.LineupSlots, "a lineup has six slots");
        int[] slots = team.Oids.Select(id => id < 0 ? PlayerRecords.EmptySlot : id).ToArray();
        foreach (int id in slots.Where(id => id >= 0))
        {
            Check(PlayerRecords.IsRecruited(record, id), "follower " + id + " is not recruited");
        }
        Check(slots.Where(id => id >= 0).Distinct().Count() == slots.Count(id => id >= 0), "a follower stands twice");
        return slots;
    }

    private static void CheckName(NameRules names, string name)
    {
        string? problem = names.Problem(name);
        Check(problem is null, problem ?? "");
    }
}
