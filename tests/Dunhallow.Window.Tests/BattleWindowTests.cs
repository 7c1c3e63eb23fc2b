/*
 * Plays one seeded battle from the content pack and checks it by its state and two screenshots.
 * Begin runs as a coroutine in the scene: it loads the data, builds the record and lineup, and
 * passes the battle out through a callback. From then on the AfterDraw handler watches the battle
 * each frame, takes the mid-fight picture, supplies the server's loot reply once the fight is
 * over, and exits after the summary has settled. The assertions run only after the window has
 * closed.
 */
using Dunhallow.Proto;

namespace Dunhallow.Window.Tests;

/// <summary>
/// A battle of the content pack in a real window: six followers against an enemy group of six with chanted
/// areas, projectiles and heals, screenshotted mid-fight and once its loot summary is settled.
/// </summary>
[Collection(GraphicsCollection.Name)]
public sealed class BattleWindowTests() : ScreenTest("battle")
{
    /// <summary>Loads the tables and templates a battle reads, sets a lineup and starts the battle.</summary>
    private static IEnumerator Begin(Scene scene, Manage m, int[] enemies, Action<Game.Battle> begun)
    {
        // The loads run one after another, each yielded until it finishes, because the record and
        // battle below are built from what they bring in.
        foreach (var step in new Func<IEnumerator>[]
        {
            m.LoadVaultryBuffs, m.LoadVaultrySkills, m.LoadVaultryRoles, m.LoadVaultryItems, m.LoadVaultryEnemys,
            m.LoadVaultryEnemySkills, m.LoadVaultryCastwork, m.LoadVaultryBattleEnemyTeams, m.LoadVaultryFireCastwork,
        })
        {
            yield return step();
        }

        var record = Record(10, 50);
        record.GD.Taskl.Add(1);
        // One follower per entry of RoleList, so an index means the same in both lists; the lineup
        // below uses indexes 0 to 5 and so needs at least six.
        for (int i = 0; i < m.RoleList.Count; i++)
        {
            var role = Records.NewFollower();
            role.Base[0] = 20;
            role.Base[1] = 1;
            role.Art = i % 2 == 0 ? 30 : 50;
            record.RL.Rl.Add(role);
        }

        record.GD.BRl.Vl.AddRange([0, 1, 2, 3, 4, 5]);
        m.playerData = record;
        // Built from the finished record, with each role paired with its index there.
        m.BaseRoleList = [.. record.RL.Rl.Select((r, i) => new SoloRole(r, i))];
        m.OnlyChangeBattlrAffix();

        var load = scene.Assets.Load<LayoutTemplate>(Manage.BattleKey);
        yield return load;
        m.MainCamerTra!.Position = new Vector3(-100, 0, -10);
        var battle = scene.Instantiate(load.Result!).GetComponent<Game.Battle>()!;
        // The template is released only after the instance has been made from it.
        load.Release();
        // Handed over before BeginSet, so the frame handler can already see the battle when it
        // starts.
        begun(battle);
        battle.BeginSet(enemies, 1, 2, () => { }, 0, 0, false, 0, 0, 1);
        battle.OpenDPSStat();
    }

    [Fact]
    public void A_battle_from_the_content_pack_fights_with_marks_and_shots_and_ends_in_its_settled_summary()
    {
        if (!InOwnProcess())
        {
            return;
        }
        string? mid = null, end = null;
        Game.Battle? battle = null;
        bool midTaken = false;
        int settledAt = -1;
        int marksSeen = 0;
        int frame = 0;
        RunWindow(60 * 60, null, (host, store) =>
        {
            var scene = host.Scene;
            var m = NewManager(scene, canvasOrder: 10);
            var camera = scene.CreateObject("Main Camera");
            camera.AddComponent<Camera>();
            m.MainCamerTra = camera;
            StartBoot(scene, () => Begin(scene, m, [6, 3, 8, 0, 1, 5], b => battle = b));
            host.AfterDraw += (device, _) =>
            {
                frame++;
                if (battle is null)
                    return;
                // Keeps the highest count of ring and block marks seen in any frame, so a mark
                // that has already vanished still counts.
                if (!battle.over && battle.EffectTra is { } fx)
                    marksSeen = Math.Max(marksSeen, fx.Children.Count(c => c.Name.StartsWith("圆环", StringComparison.Ordinal) || c.Name.StartsWith("方块", StringComparison.Ordinal)));
                // Waits for 3.5 of battle time as well as a mark, so the picture shows a fight
                // under way; midTaken keeps it to one shot.
                if (!midTaken && battle.BattleTime >= 3.5f && marksSeen > 0)
                {
                    mid = SaveNow(device, "mid");
                    midTaken = true;
                }

                if (battle.over && battle.Spoils is not null && settledAt < 0)
                {
                    // Stands in for the server's answer: a single gain of 360, which the summary
                    // must show as 360 gold. The settledAt check makes sure it is delivered once.
                    var oc = new OnlinChane { Ocs = { new OnlinChangeSolo { R = 0, A = 0, T = 0, V = 360 } } };
                    m.ServerJSPut = new Put { Type = 3, ID = 0, Content = oc.ToByteString() };
                    m.jszt = 0;
                    settledAt = frame;
                }
                else if (settledAt > 0 && frame > settledAt && battle.Spoils!.MS.Value != SpoilsUI.Waiting && store.InFlight == 0)
                {
                    // Reached at least one frame after the reply, when the summary no longer shows
                    // its waiting text and the store has nothing in flight, so the picture holds
                    // the final text.
                    end = SaveNow(device, "end");
                    host.Exit();
                }
            };
            return null;
        }, seed: 5);

        var b = battle!;
        // Written before the assertions, so a failed run still leaves the battle's final numbers
        // to read; each run overwrites the file.
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "battle-state.txt"), $"{b.BattleTime} {b.over} {b.Won} E[{string.Join(",", b.EEALL.Select(e => $"{e.ID}:{e.HpNow:F0}/{e.BaseAttribute[1]}"))}] R[{string.Join(",", b.REALL.Select(r => $"{r.HpNow:F0}/{r.BaseAttribute[0]}/{r.AllDamage:F0}"))}]");
        // Must come before the pictures are loaded, since mid stays null when no shot was taken.
        Assert.True(midTaken, "no mark was laid in the fight");
        Assert.True(b.Won, "the followers lost");
        Assert.Equal("获得：\n金币x　360\n", b.Spoils!.MS!.Value);

        var p = AppProcess.Picture.Load(mid!);
        static bool Lit(Color c) => c.R + c.G + c.B > 120;
        // The window has 1280 * 720 = 921600 pixels, so a little over 2% must be brighter than the
        // dark threshold.
        Assert.True(p.Count(new Rectangle(0, 0, 1280, 720), Lit) > 20000, "the fight is not drawn");
        static bool MarkRed(Color c) => c.R > 120 && c.G < 110 && c.B < 110;
        Assert.True(p.Count(new Rectangle(0, 0, 1280, 720), MarkRed) > 100, "no red enemy or mark is drawn");
        var q = AppProcess.Picture.Load(end!);
        static bool Bright(Color c) => Above(c, 200);
        // Counts only the area where the summary's text is expected, so brightness elsewhere can't
        // satisfy the check.
        Assert.True(q.Count(new Rectangle(200, 60, 880, 300), Bright) > 200, "the summary's text is not drawn");
    }
}
