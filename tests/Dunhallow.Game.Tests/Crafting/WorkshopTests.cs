/*
 * Tests the workshop screen: its pickers, the artisan level-up panel, the forging game it hosts
 * and the sentences that describe skills. The constructor fills the manager's tables and the
 * player's counters and then opens the screen, so tests begin from the same state. Choices are
 * kept in ui.IA.Vl as blueprint then artisan, with -1 for none. ForgingBegin starts a game from
 * them, and the end of that game sends the piece to the server.
 */
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Proto.Rules;
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Crafting;

/// <summary>
/// The workshop screen from the content pack's template: the first area offers blueprints 2 and 0 in that order;
/// the player knows blueprints 0 and 1 and owns artisan 1 at level 3 (artisan 0 not at all).
/// </summary>
[Collection(Core.ManageCollection.Name)]
public sealed class WorkshopTests : IDisposable
{
    private readonly ScreenWorld w = new();
    private readonly WorkUI ui;

    public WorkshopTests()
    {
        var m = w.M;
        m.ItemList = [.. Enumerable.Range(0, 47).Select(i => new ItemData { id = (short)i, nme = "物" + i })];
        m.EquipList.Add(new EquipData { Id = 0, Nme = "铁剑" });
        m.EquipList.Add(new EquipData { Id = 1, Nme = "巨斧" });
        m.EquipList.Add(new EquipData { Id = 2, Nme = "法杖" });
        // Blueprint 0 needs five of item 3 and two of item 21. The counts set below are 5 and 1,
        // so exactly one of the two materials is short and shows in red.
        m.WorkRecList = [new WorkRec { EId = 0, Items = [new(3, 5), new(21, 2)] }, new WorkRec { EId = 1 }, new WorkRec { EId = 2 }];
        m.AreaList = [new AreaData { make = [2, 0] }];
        m.ForgeBuffList = [new ForgeBuff { Nme = "专注", EffType = 0, V = 2, Tim = 20 }, new ForgeBuff { Nme = "灵感", EffType = 1, V = 10, Tim = 15 }, new ForgeBuff { Nme = "炉火", EffType = 3, Tim = 5 }];
        m.MasterList = [new Master { Id = 0, Nme = "学徒" }, new Master { Id = 1, Nme = "铁匠", Skills = [
            new ForgeSkill { Lv = 1, Cons = 10, Effect = [[0, 5, 0]], Nme = "轻敲" },
            new ForgeSkill { Lv = 5, Cons = -15, Effect = [[1, 60, 0]], Nme = "调息" },
        ] }];
        w.GD.MakeRecs.Add([true, true]);
        // Row 0 holds item counts, row 4 has the workshop's level at index 1, and row 8 holds
        // artisan levels. They are padded to 47 entries so that the highest item id, 46, is a
        // valid index.
        foreach (var row in new[] { 0, 4, 8 })
        {
            while (w.GD.OtherData[row].Vl.Count < 47)
                w.GD.OtherData[row].Vl.Add(0);
        }
        w.GD.OtherData[8].Vl[1] = 3;
        w.GD.OtherData[4].Vl[1] = 1;
        (w.GD.OtherData[0].Vl[3], w.GD.OtherData[0].Vl[21], w.GD.OtherData[0].Vl[44], w.GD.OtherData[0].Vl[46]) = (5, 1, 1, 2);
        ui = w.Open<WorkUI>("WorkUI.castwork");
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Opening another picker replaces the cells, and old ones may still be children until they are
    /// destroyed.
    /// </summary>
    private List<SceneObject> Cells() => [.. ui.MakeTra!.Children.Where(c => !c.IsDestroying)];

    private static string Label(SceneObject cell) => cell.GetChild(1).GetComponent<Text>()!.Value;

    private static void Press(SceneObject cell) => cell.GetChild(0).GetComponent<Button>()!.Press();

    [Fact]
    public void ThePickersOfferLearnedListedBlueprintsOwnedArtisansAndHeldAidItems()
    {
        Assert.Equal([-1, -1, -1], ui.IA.Vl);
        Assert.Equal(("请选择装备", "请选择工匠", "无"), (ui.Enter_EquipTxt!.Value, ui.Enter_MasterTxt!.Value, ui.Enter_ItemTxt!.Value));

        ui.ChoseWork();
        // The area lists 2 and 0 and the player knows 0 and 1, so only blueprint 0 is in both.
        var blueprint = Assert.Single(Cells());
        Assert.Equal("铁剑", Label(blueprint));
        Press(blueprint);
        Assert.Equal("消耗：物3x5　<color=red>物21x2</color>　", ui.XHStr!.Value);
        Assert.Equal(("铁剑", 0), (ui.Enter_EquipTxt.Value, ui.IA.Vl[0]));

        ui.ChoseMaster();
        var artisan = Assert.Single(Cells());
        Press(artisan);
        Assert.Equal(("铁匠", 1), (ui.Enter_MasterTxt.Value, ui.IA.Vl[1]));

        ui.ChoseItem();
        Assert.Equal(["无", "物44", "物46"], Cells().Select(Label));
        Press(Cells()[2]);
        Assert.Equal("物46", ui.Enter_ItemTxt.Value);
        Assert.Equal([0, 1, -1], ui.IA.Vl);
        Press(Cells()[0]);
        Assert.Equal("无", ui.Enter_ItemTxt.Value);

        ui.ChildBack_BTN(ui.CGs[0]);
        w.W.Step();
        Assert.Empty(Cells());
    }

    [Fact]
    public void TheLevelUpPanelShowsCostsSkillsAndRefusesInTheOrderOfItsChecks()
    {
        ui.OpenLevelUp();
        Assert.False(ui.ChoseMasterBTN!.SceneObject.ActiveSelf);
        // Artisan 0 has level 0 and is therefore not listed.
        Assert.Single(ui.MasterListTra!.Children);
        ui.SetMasterDetails(1);
        Assert.Equal([$"<color=red>{ArtisanCosts.Item4(3)}</color>", $"<color=red>{ArtisanCosts.Item2And3(3)}</color>", $"<color=red>{ArtisanCosts.Item2And3(3)}</color>"],
            ui.XiaoHaoTxt.Select(t => t.Value));
        // The second skill needs level 5 and the artisan is at 3, so its text is grey and ends
        // with the unlock level.
        Assert.Equal("<size=40>铁匠</size>\nLv:3\n轻敲:消耗10体力，装备品质+5。\n<color=#808080>调息:恢复15体力，60%的概率获得1层【专注】，每秒恢复【2】点体力，持续20秒。(5级解锁)</color>",
            ui.MasterStr!.Value);

        var m = w.M;
        var counts = w.GD.OtherData[0].Vl;
        string Press()
        {
            // Resetting the tip shows whether this very press gave one, rather than reading an
            // earlier message.
            m.LastTip = null;
            ui.ChoseMasterBTN!.Press();
            return m.LastTip ?? "";
        }
        // From here each step removes the obstacle just reported to reveal the next check:
        // materials first, then the wait after a request, then the level limit. At level 30 with
        // no materials the answer is still about materials.
        Assert.Equal("材料不足", Press());
        w.GD.OtherData[8].Vl[1] = 30;
        ui.SetMasterDetails(1);
        Assert.Equal("材料不足", Press());
        (counts[4], counts[2], counts[3]) = (int.MaxValue, int.MaxValue, int.MaxValue);
        ui.SetMasterDetails(1);
        Assert.Equal(ArtisanCosts.Item4(30).ToString(System.Globalization.CultureInfo.InvariantCulture), ui.XiaoHaoTxt[0].Value);
        m.netjg = 4;
        Assert.Equal("太快了，等等吧！", Press());
        m.netjg = 0;
        Assert.Equal("已经满级啦", Press());
        // Still zero, so the refused press sent no request.
        Assert.Equal(0, m.netjg);
    }

    [Fact]
    public void TheWorkshopAtLevelTenSendsNothing()
    {
        w.GD.OtherData[4].Vl[1] = 10;
        ui.LevelUp(0);
        // A request would have set netjg to 4.
        Assert.Equal(("已经满级啦", 0), (w.M.LastTip, w.M.netjg));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void TheEndSendsThePieceAndOnlyASuccessPaysTheMaterialsAndBagsIt(int reply, bool bagged)
    {
        (ui.IA.Vl[0], ui.IA.Vl[1]) = (0, 1);
        ui.ForgingBegin();
        var game = ui.Game!;
        // A press during the countdown or the cooldown is ignored, so both must be over before the
        // deciding one.
        w.W.StepUntil(() => game.Playing && game.pubCD <= 0f, "play");
        game.AddPZ(30, 99, 99);
        // The skill costs 10, so 5 points of stamina drop below zero and the game ends on this
        // press.
        game.Power = 5f;
        w.M.LastTip = null;
        ui.MasterSkillBTN(w.M.MasterList[1].Skills[0]);
        Assert.True(game.over);
        Assert.Equal(4, w.M.netjg);

        w.Reply(7, reply, Google.Protobuf.ByteString.Empty);

        // On success the recipe's five of item 3 are taken, 5 - 5 = 0; on a refusal the count and
        // the bag stay as they were.
        Assert.Equal(bagged ? 0 : 5, w.GD.OtherData[0].Vl[3]);
        Assert.Equal(bagged ? [game.DZE] : [], w.M.playerData.EL.EL);
        Assert.Equal(bagged ? null : "数据错误，请及时更新版本", w.M.LastTip);
        Assert.DoesNotContain("???", ui.EuipAfx!.Value);

        // The next game makes a new piece.
        ui.ForgingBegin();
        Assert.NotSame(game.DZE, ui.Game!.DZE);
    }

    /// <summary>
    /// How the parts are worded: a cost of 0 is left out and a negative one reads as a restore; a
    /// chance of 100 is not mentioned; a count of 0 in an effect of kind 2 means the whole stack.
    /// Names and durations of gained buffs come from the constructor's ForgeBuffList, such as 15
    /// seconds for buff 1. An effect of unknown kind 9 adds only its separator, hence the comma
    /// before the full stop.
    /// </summary>
    public static TheoryData<ForgeSkill, string> Sentences => new()
    {
        { new ForgeSkill { Nme = "空" }, "空。" },
        { new ForgeSkill { Nme = "重锤", Cons = 20, Effect = [[0, 12, 1]] }, "重锤:消耗20体力，装备品质+12（可突破上限）。" },
        { new ForgeSkill { Nme = "终锻", Effect = [[0, 30, 2]] }, "终锻:装备品质+30，并结束装备制作。" },
        { new ForgeSkill { Nme = "灌注", Cons = 5, MCons = new TwoVaue(1, 1), Effect = [[3, 4, 1]] }, "灌注:消耗5体力，需要:【灵感】，消耗全部【灵感】，每消耗1层，装备品质+4。" },
        { new ForgeSkill { Nme = "灵光", Effect = [[1, 100, 1], [2, 30, 0, 2], [2, 100, 0, 0]] }, "灵光:获得1层【灵感】，装备品质增加效率+10，持续15秒，30%的概率消耗2层【专注】，消耗全部【专注】。" },
        { new ForgeSkill { Nme = "添火", Effect = [[1, 50, 2], [9]] }, "添火:50%的概率获得1层【炉火】，持续5秒，。" },
        { new ForgeSkill { Nme = "压制", Cons = -5, Effect = [[4]] }, "压制:恢复5体力，打断装备的灵力暴走，若成功打断，则获得1层【聚精会神】，持续10秒。" },
    };

    [Theory]
    [MemberData(nameof(Sentences))]
    public void AnArtisanSkillReadsAsOneSentence(ForgeSkill skill, string sentence) => Assert.Equal(sentence, ui.MasterSkillMS(skill));
}
