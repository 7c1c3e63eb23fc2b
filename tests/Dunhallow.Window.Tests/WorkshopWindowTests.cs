using Dunhallow.TestData;

namespace Dunhallow.Window.Tests;

/// <summary>
/// The equipment workshop in each of its four modes and the free-equipment builder in a real window, from the
/// late-game sample record over the content pack: one picture per screen. Canvas 1920 x 1080 into 1280 x 720:
/// window pixel = (640 + x * 2/3, 360 - y * 2/3) for canvas point (x, y).
/// </summary>
[Collection(GraphicsCollection.Name)]
public sealed class WorkshopWindowTests() : ScreenTest("workshop")
{
    private static readonly string[] Shots = ["fusion", "rune", "process", "enchant", "builder"];

    /// <summary>Loads the content and the record, opens the workshop from the sheet and walks its modes.</summary>
    private sealed class Walk(Manage m, ContentAssetStore store, Scene scene)
    {
        public string? Shot;
        public readonly List<string> Titles = [];
        public FreeEquipUI? Builder;

        public IEnumerator Run()
        {
            yield return LoadContentAndTables(m);
            var record = Record(9, 60, 0, -1, -1, -1, -1, -1);
            record.GD.Taskl.Add(0);
            var role = Dunhallow.Proto.Records.NewFollower();
            role.Base[0] = 30;
            role.Base[1] = 3;
            record.RL.Rl.Add(role);
            LateGameRecord.Apply(record);
            RoleListUI roster = null!;
            yield return OpenRoster(m, record, r => roster = r);
            var sheet = roster.RD!;
            sheet.Role_BTN_Detais(m.BaseRoleList[0]);
            sheet.EuipSet(0);
            sheet.SetEnter_Euip(record.EL.EL[LateGameRecord.Socketed]);
            sheet.GaiZao_BTN(false);
            EuipMakeUI? w;
            while ((w = Screen<EuipMakeUI>(m)) is null)
                yield return null;

            w.SetEnter_Euip(record.EL.EL[LateGameRecord.Plain]);
            Titles.Add(w.Nme!.Value);
            yield return Settled();
            Shot = Shots[0];
            while (Shot is not null)
                yield return null;
            w.FuWenJM_BTN();
            w.EnterFW(1);
            Titles.Add(w.Nme.Value);
            yield return Settled();
            Shot = Shots[1];
            while (Shot is not null)
                yield return null;
            w.JiaGongJM_BTN();
            w.EnterItem(24);
            Titles.Add(w.Nme.Value);
            yield return Settled();
            Shot = Shots[2];
            while (Shot is not null)
                yield return null;
            w.FuMoJM_BTN();
            w.FMTra!.SceneObject.GetChild(0).GetComponent<Button>()!.Press();
            Titles.Add(w.Nme.Value);
            yield return Settled();
            Shot = Shots[3];
            while (Shot is not null)
                yield return null;
            w.Back_BTN();

            var load = scene.Assets.Load<LayoutTemplate>(Manage.LoadCastworkPrefix + "FreeEquipUI.castwork");
            yield return load;
            sheet.SceneObject.SetActive(false);
            foreach (var screen in m.LoadCanvasTra!.Children)
                screen.SetActive(false);
            var holder = scene.CreateObject(FreeEquipUI.Holder, m.LoadCanvasTra);
            var rect = holder.AddComponent<RectTransform>();
            (rect.AnchorMin, rect.AnchorMax, rect.SizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
            Builder = scene.Instantiate(load.Result!, holder).GetComponent<FreeEquipUI>()!;
            yield return null;
            Builder.SetEquip(m.EquipList[1]);
            Builder.SetAfx(1, 29);
            Builder.SetAfx(2, 138);
            yield return Settled();
            Shot = Shots[4];
            while (Shot is not null)
                yield return null;
        }

        /// <summary>Twenty frames for a screen to lay itself out, then until its pictures are in.</summary>
        private IEnumerator Settled()
        {
            for (int i = 0; i < 20 || store.InFlight > 0; i++)
                yield return null;
        }
    }

    [Fact]
    public void EachModeAndTheBuilderAreDrawnInChinese()
    {
        if (!InOwnProcess())
            return;
        Walk walk = null!;
        var saved = new List<string>();
        // A cap: the run ends once every picture is saved.
        RunWindow(60 * 60, null, (host, store) =>
        {
            walk = new Walk(NewManager(host.Scene, Folder), store, host.Scene);
            StartBoot(host.Scene, walk.Run);
            host.AfterDraw += (device, _) =>
            {
                if (walk.Shot is not { } name)
                    return;
                SaveNow(device, name);
                saved.Add(name);
                walk.Shot = null;
                if (saved.Count == Shots.Length)
                    host.Exit();
            };
            return null;
        });

        Assert.Equal(Shots, saved);
        Assert.Equal(["装备融合", "符文镶嵌", "装备加工", "装备附魔"], walk.Titles);
        static bool Bright(Color c) => Above(c, 200);
        foreach (string name in Shots[..4])
        {
            var p = AppProcess.Picture.Load(Path.Combine(Folder, name + ".png"));
            // The title at canvas (-560, 470) and the worked piece's lines at canvas (-700, -60).
            Assert.True(p.Count(new Rectangle(167, 25, 200, 45), Bright) > 150, name + ": the title is not drawn");
            Assert.True(p.Count(new Rectangle(10, 265, 290, 70), c => c.R + c.G + c.B > 300) > 150, name + ": the piece's lines are not drawn");
        }
        var b = AppProcess.Picture.Load(Path.Combine(Folder, "builder.png"));
        // The five slots at canvas (300, 160): the fixed socket, the chosen affix, the chosen socket, two empty ones.
        Assert.True(b.Count(new Rectangle(560, 150, 560, 280), c => c.R > 150) > 600, "the builder's slots are not drawn");
        Assert.Equal([138, 29, 138, -1, -1], walk.Builder!.EnterAfxIds);
    }

    // Window taps: the roster button, the first card, weapon slot 0 at canvas (-265, 195) with the first follower's
    // sword, the worn piece's "更换" at (-300, -414), its "改造" at (-530, 10), the first fusion material at (90, 275)
    // and the action button at (-120, -440).
    private const string RosterTap = "700 673", FirstCardTap = "410 197", SlotTap = "463 230", ChangeTap = "440 636",
        ReworkTap = "287 353", MaterialTap = "700 177", ActionTap = "560 653";

    [Fact]
    public void A_run_from_the_late_game_folder_fuses_a_piece_from_the_sheet()
    {
        var data = DataFolder(Path.Combine(Folder, "run"));
        LateGameRecord.SeedDataFolder(data, ContentRoot);
        var run = RunApp("run", 780, Script(780, $"100 tap {RosterTap}", $"160 tap {RosterTap}",
            $"260 tap {FirstCardTap}", $"400 tap {SlotTap}", $"460 tap {ChangeTap}", $"520 tap {ReworkTap}",
            $"620 tap {MaterialTap}", $"660 tap {ActionTap}"), data: data);

        var store = new Dunhallow.Server.Storage.PlayerStore(Path.Combine(data, "server"));
        var stored = store.Read(Dunhallow.Server.Storage.PlayerStore.AccountKeyOf(1, LateGameRecord.Account))!;
        // The worn sword (no extra affixes) took the first candidate, the socketed sword, for 100 gold.
        Assert.Equal(LateGameRecord.Gold - 100, stored.GD.OtherData[0].Vl[0]);
        Assert.Equal(LateGameRecord.Bag().Count() - 1, stored.EL.EL.Count);
        var p = run.Shot;
        Assert.True(p.Count(new Rectangle(167, 25, 200, 45), c => Above(c, 200)) > 150, "the workshop's title is not drawn");
    }
}
