/*
 * Checks the tactic editor: which conditions a skill offers, how the slider value is rounded, and
 * how rule rows are edited. The first two call TackUI directly with built skills or plain numbers.
 * The last opens the editor from a follower's sheet, edits the rows in sequence and closes it
 * without saving, so each of its steps depends on the rows left by the one before.
 */
using Dunhallow.Engine;
using Dunhallow.Game.Tests.Core;
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Followers;

[Collection(ManageCollection.Name)]
public sealed class TacticTests
{
    // Content status effects: 0 力量祝福 (one stack), 1 灼烧 (five stacks).
    private static SoloSkill Skill(bool damageAll = false, int buff = -1, int own = -1, bool heal = false)
    {
        // Starts with empty lists, and each argument adds one entry, so a table row tests one
        // cause at a time. The value -1 means none, because 0 is a valid effect and condition
        // kind.
        var sk = new SoloSkill(0) { attvalue = [], revalue = [], buff = [], fist = [], all = 0 };
        if (damageAll)
        {
            sk.attvalue.Add(new TwoVaue(0, 10));
            sk.all = 1;
        }
        if (buff >= 0)
            sk.buff.Add(new InsBuff { id = buff });
        if (own >= 0)
            sk.fist.Add([own, 1, 0]);
        if (heal)
            sk.revalue.Add(new TwoVaue(0, 10));
        return sk;
    }

    /// <summary>
    /// An entry reads kind(min-max,default). The order is part of the check: kind 5 comes right
    /// after 2 and before 3.
    /// </summary>
    public static TheoryData<string, SoloSkill, string> Offers => new()
    {
        // why, skill, offered kinds with (min-max, X when chosen)
        { "a plain skill: always only", Skill(), "0(0-0,0)" },
        { "hits every enemy", Skill(damageAll: true), "0(0-0,0) 1(0-8,2)" },
        { "a one-stack effect: no stack option", Skill(buff: 0), "0(0-0,0) 2(0-10,1)" },
        { "a five-stack effect", Skill(buff: 1), "0(0-0,0) 2(0-10,1) 5(0-5,1)" },
        { "own condition on the resource: X above the slider", Skill(own: 0), "0(0-0,0) 3(0-100,150)" },
        { "own condition on the stacks of 灼烧", Skill(own: 2), "0(0-0,0) 3(0-5,1)" },
        { "own condition on health", Skill(own: 4), "0(0-0,0) 3(0-100,50)" },
        { "own condition kind 3: none", Skill(own: 3, heal: true), "0(0-0,0) 4(0-100,100)" },
        { "own condition kind 9: none", Skill(own: 9), "0(0-0,0)" },
        { "everything, in the editor's order", Skill(true, 1, 4, true), "0(0-0,0) 1(0-8,2) 2(0-10,1) 5(0-5,1) 3(0-100,50) 4(0-100,100)" },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void EachSkillOffersTheConditionsItAllows(string why, SoloSkill sk, string expected)
    {
        using var rig = new FollowerRig(1);

        // The 150 passed here returns as the default of the resource condition, although that
        // slider ends at 100.
        var offered = TackUI.Conditions(rig.M, sk, "怒气", 150);

        Assert.True(expected == string.Join(" ", offered.Select(c => $"{c.Kind}({c.Min}-{c.Max},{c.Default})")), why);
    }

    /// <summary>
    /// Only exact halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(2.4f, 2)]
    [InlineData(7.6f, 8)]
    public void TheSliderRoundsHalvesToEven(float value, int x) => Assert.Equal(x, TackUI.Threshold(value));

    [Fact]
    public void TheEditorOpensOnTheStoredSettingAndEditsItsRows()
    {
        using var rig = new FollowerRig(2);
        var sheet = rig.OpenRoster().RD!;
        var sr = rig.M.BaseRoleList[1];
        sr.R.Art = 52;
        // Rules are stored in threes, so this gives rows 1,0,0 and 2,4,60; the trailing 1 makes no
        // row. Art 52 opens as targets 5 and 2.
        sr.R.Tacts.AddRange([1, 0, 0, 2, 4, 60, 1]);
        sheet.Role_BTN_Detais(sr);

        sheet.OpenTact_BTN();
        rig.Scene.StepFrames(1);

        Assert.Equal((5, 2), (sheet.AttackTarget!.Value, sheet.HealTarget!.Value));
        Assert.Equal(["1,0,0", "2,4,60"], sheet.TactRows.Select(r => string.Join(",", r.Tacts)));

        var second = sheet.TactRows[1];
        second.UpMove();
        second.UpMove();                                   // never above the first rule row
        Assert.Same(second, sheet.TactRows[0]);
        second.ChangeSkill(0);                             // a new skill: back to "always"
        Assert.Equal([0, 0, 0], second.Tacts);
        // Two rows exist, so three presses reach the limit of five and the fourth adds nothing.
        for (int i = 0; i < 4; i++)
            sheet.NewTact_BTN();
        Assert.Equal(5, sheet.TactRows.Count);
        using var log = TestLogs.Attach();
        sheet.NewTact_BTN();
        Assert.Equal(5, sheet.TactRows.Count);
        sheet.TactRows[4].Delete();
        Assert.Equal(4, sheet.TactRows.Count);
        // Four rows of three numbers, in the order on screen: the moved and reset row first, then
        // 1,0,0, then two new ones.
        Assert.Equal([0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0], sheet.TactBody());

        sheet.TacBack_BTN();
        Assert.Empty(sheet.TactRows);
        Assert.Equal([1, 0, 0, 2, 4, 60, 1], sr.R.Tacts);   // closed without saving: nothing stored
    }
}
