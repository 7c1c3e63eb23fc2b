/*
 * Checks two pieces of Manage's start-up work: turning a world position into block coordinates,
 * and PadRecord, which grows a loaded player record to match the data tables. Each test gets its
 * own ManageRig, fills small tables of differing sizes, and compares the record afterwards.
 */
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Core;

[Collection(ManageCollection.Name)]
public sealed class StartupTests : IDisposable
{
    private readonly ManageRig rig = new();

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(15.36f, 2)]
    [InlineData(5.12f, 0)]
    [InlineData(-15.36f, -2)]
    [InlineData(10.3f, 1)]
    public void BlockUnderThePlayerRoundsHalvesToEven(float x, int block)
    {
        // The inputs fit a block 10.24 units wide: 15.36 is 1.5 blocks and goes to 2, while 5.12
        // is 0.5 and goes to 0.
        Assert.Equal((block, block), Manage.BlockOf(new Vector3(x, x, -1f)));
    }

    [Theory]
    [InlineData(40, 40)]
    [InlineData(3, 10)]
    public void PaddingAddsEntriesToTheTablesSizesAndNeverShortens(int buildings, int expected)
    {
        rig.M.FWList = [new FWData(), new FWData()];
        rig.M.CarList = [new CarData(), new CarData(), new CarData()];
        rig.M.MealList.Add(new MealData());
        rig.M.RoleList = [new RoleData(), new RoleData()];
        var pd = ManageRig.Record();
        pd.GD.Taskl.Add(5);
        pd.GD.OtherData[4].Vl.AddRange(new int[buildings]);
        pd.RL.Rl.Add(new Role { Base = { 3, 2 } });

        rig.M.PadRecord(pd);

        // Row 3 follows the three cars and Recips the one meal. Row 4 has a floor of ten, so 3
        // becomes 10 and 40 stays.
        Assert.Equal(101, pd.GD.Taskl.Count);
        Assert.Equal(5, pd.GD.Taskl[0]);
        Assert.Equal([40, 2, 0, 3, expected], pd.GD.OtherData.Take(5).Select(r => r.Vl.Count));
        Assert.Equal([false], pd.GD.Recips);
        Assert.Equal(2, pd.RL.Rl.Count);
        Assert.Equal([3, 2], pd.RL.Rl[0].Base);
        var added = pd.RL.Rl[1];
        Assert.Equal([0, 0], added.Base);
        Assert.Equal(Enumerable.Repeat(-1, 10), added.Euips.Select(e => e.Id));
    }

    [Fact]
    public void ARecordWithoutItsCounterRowsCannotBePadded()
    {
        var pd = ManageRig.Record();
        // Leaves rows 0 to 3, so the row at index 4 is missing.
        while (pd.GD.OtherData.Count > 4)
            pd.GD.OtherData.RemoveAt(4);
        Assert.Throws<InvalidDataException>(() => rig.M.PadRecord(pd));
    }
}
