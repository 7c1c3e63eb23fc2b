/*
 * Checks how map blocks are loaded and dropped as the player moves. GoTo places the player, calls
 * CamerToPlayer and steps enough frames for an ordinary pass to finish. AssertBlocks then compares
 * the manager's dictionary with the live objects in the scene. The fake store counts loads and
 * releases and can delay a key, which is how the tests see duplicate, missing and interrupted
 * loads.
 */
using Dunhallow.Engine;
using Dunhallow.Game.Tests.Core;
using Microsoft.Xna.Framework;

namespace Dunhallow.Game.Tests.Field;

[Collection(ManageCollection.Name)]
public sealed class BlockStreamTests : IDisposable
{
    private readonly FieldRig rig = new();

    /// <summary>
    /// Columns -6 to 6 have pictures, except block (2, 1). Columns 5 and 6 exist in the store, so
    /// not loading them shows a limit in the manager and not a missing picture.
    /// </summary>
    public BlockStreamTests() => rig.AddBlocks(Enumerable.Range(-6, 13), (2, 1));

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Both ends are included: Square(-1, 2, -1, 1) is 4 columns by 3 rows, 12 blocks.
    /// </summary>
    private static IEnumerable<(int, int)> Square(int x0, int x1, int y0, int y1) =>
        from i in Enumerable.Range(x0, x1 - x0 + 1) from j in Enumerable.Range(y0, y1 - y0 + 1) select (i, j);

    /// <summary>Puts the player in block (bx, 0) and lets the pass it starts run to its end.</summary>
    private void GoTo(int bx)
    {
        rig.Player.Position = new Vector3(bx * Manage.BlockSize, 0f, -1f);
        rig.M.CamerToPlayer();
        rig.Step(12);
    }

    /// <summary>The dictionary and the live block objects agree, and hold exactly <paramref name="expected"/>.</summary>
    private void AssertBlocks(IEnumerable<(int, int)> expected)
    {
        Assert.Equal(expected.Order(), rig.M.MapBlock.Keys.Order());
        var live = FieldRig.Live(rig.M.MapBlockList);
        Assert.Equal(rig.M.MapBlock.Count, live.Count);
        Assert.All(rig.M.MapBlock, b =>
        {
            Assert.Contains(b.Value, live);
            Assert.Equal(new Vector3(b.Key.Item1 * 10.24f, b.Key.Item2 * 10.24f, 0f), b.Value.Position);
            Assert.NotNull(b.Value.GetComponent<SpriteRenderer>()!.Sprite);
        });
    }

    [Fact]
    public void StreamingKeepsExactlyTheBlocksWithinTwoAndNeverLoadsBeyondColumnFour()
    {
        rig.M.StartRoutine(rig.M.LoadMaBlock(0, 0));
        rig.Step(12);
        AssertBlocks(Square(-1, 1, -1, 1));

        // A pass loads one block around the player but keeps those up to two away. From block 1 it
        // loads columns 0 to 2 and column -1 stays.
        GoTo(1);
        Assert.Equal((1, 0), (rig.M.PX, rig.M.PY));
        AssertBlocks(Square(-1, 2, -1, 1).Where(b => b != (2, 1)));

        GoTo(3);
        AssertBlocks(Square(1, 4, -1, 1).Where(b => b != (2, 1)));

        // Columns 4 to 6 are in reach, but loading ends at 4. Column 3 is two away and is kept.
        GoTo(5);
        AssertBlocks(Square(3, 4, -1, 1));
        Assert.Equal(0, rig.Assets.LoadCount(Manage.BlockKey(5, 0)));
        Assert.Equal(0, rig.Assets.LoadCount(Manage.BlockKey(6, 0)));
        Assert.Empty(rig.M.loadHandles);
    }

    [Fact]
    public void AMissingBlockIsLoggedLeftEmptyAndTriedAgainByTheNextPass()
    {
        using var log = TestLogs.Attach();
        GoTo(1);
        Assert.DoesNotContain((2, 1), rig.M.MapBlock.Keys);
        Assert.Single(log.Infos, Manage.BlockMissing);

        // Block (2, 1) is next to both stops, so the second pass asks for it again: two loads and
        // two log lines.
        GoTo(2);
        Assert.Equal(2, rig.Assets.LoadCount(Manage.BlockKey(2, 1)));
        Assert.Equal(2, log.Infos.Count(l => l == Manage.BlockMissing));
    }

    [Fact]
    public void TwoPassesLoadingTheSameBlockLeaveOneObjectForIt()
    {
        rig.M.StartRoutine(rig.M.LoadMaBlock(0, 0));
        rig.M.StartRoutine(rig.M.LoadMaBlock(0, 0));
        rig.Step(20);
        AssertBlocks(Square(-1, 1, -1, 1));
        Assert.Equal(9, rig.M.MapBlockList!.ChildCount);
        var key = Manage.BlockKey(0, 0);
        // Both passes load the block, and the one that finishes second gives its picture back,
        // leaving one load held.
        Assert.Equal((2, 1), (rig.Assets.LoadCount(key), rig.Assets.ReleaseCount(key)));
    }

    [Fact]
    public void ANewPassStopsTheOldOneAndReleasesItsLoadInFlight()
    {
        var first = Manage.BlockKey(-1, -1);
        rig.Assets.Delay(first, 30);
        rig.M.PX = 9;
        GoTo(0);
        Assert.Single(rig.M.loadHandles);

        GoTo(2);
        Assert.Equal(1, rig.Assets.ReleaseCount(first));
        Assert.DoesNotContain((-1, -1), rig.M.MapBlock.Keys);
        rig.Step(40);
        Assert.Empty(rig.M.loadHandles);
        // Column 0 is two away and would have been kept if loaded. It is absent because the first
        // pass was still waiting on its delayed block.
        AssertBlocks(Square(1, 3, -1, 1).Where(b => b != (2, 1)));
    }

    [Fact]
    public void ADestroyedBlockGivesItsPictureBackAndInADungeonNothingStreams()
    {
        rig.M.PX = 9;
        GoTo(0);
        var key = Manage.BlockKey(-1, 0);
        rig.Scene.Destroy(rig.M.MapBlock[(-1, 0)]);
        rig.Step();
        Assert.Equal(1, rig.Assets.ReleaseCount(key));

        rig.M.is_fb = 0;
        // The routine handle is kept to show that moving far away inside a dungeon starts no new
        // pass, while the camera still follows.
        var passes = rig.M.loadCor;
        rig.Player.Position = new Vector3(-200f, -100f, -1f);
        rig.M.CamerToPlayer();
        Assert.Same(passes, rig.M.loadCor);
        Assert.Equal("", rig.M.ZBText!.Value);
        Assert.Equal(new Vector3(-200f, -100f, -10f), rig.M.MainCamerTra!.Position);
    }
}
