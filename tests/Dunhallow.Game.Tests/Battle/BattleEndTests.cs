/*
 * Covers what follows the last blow: the settlement summary after a win, the dialog after a loss,
 * and the return to the field. A test ends the battle with an overwhelming Damage call, answers
 * the report through Settle or by writing the reply itself, steps frames so the battle notices,
 * and closes the summary or dialog. Much of what is checked lives in the manager: jszt and
 * ServerJSPut carry the reply, playerData takes the rewards, and player_state and isbattle show
 * whether the player is free again.
 */
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Battles;

[Collection(Dunhallow.Game.Tests.Rules.RulesCollection.Name)]
public class BattleEndTests
{
    private readonly BattleWorld _w = new();

    /// <summary>
    /// Adds what the end of a battle uses and BattleWorld leaves out: the summary's template, its
    /// canvas, the player and the field's canvas. The field starts hidden so that a test can see it
    /// come back, and the player's position serves as the expected place of a follow-up event.
    /// </summary>
    public BattleEndTests()
    {
        var m = _w.M;
        m.CommonPreList["SpoilsUI"] = BattleWorld.Template("Common/SpoilsUI.castwork");
        m.LoadCanvasTra = _w.Scene.CreateObject("LoadCanvas");
        m.PlayerTra = _w.Scene.CreateObject("Player");
        m.PlayerTra.Position = new Vector3(4, 5, -1);
        m.FieldCanvasTra = _w.Scene.CreateObject("FieldCanvas");
        m.FieldCanvasTra.AddComponent<PanelGroup>().Hide();
        _w.Harmless();
        _w.Lineup(0);
    }

    /// <summary>A battle whose only enemy falls at once.</summary>
    private Battle Won(int[]? ids = null, int hp = 0, int lv = 10, int tjLv = 0)
    {
        var battle = _w.Start(ids ?? [0], lv: lv, type: 3, hp: hp, tjLv: tjLv);
        battle.EEALL[0].Damage(1e9f, 0);
        return battle;
    }

    [Fact]
    public void A_win_waits_for_the_settlement_in_the_summary_then_applies_it_and_closing_returns_to_the_field()
    {
        var m = _w.M;
        bool done = false;
        var battle = _w.Start([0], type: 3);
        // Start passes an empty callback, so it is replaced before the blow; the end runs inside
        // Damage, with no frame stepped.
        battle.UA = () => done = true;
        battle.EEALL[0].Damage(1e9f, 0);

        Assert.True(done);
        Assert.Equal(4, m.jszt);
        var spoils = battle.Spoils!;
        Assert.Equal("结算中.", spoils.MS!.Value);
        // A dot is added about every half second: 17 frames are 0.57 s and 33 frames are 1.1 s.
        // The battlefield's objects are gone by the first check.
        _w.Step(17);
        Assert.Equal(0, battle.EffectTra!.ChildCount + battle.RoleListTra!.ChildCount + battle.EnemyTra!.ChildCount);
        Assert.Equal("结算中..", spoils.MS.Value);
        _w.Step(16);
        Assert.Equal("结算中...", spoils.MS.Value);

        // The change puts 2 at index 3 of list 4. That list starts empty, so applying the change
        // has to lengthen it first. The lock stays at 1 until the summary is closed.
        var oc = new OnlinChane { Ocs = { new OnlinChangeSolo { R = 0, A = 4, T = 3, V = 2 } } };
        _w.Settle(0, oc);
        Assert.Equal(2, m.playerData.GD.OtherData[4].Vl[3]);
        Assert.Equal(1, m.player_state);

        spoils.BTN!.Press();
        _w.Step();
        Assert.Equal(0, m.player_state);
        Assert.False(m.isbattle);
        Assert.True(m.FieldCanvasTra!.GetComponent<PanelGroup>()!.Interactable);
        Assert.True(battle.IsDestroyed || battle.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_failed_settlement_shows_the_tip_and_closing_the_summary_still_returns_to_the_field()
    {
        var battle = Won();

        // A non-zero status means failure. The tip replaces the waiting text, and the close button
        // must still free the player.
        _w.Settle(3);

        Assert.Equal(SpoilsUI.SettleFailed, battle.Spoils!.MS!.Value);
        battle.Spoils.BTN!.Press();
        _w.Step();
        Assert.Equal(0, _w.M.player_state);
        Assert.False(_w.M.isbattle);
    }

    [Fact]
    public void An_unreadable_change_list_shows_the_dialog_and_the_summary_opens_empty()
    {
        var battle = Won();
        // Three 0xFF bytes are an unfinished varint, which protobuf cannot parse. The reply is
        // written by hand because Settle serialises a valid message; status 0 makes the battle try
        // to read it.
        _w.M.ServerJSPut = new Put { Type = 3, ID = 0, Content = Google.Protobuf.ByteString.CopyFrom(0xFF, 0xFF, 0xFF) };
        _w.M.jszt = 0;
        _w.Step();

        Assert.Equal(Battle.ParseFailText, _w.M.ConfirmText);
        Assert.Equal("获得：\n", battle.Spoils!.MS!.Value);
        Assert.Empty(_w.M.ServerJSPut.Content);
    }

    /// <summary>
    /// Level 30 is the first to give code 1, as 29 still gives 0. A challenge level of 2 gives code
    /// 2, and level 3 in an elite battle (hp 40) gives 3, the one row here that changes SjTz.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 0, 0)]
    [InlineData(30, 0, 0, 1)]
    [InlineData(29, 0, 0, 0)]
    [InlineData(10, 2, 0, 2)]
    [InlineData(10, 3, 40, 3)]
    public void The_challenge_code_and_the_elite_season_step_follow_level_challenge_and_elite(int lv, int tjLv, int hp, int code)
    {
        _w.M.SJTJStr.Add(new SaiJiItemData { Parm = { 3 } });
        _w.M.SJTJStr.Add(new SaiJiItemData { Parm = { 7 } });

        var battle = Won(lv: lv, hp: hp, tjLv: tjLv);

        Assert.Equal(code, Battle.ChallengeCode(battle.TJLv, battle.BattleLv, battle.JY));
        Assert.Equal(code == 3 ? [0, 1] : new int[0], _w.M.playerData.GD.SjTz);
    }

    [Fact]
    public void A_world_boss_fight_reports_the_lost_health_even_when_lost_and_shows_it()
    {
        var m = _w.M;
        var battle = _w.Start([2], type: 3, wb: true);
        var boss = battle.EEALL[0];
        // The half tells the rounding apart: 1234.5 must become 1235, where rounding to even would
        // give 1234. The follower then falls, so the damage is reported for a lost fight.
        boss.HpNow -= 1234.5;
        battle.REALL[0].Damage(1e9f, 0);

        Assert.Null(m.ConfirmText);
        _w.Step(20);

        Assert.Equal("你奋勇拼杀，对【巨魔】造成了1235点伤害", m.ConfirmText);
        Assert.Equal(1235, m.playerData.GD.Wb);
        Assert.Null(battle.Spoils);
        _w.Confirm();
        Assert.Equal(0, m.player_state);
    }

    [Fact]
    public void A_loss_in_a_dungeon_returns_to_the_dungeon_s_entrance()
    {
        var m = _w.M;
        // Dungeon coordinates are in tenths, so (125, -40) puts the player at (12.5, -4) with z
        // kept at -1. Leaving also resets is_fb to -1 and the hidden level to 0.
        m.FBList.Add(new FBData { x = 125, y = -40, nme = "洞穴" });
        m.is_fb = 0;
        m.FBHidLv = 2;
        var battle = _w.Start([0], type: 3);
        battle.REALL[0].Damage(1e9f, 0);

        Assert.Equal(Battle.LoseText, m.ConfirmText);
        Assert.True(battle.REALL[0].SR.die);
        _w.Confirm();

        Assert.Equal(-1, m.is_fb);
        Assert.Equal(0, m.FBHidLv);
        Assert.Equal(new Vector3(12.5f, -4, -1), m.PlayerTra!.Position);
        Assert.Equal(0, m.player_state);
    }

    [Fact]
    public void Of_two_enemies_whose_follow_ups_come_up_only_the_first_leaves_an_event()
    {
        var m = _w.M;
        m.CommonPreList["Tigger事件"] = LayoutTemplate.Parse("t",
            """{ "root": { "name": "Tigger事件", "components": [ { "type": "Dunhallow.Game.FieldEvent" } ] } }""", (_, _) => throw new InvalidOperationException());
        // Both enemies have a follow-up, and enemy 1 is felled first. The event still comes from
        // enemy 0, so slot order decides and not the order of falling.
        m.EnemyList[0].bos = [[100, 1, 3, 2, 2]];
        m.EnemyList[1].bos = [[100, 2, 1, 0]];
        var battle = _w.Start([0, 1], type: 1);
        battle.EEALL[1].Damage(1e9f, 0);
        battle.EEALL[0].Damage(1e9f, 0);

        _w.Settle(0);

        var fe = Assert.Single(_w.Scene.FindComponents<FieldEvent>());
        Assert.Equal((FieldEvent.EventType.对战, 3, 10, (byte)1), (fe.type, fe.ID, fe.Lv, fe.et));
        Assert.Equal([2, 2], fe.ids);
        Assert.Equal(new Vector3(4, 5, -1), fe.Position);
    }
}
