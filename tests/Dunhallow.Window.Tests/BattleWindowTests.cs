using System.Collections;
using System.Runtime.CompilerServices;
using Dunhallow.Engine;
using Dunhallow.Engine.Hosting;
using Dunhallow.Engine.UI;
using Dunhallow.Game;
using Dunhallow.Proto;
using Google.Protobuf;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Window.Tests;

/// <summary>
/// A battle of the content pack in a real window: six followers against an enemy group of six with chanted
/// areas, projectiles and heals, screenshotted mid-fight and once its loot summary is settled.
/// </summary>
[Collection(GraphicsCollection.Name)]
public sealed class BattleWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("dunhallow-battle-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static string ContentRoot([CallerFilePath] string source = "") =>
        ContentAssetStore.FindContentRoot(Path.GetDirectoryName(source)) ?? throw new InvalidOperationException("no content folder");

    /// <summary>Loads the tables and templates a battle reads, sets a lineup and starts the battle.</summary>
    private sealed class BattleBoot : Component
    {
        public Manage M = null!;
        public Game.Battle? Battle;
        public int[] Enemies = [];

        protected override void Start() => StartRoutine(Boot());

        private IEnumerator Boot()
        {
            var m = M;
            foreach (var step in new Func<IEnumerator>[]
            {
                m.LoadVaultryBuffs, m.LoadVaultrySkills, m.LoadVaultryRoles, m.LoadVaultryItems, m.LoadVaultryEnemys,
                m.LoadVaultryEnemySkills, m.LoadVaultryCastwork, m.LoadVaultryBattleEnemyTeams, m.LoadVaultryFireCastwork,
            })
            {
                yield return step();
            }

            var record = new PlayerData { GD = new GameData { BRl = new Int32Array(), Taskl = { 1 } }, RL = new RoleList(), EL = new EuipList() };
            for (int i = 0; i < 10; i++)
                record.GD.OtherData.Add(new Int32Array { Vl = { new int[50] } });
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
            m.BaseRoleList = [.. record.RL.Rl.Select((r, i) => new SoloRole(r, i))];
            m.OnlyChangeBattlrAffix();

            var load = Scene.Assets.Load<LayoutTemplate>(Manage.BattleKey);
            yield return load;
            m.MainCamerTra!.Position = new Vector3(-100, 0, -10);
            Battle = Scene.Instantiate(load.Result!).GetComponent<Game.Battle>()!;
            load.Release();
            Battle.BeginSet(Enemies, 1, 2, () => { }, 0, 0, false, 0, 0, 1);
            Battle.OpenDPSStat();
        }
    }

    [Fact]
    public void A_battle_from_the_content_pack_fights_with_marks_and_shots_and_ends_in_its_settled_summary()
    {
        Display.Require();
        if (!Isolated.Here(typeof(BattleWindowTests), nameof(A_battle_from_the_content_pack_fights_with_marks_and_shots_and_ends_in_its_settled_summary)))
        {
            return;
        }
        var mid = Path.Combine(folder, "battle-mid.png");
        var end = Path.Combine(folder, "battle-end.png");
        BattleBoot boot;
        bool midTaken = false;
        int settledAt = -1;
        int marksSeen = 0;
        int frame = 0;
        var store = new ContentAssetStore(ContentRoot());
        using (var host = new WindowHost(store, new FrameClock(1f / 60f), new GameRandom(5), AudioSystem.Silent)
        {
            FramesToRun = 60 * 60,
        })
        {
            var scene = host.Scene;
            var m = scene.CreateObject("Manage").AddComponent<Manage>();
            var camera = scene.CreateObject("Main Camera");
            camera.AddComponent<Camera>();
            m.MainCamerTra = camera;
            var canvas = scene.CreateObject("LoadCanvas");
            canvas.AddComponent<Canvas>().SortOrder = 10;
            m.LoadCanvasTra = canvas;
            boot = scene.CreateObject("Boot").AddComponent<BattleBoot>();
            boot.M = m;
            boot.Enemies = [6, 3, 8, 0, 1, 5];
            host.AfterDraw += (device, _) =>
            {
                frame++;
                var battle = boot.Battle;
                if (battle is null)
                    return;
                if (!battle.over && battle.EffectTra is { } fx)
                    marksSeen = Math.Max(marksSeen, fx.Children.Count(c => c.Name.StartsWith("圆环", StringComparison.Ordinal) || c.Name.StartsWith("方块", StringComparison.Ordinal)));
                if (!midTaken && battle.BattleTime >= 3.5f && marksSeen > 0)
                {
                    WindowHost.SaveScreenshot(device, mid);
                    midTaken = true;
                }

                if (battle.over && battle.Spoils is not null && settledAt < 0)
                {
                    var oc = new OnlinChane { Ocs = { new OnlinChangeSolo { R = 0, A = 0, T = 0, V = 360 } } };
                    m.ServerJSPut = new Put { Type = 3, ID = 0, Content = oc.ToByteString() };
                    m.jszt = 0;
                    settledAt = frame;
                }
                else if (settledAt > 0 && frame > settledAt && battle.Spoils!.MS.Value != SpoilsUI.Waiting && store.InFlight == 0)
                {
                    WindowHost.SaveScreenshot(device, end);
                    host.Exit();
                }
            };
            host.Run();
        }

        var b = boot.Battle!;
        foreach (var shot in new[] { mid, end }.Where(File.Exists))
            File.Copy(shot, Path.Combine(Path.GetTempPath(), Path.GetFileName(shot)), overwrite: true);
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "battle-state.txt"), $"{b.BattleTime} {b.over} {b.Won} E[{string.Join(",", b.EEALL.Select(e => $"{e.ID}:{e.HpNow:F0}/{e.BaseAttribute[1]}"))}] R[{string.Join(",", b.REALL.Select(r => $"{r.HpNow:F0}/{r.BaseAttribute[0]}/{r.AllDamage:F0}"))}]");
        Assert.True(midTaken, "no mark was laid in the fight");
        Assert.True(b.Won, "the followers lost");
        Assert.Equal("获得：\n金币x　360\n", b.Spoils!.MS!.Value);

        var p = AppProcess.Picture.Load(mid);
        static bool Lit(Color c) => c.R + c.G + c.B > 120;
        Assert.True(p.Count(new Rectangle(0, 0, 1280, 720), Lit) > 20000, "the fight is not drawn");
        static bool MarkRed(Color c) => c.R > 120 && c.G < 110 && c.B < 110;
        Assert.True(p.Count(new Rectangle(0, 0, 1280, 720), MarkRed) > 100, "no red enemy or mark is drawn");
        var q = AppProcess.Picture.Load(end);
        static bool Bright(Color c) => c.R > 200 && c.G > 200 && c.B > 200;
        Assert.True(q.Count(new Rectangle(200, 60, 880, 300), Bright) > 200, "the summary's text is not drawn");
    }
}
