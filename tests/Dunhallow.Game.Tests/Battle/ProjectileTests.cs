/*
 * Checks the moving and timed objects of a battle: shots, ground areas, homing bullets, target
 * markers and floating texts. A test places an object in the scene, adds its component, starts it
 * with a begin call and then steps frames, reading position, health and `IsDestroyed`. Thirty
 * frames make one second, so step counts are chosen to fall clearly before or after an expected
 * event.
 */
using Dunhallow.Engine;
using Microsoft.Xna.Framework;

namespace Dunhallow.Game.Tests.Battles;

[Collection(Dunhallow.Game.Tests.Rules.RulesCollection.Name)]
public class ProjectileTests
{
    private readonly BattleWorld _w = new();

    private Fire Shot(Vector3 at, float speed = 2f)
    {
        var o = _w.Scene.CreateObject("Shot");
        o.Position = at;
        var fire = o.AddComponent<Fire>();
        fire.Speed = speed;
        return fire;
    }

    private SceneObject Mark(Vector3 at)
    {
        var o = _w.Scene.CreateObject("Target");
        o.Position = at;
        return o;
    }

    /// <summary>
    /// Follower shots fly towards higher Y and enemy shots towards lower Y. A follower shot from 5
    /// to a target at 0 has therefore already passed it and lands at once, while one from -5 needs
    /// about 15 frames.
    /// </summary>
    [Theory]
    [InlineData(true, 5f, 0)]
    [InlineData(false, -5f, 0)]
    [InlineData(true, -5f, 15)]
    [InlineData(false, 5f, 15)]
    public void A_shot_lands_on_its_first_frame_when_launched_past_its_target_and_otherwise_after_its_flight(bool follower, float fromY, int frames)
    {
        int landed = -1;
        var end = Mark(new Vector3(1, 0, 0));
        var fire = Shot(new Vector3(0, fromY, 0));
        // Declared before the lambdas because they capture it: the callback stores the number of
        // the step that is running when the shot lands.
        int frame = 0;
        if (follower)
            fire.RoleBeginSet(fire.SceneObject, end, () => landed = frame);
        else
            fire.EnemyBeginSet(fire.SceneObject, end, () => landed = frame);

        // Ends as soon as the callback has set `landed`; 30 frames bound the loop if it is never
        // called, and the range check then fails on -1.
        for (frame = 1; frame <= 30 && landed < 0; frame++)
            _w.Step();

        Assert.InRange(landed, frames, frames + 1);
        Assert.Equal(new Vector3(1, 0, 0), fire.SceneObject.Position);
        _w.Step(5);
        Assert.True(fire.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_bouncing_shot_with_one_target_lands_like_a_simple_shot_and_then_waits_before_it_goes()
    {
        var fire = Shot(new Vector3(0, -3, 0), 4f);
        var end = Mark(new Vector3(0, 3, 0));
        int hits = 0;

        // The two lists run in parallel, one callback for each target.
        fire.RoleBeginSetTS(fire.SceneObject, [end], [() => hits++]);
        _w.Step(9);
        Assert.Equal(1, hits);
        Assert.Equal(end.Position, fire.SceneObject.Position);
        // After the hit the shot rests on its target for a while; the next ten frames must remove
        // it without a second hit.
        Assert.False(fire.SceneObject.IsDestroyed);
        _w.Step(10);

        Assert.Equal(1, hits);
        Assert.True(fire.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_ground_area_hurts_who_stands_in_it_for_its_time_and_never_a_fallen_follower()
    {
        _w.Harmless();
        _w.Lineup(0, 1);
        var battle = _w.Start([0], type: 3);
        var (inside, fallen) = (battle.REALL[0], battle.REALL[1]);
        // The fallen follower lies on the same spot, so position alone cannot keep the area from
        // reaching it.
        fallen.SceneObject.Position = inside.Position;
        fallen.Die();
        // Without armour and shield, the area's 30 comes off health in full.
        inside.BaseAttribute[1] = 0;
        inside.UpDataAttribute();
        inside.HdNow = 0;
        float hp = inside.HpNow;
        var area = _w.Scene.CreateObject("DM_2");
        area.Position = inside.Position;

        // The fourth `InsBuff` argument is the time, here one second; 40 frames outlast it, so the
        // full 30 is dealt and the area is gone.
        area.AddComponent<GroundEffect>().BeginSet(new InsBuff(2, 0, 30, 1, 4, 100, 1, 1), 1f);
        _w.Step(40);

        Assert.Equal(hp - 30, inside.HpNow, 0.5f);
        Assert.True(area.IsDestroyed);
    }

    [Fact]
    public void A_ground_area_of_no_time_goes_on_its_first_frame_without_damage()
    {
        _w.Harmless();
        _w.Lineup(0);
        var re = _w.Start([0], type: 3).REALL[0];
        float hp = re.HpNow;
        var area = _w.Scene.CreateObject("DM_2");
        area.Position = re.Position;

        // With a time of 0 the area must end before it deals even one frame of damage, hence the
        // exact comparison of health.
        area.AddComponent<GroundEffect>().BeginSet(new InsBuff(2, 0, 30, 0, 4, 100, 1, 1), 1f);
        _w.Step();

        Assert.True(area.IsDestroyed);
        Assert.Equal(hp, re.HpNow);
    }

    [Fact]
    public void A_homing_bullet_strikes_the_first_standing_follower_in_its_way()
    {
        _w.Harmless();
        // -1 leaves a place empty, so `REALL` holds only two followers, at indices 0 and 1.
        _w.Lineup(1, -1, -1, 4);
        var battle = _w.Start([0], type: 3);
        var (front, back) = (battle.REALL[0], battle.REALL[1]);
        // Both stand straight below the bullet's start at Y 2, the front one nearer, so the bullet
        // has to pass the fallen one to reach the other.
        front.SceneObject.Position = new Vector3(-100, -2, front.Position.Z);
        back.SceneObject.Position = new Vector3(-100, -4.5f, back.Position.Z);
        _w.M.EnemySkillList.Add(new ESkillData { id = 2, nme = "暗影箭", type = 0, cate = 4, dal = [new AddValue { a = 0, v = 10, t = 0 }] });
        var sek = new SoloESkill(2, 100, 100);
        // Read before the front follower dies, so the later check covers both its death and the
        // bullet's passage.
        var (f, b) = (front.HpNow, back.HpNow);
        front.Die();

        var bullet = Shot(new Vector3(-100, 2, 0), 6f);
        bullet.EnemyZDBeginSet(bullet.SceneObject, back.SceneObject, battle.EEALL[0], sek);
        _w.Step(40);

        Assert.Equal(f, front.HpNow);
        Assert.True(back.HpNow < b);
        Assert.True(bullet.SceneObject.IsDestroyed);
    }

    [Fact]
    public void An_unlocked_ring_follows_its_target_and_a_strip_points_from_the_enemy_to_it()
    {
        var target = Mark(new Vector3(-100, -2, 0));
        var ring = _w.Scene.CreateObject("Ring").AddComponent<EffectMove>();
        var strip = _w.Scene.CreateObject("Strip").AddComponent<EffectMove>();

        ring.BeginSet(2f, 0, target, 2, new Vector3(-100, 2, 0), 0);
        strip.BeginSet(2f, 1, target, 3, new Vector3(-103, 1, 0), 0);
        // Moving the target after the begin calls separates the two kinds: the ring takes over the
        // new place, the strip stays at the enemy's.
        target.Position = new Vector3(-97, -2, 0);
        _w.Step();

        Assert.Equal(new Vector2(-97, -2), new Vector2(ring.SceneObject.Position.X, ring.SceneObject.Position.Y));
        Assert.Equal(new Vector3(1.4f, 1.4f, 1.4f), ring.SceneObject.LocalScale);
        Assert.Equal(new Vector3(-103, 1, 0), strip.SceneObject.Position);
        // The angle uses the target's place when the strip began: (-103, 1) minus (-100, -2) is
        // (-3, 3), which is 135 degrees, less 90 gives 45.
        Assert.Equal(MathF.Atan2(3, -3) * 57.29578f - 90, strip.SceneObject.Rotation, 3);
    }

    [Fact]
    public void A_floating_text_from_the_origin_shows_within_ninety_units_and_rises_at_a_hundred_a_second()
    {
        var o = _w.Scene.CreateObject("Txt");
        var txt = o.AddComponent<FloorTxt>();

        txt.BeginSet(Vector3.Zero, "+5", _w.Drift);
        // Vector3 is a struct, so this copy keeps the start position while the text moves.
        var start = o.LocalPosition;
        _w.Step(6);

        Assert.InRange(start.X, -90, 90);
        Assert.Equal(100f, txt.v3.Length(), 3);
        // The flattest path allowed goes 100 up for 90 sideways, about 48 degrees, so at speed 100
        // the upward part is at least about 74.3.
        Assert.True(txt.v3.Y >= 100 * MathF.Sin(MathF.Atan2(100, 90)) - 0.01f);
        Assert.True(o.LocalPosition.Y > start.Y);
        _w.Step(12);
        Assert.True(o.IsDestroyed);
    }
}
