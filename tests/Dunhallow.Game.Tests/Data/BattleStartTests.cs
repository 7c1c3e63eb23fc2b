/*
 * Checks how Manage.ToBattle starts a battle from an asset template. A FakeAssetStore decides
 * whether the load succeeds and counts loads and releases, and stepping the scene lets the pending
 * load finish. The tests follow the lock in player_state, the camera and the Battle component.
 */
using Dunhallow.Engine;
using Dunhallow.Game.Tests.Rules;
using Microsoft.Xna.Framework;

namespace Dunhallow.Game.Tests.Data;

[Collection(RulesCollection.Name)]
public class BattleStartTests
{
    private readonly FakeAssetStore _store = new();
    private readonly Scene _scene;
    private readonly Manage _m;

    public BattleStartTests()
    {
        _scene = new Scene(assets: _store);
        _m = _scene.CreateObject("Manage").AddComponent<Manage>();
        _m.MainCamerTra = _scene.CreateObject("Camera");
        // With -1 the player is in no dungeon; the first test sets 2 to be inside one.
        _m.is_fb = -1;
        Manage.Instance = _m;
    }

    [Fact]
    public void Inside_a_dungeon_the_starter_only_tips()
    {
        _m.is_fb = 2;

        _m.ToBattle(10, 1, [1, 2], 40, 20, 0);
        _scene.StepFrames(2);

        Assert.Equal("副本中不能使用该功能！", _m.LastTip);
        // The refusal comes before the lock is taken and before a load is requested.
        Assert.Equal(0, _m.player_state);
        Assert.Equal(0, _store.LoadCount(Manage.BattleKey));
    }

    [Fact]
    public void A_failed_template_load_gives_the_lock_back()
    {
        _store.Fail(Manage.BattleKey);

        _m.ToBattle(10, 1, [1], 0, 0, 0);
        // The lock is taken at the call itself, while the load is still pending.
        Assert.Equal(1, _m.player_state);
        _scene.StepFrames(2);

        Assert.Equal(0, _m.player_state);
        Assert.Equal(Vector3.Zero, _m.MainCamerTra!.Position);
    }

    [Fact]
    public void A_loaded_template_moves_the_camera_and_hands_over_to_the_battle()
    {
        var json = """{ "root": { "name": "Battle", "components": [ { "type": "Dunhallow.Game.Battle" } ] } }""";
        // The JSON refers to no other assets, so the resolver throws if it is ever asked for one.
        _store.Add(Manage.BattleKey, LayoutTemplate.Parse(Manage.BattleKey, json, (_, _) => throw new InvalidOperationException()));

        _m.ToBattle(10, 1, [1], 40, 20, 3);
        _scene.StepFrames(2);

        Assert.Equal(new Vector3(-100f, 0f, -10f), _m.MainCamerTra!.Position);
        var battle = _scene.Roots.Select(o => o.GetComponent<Battle>()).Single(b => b != null)!;
        Assert.Equal((0, 1), (battle.Minafx, battle.More));
        // The template is released once, after the battle has been created from it.
        Assert.Equal(1, _store.ReleaseCount(Manage.BattleKey));
    }
}
