/*
 * Checks how a battle is set up and how it runs before its end: where followers and enemies are
 * placed, how a battle that cannot be fought ends, and how the challenge level, damage panel and
 * dragging behave. Each test arranges the lineup and tables of a fresh BattleWorld, calls Start,
 * and then reads the battle or steps frames. The order matters, since Start builds the rows from
 * the tables as they stand. The player lock is read as player_state, 1 during a battle and 0 once
 * the closing dialog is confirmed.
 */
using Microsoft.Xna.Framework;

namespace Dunhallow.Game.Tests.Battles;

[Collection(Dunhallow.Game.Tests.Rules.RulesCollection.Name)]
public class BattleControllerTests
{
    private readonly BattleWorld _w = new();

    [Fact]
    public void Followers_stand_at_their_lineup_places_leaving_gaps()
    {
        // Places 0, 2 and 4 are taken. Positions keep the gaps, while weizhi counts the standing
        // followers as 0, 1, 2 and SR.ID keeps the saved id.
        _w.Lineup(0, -1, 2, -1, 4, -1);

        var battle = _w.Start([0, 0, 0]);

        Assert.Equal([new Vector2(-3, -2), new Vector2(3, -2), new Vector2(0, -4.5f)],
            battle.REALL.Select(r => new Vector2(r.SceneObject.LocalPosition.X, r.SceneObject.LocalPosition.Y)));
        Assert.Equal([0, 1, 2], battle.REALL.Select(r => r.weizhi));
        Assert.Equal([0, 2, 4], battle.REALL.Select(r => r.SR.ID));
        // Depth follows height: y -2 gives z -3 and y -4.5 gives z -0.5.
        Assert.All(battle.REALL, r => Assert.Equal(-5 - r.SceneObject.LocalPosition.Y, r.SceneObject.LocalPosition.Z));
        Assert.Equal(1, _w.M.player_state);
        Assert.True(_w.M.isbattle);
    }

    [Fact]
    public void A_lineup_whose_followers_have_all_fallen_loses_at_once_and_gives_the_lock_back()
    {
        // The followers are marked after the world has built BaseRoleList and before Start reads
        // it, so no row is created and the loss comes during setup.
        foreach (var r in _w.M.BaseRoleList)
            r.die = true;

        var battle = _w.Start([0, 0, 0]);

        Assert.Empty(battle.REALL);
        Assert.True(battle.over);
        Assert.False(battle.Won);
        Assert.Equal(Battle.LoseText, _w.M.ConfirmText);
        Assert.Equal(1, _w.M.player_state);
        _w.Confirm();
        Assert.Equal(0, _w.M.player_state);
        Assert.False(_w.M.isbattle);
    }

    [Fact]
    public void Fewer_ids_than_slots_leave_the_other_slots_empty()
    {
        // The layout of type 1 has three slots, so a single id fills the first and the other two
        // must be switched off.
        var battle = _w.Start([1]);

        var slot = Assert.Single(battle.EEALL);
        Assert.Equal(1, slot.ID);
        var layout = battle.EnemyTra!.GetChild(0);
        Assert.Equal([true, false, false], layout.Children.Select(c => c.ActiveSelf));
        Assert.Equal("狼王　Lv:10", slot.NmeObj!.GetComponent<Dunhallow.Engine.UI.Text>()!.Value);
        Assert.Equal(6, slot.BuffLayer.Count);
    }

    /// <summary>
    /// Type 9 has a layout whose hp reference points at a child that does not exist; type 8 has no
    /// layout at all. Both must end as a loss that can be confirmed, not as an exception that
    /// leaves the player locked.
    /// </summary>
    [Theory]
    [InlineData(9, true)]
    [InlineData(8, false)]
    public void A_missing_or_broken_layout_ends_the_battle_at_once_and_gives_the_lock_back(byte type, bool present)
    {
        if (present)
        {
            var json = """{ "root": { "name": "9", "children": [ { "name": "E0", "components": [ { "type": "Dunhallow.Game.EnemyEvent", "fields": { "hp": { "ref": "E0/Nope" } } } ] } ] } }""";
            _w.M.EnemyTeamType[type] = Dunhallow.Engine.LayoutTemplate.Parse("9", json, (_, _) => throw new InvalidOperationException());
        }

        var battle = _w.Start([0], type: type);

        Assert.Empty(battle.EEALL);
        Assert.False(battle.Won);
        _w.Confirm();
        Assert.Equal(0, _w.M.player_state);
    }

    /// <summary>
    /// The higher of the two levels wins: 0 against 3 gives 3, and 2 against 0 gives 2. A non-zero
    /// hp argument is what makes the battle elite here.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 3, true)]
    [InlineData(2, 0, 2, false)]
    public void The_challenge_level_is_at_least_the_dungeon_run_s(int tjLv, int hidden, int expected, bool elite)
    {
        _w.M.FBHidLv = hidden;

        var battle = _w.Start([0], hp: elite ? 40 : 0, tjLv: tjLv);

        Assert.Equal(expected, battle.TJLv);
        Assert.Equal(expected, battle.EEALL[0].TJLv);
        Assert.Equal(elite, battle.JY);
    }

    [Fact]
    public void The_damage_panel_starts_empty_and_then_shows_damage_per_second()
    {
        // With nobody dealing damage, the totals written below are the only ones. They are shown
        // after 1 + 29 frames of 1/30 second, so 100 damage reads 100/s, and the bar of 50 is half
        // that of the leader.
        _w.Harmless();
        _w.Lineup(0, 1);
        var battle = _w.Start([0]);
        battle.OpenDPSStat();
        Assert.True(battle.DpsObj!.ActiveSelf);
        Assert.Equal([true, true, false, false, false, false], battle.DpsFill.Select(f => f.SceneObject.ActiveSelf));

        _w.Step();
        Assert.Equal([0f, 0f], battle.DpsFill.Take(2).Select(f => f.FillAmount));
        Assert.Equal("追随者0 0/s", battle.DpsText[0].Value);

        battle.REALL[0].AllDamage = 100;
        battle.REALL[1].AllDamage = 50;
        _w.Step(29);
        Assert.Equal([1f, 0.5f], battle.DpsFill.Take(2).Select(f => f.FillAmount));
        Assert.Equal("追随者0 100/s", battle.DpsText[0].Value);
    }

    /// <summary>
    /// The area is centred on x -100 and reaches 2.35 to each side, with y from -4.5 to 0; a point
    /// inside is returned unchanged.
    /// </summary>
    [Theory]
    [InlineData(-110, 3, -102.35f, 0)]
    [InlineData(-90, -9, -97.65f, -4.5f)]
    [InlineData(-101, -2, -101, -2)]
    public void The_drag_point_stays_inside_the_battle_area(float x, float y, float cx, float cy)
    {
        Assert.Equal((cx, cy), Battle.DragPoint(new Vector3(x, y, 0)));
    }

    [Fact]
    public void A_dragged_follower_walks_to_where_it_was_dropped()
    {
        _w.Harmless();
        _w.Lineup(0);
        var battle = _w.Start([0]);
        var re = battle.REALL[0];
        var input = _w.Scene.Input;

        // Press, move and release each get a frame of their own, because the battle reads the
        // pointer once a frame. The press lands on place 0, at world (-103, -2).
        input.PressPointer(new Vector2(-103, -2));
        _w.Step();
        Assert.True(battle.isDown);
        Assert.Equal(re.SceneObject, battle.DownRoleTra);
        input.PressPointer(new Vector2(-120, -1));
        _w.Step();
        input.ReleasePointer();
        _w.Step();
        Assert.False(battle.isDown);

        // Sixteen seconds are enough for the walk. The drop at x -120 is held to -102.35, and z
        // becomes -5 - (-1) = -4.
        _w.Step((int)(16 / BattleWorld.FrameTime));
        Assert.Equal(new Vector3(-102.35f, -1, -4), re.Position);
    }
}
