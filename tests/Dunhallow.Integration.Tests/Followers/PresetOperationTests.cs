/*
 * Runs small scripts of lineup and preset actions through the real screen and checks where they
 * end. Each row of Cases holds a script, the expected lineup and presets as text, and the expected
 * last tip. The test splits the script into steps, maps each one to a screen call and waits for
 * its reply before the next, except where a step asks not to wait. At the end it compares the
 * client's record with the expected text, then waits for the server's stored record to match it.
 */
using Dunhallow.Game;
using Dunhallow.Proto;
using TestGoogleProtoBuff;

namespace Dunhallow.Integration.Tests.Followers;

/// <summary>
/// Preset operations on the lineup screen against the local server: each case a list of screen steps, then the
/// client's lineup and presets, the last tip, and the server's stored record equal to the client's.
/// </summary>
[Collection(Core.ClientCollection.Name)]
public sealed class PresetOperationTests
{
    /// <summary>
    /// One entry per slot: follower 0 stands in slot 0 and -1 marks an empty slot. This is the
    /// lineup a new player starts with.
    /// </summary>
    private const string Solo = "0,-1,-1,-1,-1,-1";

    private static string Ids(IEnumerable<int> ids) => string.Join(",", ids);

    /// <summary>
    /// A preset without a name begins with the bare colon, as in ":0,2,-1,-1,-1,-1".
    /// </summary>
    private static string Presets(GameData gd) => string.Join(" / ", gd.TRl.Select(t => t.Nme + ":" + Ids(t.Oids)));

    private static string Shape(PlayerData r) => Ids(r.GD.BRl.Vl) + " " + Presets(r.GD);

    /// <summary>
    /// Steps are separated by semicolons and their words by spaces. "edit 4 2" puts follower 2 into
    /// slot 4, "cover 0" overwrites preset 0 with the current lineup, and "store 11" stores eleven
    /// times. Slots and presets count from 0.
    /// </summary>
    public static TheoryData<string, string, string, string, string?> Cases => new()
    {
        // why, steps, lineup, presets (name:ids / ...), last tip (null: none)
        { "store after a move", "edit 1 2; presets; store", "0,2,-1,-1,-1,-1", ":0,2,-1,-1,-1,-1", null },
        { "a follower moved from slot 4 to slot 1 leaves slot 4", "edit 4 2; edit 1 2; presets; store", "0,2,-1,-1,-1,-1", ":0,2,-1,-1,-1,-1", null },
        { "an overwrite after unsent moves stores the lineup shown", "presets; store; view; edit 1 3; edit 4 2; presets; cover 0",
            "0,3,-1,-1,2,-1", ":0,3,-1,-1,2,-1", null },
        { "apply replaces the sent lineup", "presets; store; view; edit 0 1; edit 2 3; presets; apply 0", Solo, ":" + Solo, null },
        { "rename", "presets; store; rename 0 先锋队", Solo, "先锋队:" + Solo, null },
        { "rename to nine characters", "presets; store; rename 0 一二三四五六七八九", Solo, ":" + Solo, "输入名称过长" },
        { "rename to nothing", "presets; store; rename 0", Solo, ":" + Solo, TeamListUI.NoNameTip },
        { "rename with a space", "presets; store; rename 0 前 锋", Solo, ":" + Solo, "不能包含空格" },
        { "rename with a symbol", "presets; store; rename 0 前锋!", Solo, ":" + Solo, "不能包含特殊符号" },
        { "a name the server refuses changes nothing", "presets; store; rename 0 前\t锋", Solo, ":" + Solo, Manage.ReplyFailTip },
        { "delete with any text in the field", "edit 1 2; presets; store; view; edit 1 3; presets; store; delete 0 随便", "0,3,-1,-1,-1,-1", ":0,3,-1,-1,-1,-1", null },
        { "a deleted preset's card", "presets; store; store; keep 1; delete 1 x; cover kept", Solo, ":" + Solo, TeamListUI.PresetMissingTip },
        { "store while the lineup is on its way", "edit 1 2; presets-nowait; store", "0,2,-1,-1,-1,-1", "", TeamListUI.StoreTooFastTip },
        { "a lineup sent and moved back is sent again before an overwrite", "presets; store; view; edit 1 2; presets; view; edit 0 2; edit 0 0; presets; cover 0",
            Solo, ":" + Solo, null },
        { "a lineup sent and moved back is sent again on leaving", "edit 1 2; presets; view; edit 0 2; edit 0 0; leave", Solo, "", null },
        { "the eleventh preset is stored", "presets; store 11", Solo, string.Join(" / ", Enumerable.Repeat(":" + Solo, 11)), null },
        { "no twelfth preset", "presets; store 11; store", Solo, string.Join(" / ", Enumerable.Repeat(":" + Solo, Records.MaxPresets)), TeamListUI.PresetLimitTip },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task EachOperationLeavesBothSidesAlike(string why, string steps, string lineup, string presets, string? tip)
    {
        await using var run = FollowerSession.Start("presets");
        var screen = run.OpenLineup();
        var local = run.M.playerData.GD;
        RoleUI Card(int id) => screen.RoleCards.Values.Single(c => c.SR!.ID == id);
        // Waits for the pending reply, accepted or not.
        void Settle(string what)
        {
            // Unlike the session's Settle, this accepts a refusal too, since several cases expect
            // one.
            run.Client.StepUntil(() => run.M.netjg != 4, what);
            run.Client.Scene.StepFrames(2);
        }
        // Clears any tip left from start-up, so that null at the end means the steps raised none.
        run.M.LastTip = null;
        TeamUI? kept = null;
        // "kept" gives the card saved by an earlier keep step, which lets a case press a card
        // whose preset has since been deleted; any other word is an index into the current cards.
        TeamUI Preset(string at) => at == "kept" ? kept! : screen.TeamCards[int.Parse(at)];

        foreach (var step in steps.Split(';', StringSplitOptions.TrimEntries))
        {
            // At most three parts, so a name keeps its own spaces: "rename 0 前 锋" yields "前 锋" as
            // the last word.
            var words = step.Split(' ', 3);
            // A missing word reads as empty text, which is how "rename 0" tries an empty name.
            string Arg(int i) => words.Length > i ? words[i] : "";
            switch (words[0])
            {
                case "edit":
                    if (screen.jm != 1)
                        screen.Edit_BTN();
                    // Tapping the selected slot again would deselect it. In "edit 0 2; edit 0 0"
                    // the second step therefore skips the tap and goes straight to the card.
                    if (screen.changeNum != int.Parse(words[1]))
                        screen.BattleRole_BTN(int.Parse(words[1]));
                    Card(int.Parse(words[2])).BTN();
                    break;
                case "view": screen.EditBack_BTN(); break;
                case "presets" or "presets-nowait": screen.SaveTeam_BTN(); break;
                case "store":
                    // Each store but the last is settled here, because the next needs its reply
                    // first; the last is settled after the switch like any other step. "store 11"
                    // settles ten times in the loop.
                    for (int n = words.Length > 1 ? int.Parse(words[1]) : 1; n > 0; n--)
                    {
                        screen.StoreTeam_BTN();
                        if (n > 1)
                            Settle(why + ": store");
                    }
                    break;
                case "rename": screen.RenamePreset(Preset(Arg(1)), Arg(2)); break;
                case "delete":
                    screen.DeletePreset(Preset(Arg(1)), Arg(2));
                    // DeletePreset only asks; the deletion goes ahead when the confirm is
                    // accepted.
                    run.M.ConfirmOk!();
                    break;
                case "cover": Preset(Arg(1)).CoverTeam_BTN(); break;
                case "apply": Preset(Arg(1)).ToBattle_BTN(); break;
                case "keep": kept = Preset(Arg(1)); break;
                case "leave": screen.Back_BTN(); break;
                default: throw new ArgumentException("unknown step " + step);
            }
            // Skipping the wait leaves the lineup's reply pending, so the following store meets a
            // request still on its way.
            if (words[0] != "presets-nowait")
                Settle(why + ": " + step);
        }
        Settle(why + ": the end");

        Assert.True(lineup == Ids(local.BRl.Vl), why + ": lineup " + Ids(local.BRl.Vl));
        Assert.True(presets == Presets(local), why + ": presets " + Presets(local));
        // The last tip must match exactly, so a case that expects null also fails on an unexpected
        // tip.
        Assert.True(tip == run.M.LastTip, why + ": tip " + run.M.LastTip);
        // The screen shows no more than eight cards at once: eleven presets still give eight.
        Assert.Equal(Math.Min(local.TRl.Count, 8), screen.TeamCards.Count);
        run.Client.StepUntil(() => Shape(run.Stored()) == Shape(run.M.playerData), why + ": both sides alike");
    }
}
