using Dunhallow.Game.Tests.Core;
using static Dunhallow.Game.Tests.Event.EventRig;

namespace Dunhallow.Game.Tests.Event;

/// <summary>
/// Script conditions against one record: task 3 at stage 2 (items with targets 5 and 3, counters 5 and 1),
/// task 5 at stage 1 (one item), task 6 at stage 2 with no definition loaded; period 1, hour mark 15
/// (clock 45); 10 of item 4.
/// </summary>
[Collection(ManageCollection.Name)]
public sealed class ConditionTests : IDisposable
{
    private readonly EventRig rig = new();

    public ConditionTests()
    {
        rig.GiveTask(3, 2, [5, 1], [1], [5, 3]);
        rig.GiveTask(5, 1, [0], [4]);
        rig.GiveTask(6, 2, [0, 0]);
        rig.M.gameTime = 45;
        rig.M.GameTime = 1;
        rig.GD.OtherData[0].Vl[4] = 10;
    }

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(1, 3, 2, 0, false)] // item 0 reached its target
    [InlineData(1, 3, 2, 1, true)] // item 1 still below
    [InlineData(1, 3, 2, 5, false)] // no such item
    [InlineData(1, 3, 3, 1, false)] // another stage
    [InlineData(1, 5, 1, 7, true)] // a one-item stage holds at that stage
    [InlineData(1, 6, 2, 0, true)] // definition not loaded
    [InlineData(2, 3, 2, 0, true)]
    [InlineData(2, 3, 3, 0, false)]
    [InlineData(2, 99, 0, 0, true)] // a task outside the record stands at 0
    [InlineData(3, 0, 1, 0, true)]
    [InlineData(3, 0, 2, 0, false)]
    [InlineData(4, 4, 10, 0, true)]
    [InlineData(4, 4, 11, 0, false)]
    [InlineData(4, 999, 0, 0, false)] // no such item
    [InlineData(5, 0, 15, 0, true)]
    [InlineData(5, 0, 16, 0, false)]
    [InlineData(0, 0, 99, 0, true)]
    [InlineData(9, 0, 99, 0, true)]
    public void ConditionKinds(byte type, short id, int pg, int item, bool holds) =>
        Assert.Equal(holds, Jud(type, id, pg, item).Holds(rig.M));

    [Theory]
    [InlineData(3, 1, 1, true)] // stage index 1 = stage 2, item 1 below its target
    [InlineData(3, 1, 0, false)] // reached
    [InlineData(3, 0, 1, false)] // the task stands elsewhere
    [InlineData(6, 1, 0, false)] // definition missing: hidden
    [InlineData(4, 0, 0, false)] // not accepted
    public void TaskGatedObjects(int task, int pg, int item, bool shown) =>
        Assert.Equal(shown, EventJudge.TaskStepOpen(rig.M, task, pg, item));

    [Fact]
    public void AScriptOpensTheFirstNodeWhoseConditionsAllHold()
    {
        rig.M.GameTime = 2;
        var script = new EventData
        {
            SubList =
            [
                Node("甲", "一", [Jud(2, 3, 2), Jud(3, 0, 1)], Choice("好")),
                Node("乙", "二", [Jud(4, 4, 10)], Choice("好")),
                Node("丙", "三", [], Choice("好")),
            ],
        };
        script.Tigger();
        Assert.Equal("乙", rig.Box().NMETxt!.Value);
    }
}
