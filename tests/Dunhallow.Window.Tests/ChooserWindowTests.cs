using System.Collections;
using System.Runtime.CompilerServices;
using Dunhallow.Engine;
using Dunhallow.Engine.Hosting;
using Dunhallow.Engine.UI;
using Dunhallow.Game;
using Dunhallow.Server.Tables;
using Google.Protobuf;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Window.Tests;

/// <summary>
/// The detail sheet's equipment chooser in a real window, with the sample content pack and its server tables:
/// a follower's empty weapon slot tapped, a bag of 20 weapons listed, one picked. Canvas 1920 x 1080 into
/// 1280 x 720: window pixel = (640 + x * 2/3, 360 - y * 2/3) for canvas point (x, y).
/// </summary>
[Collection(GraphicsCollection.Name)]
public sealed class ChooserWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("dunhallow-chooser-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static string ContentRoot([CallerFilePath] string source = "") =>
        ContentAssetStore.FindContentRoot(Path.GetDirectoryName(source)) ?? throw new DirectoryNotFoundException("content");

    /// <summary>Loads the content, takes the server tables as a login would, opens the roster and the chooser.</summary>
    private sealed class ChooserBoot : Component
    {
        public Manage M = null!;
        public RoleDetails? Sheet;

        protected override void Start() => StartRoutine(Boot());

        private IEnumerator Boot()
        {
            yield return M.LoadContentSteps();
            var tables = ServerTables.Load(Path.Combine(ContentRoot(), "Server"));
            for (int i = 0; i < tables.All.Count; i++)
                M.SaveDataTable(i, tables.All[i].Message.ToByteString());
            M.MaxLevel = 30;
            var gd = new GameData { BRl = new Int32Array { Vl = { 0, -1, -1, -1, -1, -1 } } };
            for (int r = 0; r < 9; r++)
                gd.OtherData.Add(new Int32Array { Vl = { new int[50] } });
            var record = new PlayerData { GD = gd, RL = new RoleList(), EL = new EuipList() };
            for (int i = 0; i < 4; i++)
            {
                var role = Dunhallow.Proto.Records.NewFollower();
                role.Base[0] = 5;
                role.Base[1] = 1 + i;
                record.RL.Rl.Add(role);
            }
            int[] weapons = [0, 1, 2, 11];
            for (int i = 0; i < 20; i++)
                record.EL.EL.Add(new Euip { Id = weapons[i % 4], Lv = 5 + i, Bl = 60, Fids = { Enumerable.Range(1, i % 5) }, Flvs = { Enumerable.Repeat(40, i % 5) }, Lock = i == 1 });
            M.playerData = record;
            M.BaseRoleList = record.RL.Rl.Select((r, i) => new SoloRole(r, i)).ToList();
            M.SoloRoleList = [.. M.BaseRoleList];
            M.player_state = 0;
            M.OpenRoleList();
            RoleListUI? roster = null;
            while ((roster = M.LoadCanvasTra!.Children.Select(c => c.GetComponent<RoleListUI>()).FirstOrDefault(r => r is not null)) is not { IsDown: true })
                yield return null;
            Sheet = roster.RD!;
            Sheet.Role_BTN_Detais(M.BaseRoleList[0]);
            Sheet.EuipSet(0);
            Sheet.SetEnter_Euip(record.EL.EL[1]);
        }
    }

    [Fact]
    public void TheChooserListsTheBagsWeaponsAndShowsThePickedOne()
    {
        Display.Require();
        if (!Isolated.Here(typeof(ChooserWindowTests), nameof(TheChooserListsTheBagsWeaponsAndShowsThePickedOne)))
            return;
        var shot = Path.Combine(folder, "chooser.png");
        ChooserBoot boot;
        var store = new ContentAssetStore(ContentRoot());
        using (var host = new WindowHost(store, new FrameClock(1f / 60f), new GameRandom(3), AudioSystem.Silent)
        {
            FramesToRun = 120,
            ScreenshotPath = shot,
        })
        {
            var scene = host.Scene;
            var m = scene.CreateObject("Manage").AddComponent<Manage>();
            m.datapath = folder;
            m.DataFolder = folder;
            var canvas = scene.CreateObject("LoadCanvas");
            canvas.AddComponent<Canvas>();
            m.LoadCanvasTra = canvas;
            boot = scene.CreateObject("Boot").AddComponent<ChooserBoot>();
            boot.M = m;
            var b = boot;
            host.Until = () => b.Sheet is { ChooserCells.Count: > 0 } && store.InFlight == 0;
            host.Run();
        }
        File.Copy(shot, Path.Combine(Path.GetTempPath(), "dunhallow-chooser.png"), overwrite: true);

        var sheet = boot.Sheet!;
        Assert.Equal(20, sheet.Enter_EuipList.Count);
        Assert.Equal(20, sheet.ChooserCells.Count);
        Assert.StartsWith("巨斧\n", sheet.NewEquip!.Nme!.Value);
        var p = AppProcess.Picture.Load(shot);
        static bool White(Color c) => c.R > 220 && c.G > 220 && c.B > 220;
        // The picked piece's panel at canvas (-640, -200): its name and affix lines.
        Assert.True(p.Count(new Rectangle(40, 400, 330, 180), White) > 400, "the picked piece's text is not drawn");
        // Three rows of cells in the grid at canvas (330, 20): row 0 centres at canvas y 275.
        for (int row = 0; row < 3; row++)
        {
            int y = 360 - (int)((275 - row * 130) * 2f / 3f);
            Assert.True(p.Count(new Rectangle(420, y - 30, 560, 60), c => c.R + c.G + c.B > 200) > 2000, $"row {row} of the grid is empty");
        }
    }
}
