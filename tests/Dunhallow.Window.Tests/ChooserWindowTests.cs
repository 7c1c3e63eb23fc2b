namespace Dunhallow.Window.Tests;

/// <summary>
/// The detail sheet's equipment chooser in a real window, with the sample content pack and its server tables:
/// a follower's empty weapon slot tapped, a bag of 20 weapons listed, one picked. Canvas 1920 x 1080 into
/// 1280 x 720: window pixel = (640 + x * 2/3, 360 - y * 2/3) for canvas point (x, y).
/// </summary>
[Collection(GraphicsCollection.Name)]
public sealed class ChooserWindowTests() : ScreenTest("chooser")
{
    /// <summary>Loads the content, takes the server tables as a login would, opens the roster and the chooser.</summary>
    private static IEnumerator Open(Manage m, Action<RoleDetails> opened)
    {
        yield return LoadContentAndTables(m);
        var record = Record(9, 50, 0, -1, -1, -1, -1, -1);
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
        RoleListUI roster = null!;
        yield return OpenRoster(m, record, r => roster = r);
        var sheet = roster.RD!;
        opened(sheet);
        sheet.Role_BTN_Detais(m.BaseRoleList[0]);
        sheet.EuipSet(0);
        sheet.SetEnter_Euip(record.EL.EL[1]);
    }

    [Fact]
    public void TheChooserListsTheBagsWeaponsAndShowsThePickedOne()
    {
        if (!InOwnProcess())
            return;
        RoleDetails? opened = null;
        var p = Picture("chooser", 120, (host, _) =>
        {
            var m = NewManager(host.Scene, Folder);
            StartBoot(host.Scene, () => Open(m, s => opened = s));
            return () => opened is { ChooserCells.Count: > 0 };
        });

        var sheet = opened!;
        Assert.Equal(20, sheet.Enter_EuipList.Count);
        Assert.Equal(20, sheet.ChooserCells.Count);
        Assert.StartsWith("巨斧\n", sheet.NewEquip!.Nme!.Value);
        static bool White(Color c) => Above(c, 220);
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
