using System.Runtime.CompilerServices;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Game;
using Dunhallow.Integration.Tests.Core;
using Dunhallow.Server;
using TestGoogleProtoBuff;

namespace Dunhallow.Integration.Tests.Followers;

/// <summary>Wearing, exchanging, the two-handed weapon, taking off and dismantling from the detail sheet against the local server.</summary>
[Collection(ClientCollection.Name)]
public sealed class WearTests
{
    // Content equipment rows: 0 sword, 11 dagger (one-handed), 1 axe (two-handed), 3 shield, 9 ring (kind 7).
    private const int Sword = 0, Axe = 1, Shield = 3, Ring = 9, Dagger = 11;

    private static string ContentRoot([CallerFilePath] string source = "") =>
        ContentAssetStore.FindContentRoot(Path.GetDirectoryName(source)) ?? throw new InvalidOperationException("no content folder");

    private static string Shape(PlayerData r) =>
        string.Join(",", r.RL.Rl[1].Euips.Take(9).Select(e => e.Id)) + " | " + string.Join(",", r.EL.EL.Select(e => e.Id));

    [Fact]
    public async Task EveryChangeOfTheSheetLeavesTheSameRecordOnBothSides()
    {
        await using var server = new GameServer(new ServerOptions
        {
            Port = 0,
            DataDir = HeadlessClient.TempDir("server"),
            ContentDir = ContentRoot(),
            TickInterval = TimeSpan.Zero,
            Log = _ => { },
        });
        server.Start();
        using var client = new HeadlessClient(server.Port, new ContentAssetStore(ContentRoot()));
        var m = client.M;
        m.LoadCanvasTra = client.Scene.CreateObject("LoadCanvas");
        m.LoadCanvasTra.AddComponent<Canvas>();
        m.PlanCG = client.Scene.CreateObject("PlanCG").AddComponent<PanelGroup>();
        m.BeginStart("tap-wear", "kid-wear", "mac-wear", true);
        client.StepUntil(() => m.begin && m.netjg != 4 && m.EquipList.Count > Dagger, "start-up");
        client.Scene.StepFrames(5);
        var session = server.Sessions.Single();
        PlayerData Stored() => server.Store.Read(session.AccountKey!)!;
        int[] loot = [Sword, Dagger, Axe, Shield, Ring];
        server.ChangeRecord(session, r => r.EL.EL.AddRange(loot.Select(id => new Euip { Id = id, Lv = 3, Bl = 40 })));
        m.playerData.EL.EL.AddRange(loot.Select(id => new Euip { Id = id, Lv = 3, Bl = 40 }));

        m.OpenRoleList();
        RoleListUI? roster = null;
        client.StepUntil(() => (roster = m.LoadCanvasTra.Children.Select(c => c.GetComponent<RoleListUI>()).FirstOrDefault(r => r is not null)) is { IsDown: true }, "roster");
        var sheet = roster!.RD!;
        sheet.Role_BTN_Detais(m.BaseRoleList[1]);

        void Settle(string what)
        {
            client.StepUntil(() => m.netjg != 4, what);
            client.Scene.StepFrames(2);
            Assert.Equal(0, m.netjg);
            client.StepUntil(() => Shape(Stored()) == Shape(m.playerData), what + ": both sides alike");
        }

        void Wear(int slot, int pick, int[] listed, string expected)
        {
            sheet.EuipSet(slot);
            if (sheet.ShowEquip!.SceneObject.ActiveSelf)
                sheet.OpenChangeEuip();
            Assert.Equal(listed, sheet.Enter_EuipList.Select(e => e.Id));
            Assert.Equal(listed.Length, sheet.ChooserCells.Count);
            sheet.ChooserCells.Values.Single(c => c.E!.Id == pick).BTN();
            sheet.ChangeEuip_BTN();
            Settle("wear " + pick + " in " + slot);
            Assert.Equal(expected, Shape(m.playerData));
        }

        Wear(0, Sword, [Sword, Dagger, Axe], "0,-1,-1,-1,-1,-1,-1,-1,-1 | 11,1,3,9");
        Wear(1, Shield, [Dagger, Shield], "0,3,-1,-1,-1,-1,-1,-1,-1 | 11,1,9");
        Wear(0, Dagger, [Dagger, Axe], "11,3,-1,-1,-1,-1,-1,-1,-1 | 0,1,9");            // exchange in place
        Wear(0, Axe, [Sword, Axe], "1,-1,-1,-1,-1,-1,-1,-1,-1 | 0,11,9,3");           // the off-hand goes to the end
        Assert.False(sheet.EquiUIList[1].EuipBTN!.Interactable);
        Wear(8, Ring, [Ring], "1,-1,-1,-1,-1,-1,-1,-1,9 | 0,11,3");

        sheet.EuipSet(0);
        sheet.DeowEquip_BTN();
        Settle("take off");
        Assert.Equal("-1,-1,-1,-1,-1,-1,-1,-1,9 | 0,11,3,1", Shape(m.playerData));

        // A picked piece that has left the bag is not sent.
        sheet.EuipSet(0);
        sheet.ChooserCells[0].BTN();
        var picked = sheet.Enter_Euip!;
        m.playerData.EL.EL.Remove(picked);
        sheet.ChangeEuip_BTN();
        Assert.NotEqual(4, m.netjg);
        m.playerData.EL.EL.Insert(0, picked);

        sheet.StartRoutine(sheet.DeleteEuips([2, 0]));
        Settle("dismantle");
        Assert.Equal("-1,-1,-1,-1,-1,-1,-1,-1,9 | 11,1", Shape(m.playerData));
    }
}
