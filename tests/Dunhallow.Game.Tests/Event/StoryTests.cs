/*
 * Plays one conversation on the real content: it loads map 0's script, the names and task 0, opens
 * the NPC room, taps the steward and presses his first choice, then checks the task counter and
 * the messages. The content must be in the manager before the room is instantiated, and the peer
 * connected before the choice is pressed.
 */
using Dunhallow.Engine.UI;
using Dunhallow.Game.Tests.Core;
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Event;

/// <summary>The first run's story with the content pack: the council hall's steward gives the first task's progress.</summary>
[Collection(ManageCollection.Name)]
public sealed class StoryTests : IDisposable
{
    private readonly EventRig rig = new();

    public void Dispose() => rig.Dispose();

    private static T Content<T>(string key) =>
        DataJson.Parse<T>(File.ReadAllText(Path.Combine(EventRig.ContentRoot(), key)), key);

    [Fact]
    public void TheStewardInTheCouncilHallMovesTheFirstTaskOn()
    {
        rig.Connect();
        var m = rig.M;
        m.MapEventList = Content<AllMapEventDatas>(Manage.MapScriptKey(0));
        m.NameList = Content<Dictionary<string, Dictionary<string, string[]>>>("Assets/GameData/DataSet/Names.json");
        m.AcceptTaskList[0] = Content<AllTaskDatas>("Assets/GameData/DataSet/TaskFloor/Task_0.json").alletasks[0];
        rig.GD.Taskl[0] = 1;
        rig.GD.Actask.Add(new Accept { Id = 0, Vs = { 0 }, Istrack = true });

        var room = rig.Scene.Instantiate(EventRig.ContentTemplate("Assets/GameData/LoadCastwork/CharmberUI.castwork"), m.LoadCanvasTra)
            .GetComponent<Charmber>()!;
        rig.Step(3);
        var steward = room.NPCListTra!.GetChild(0);
        Assert.Equal("老管家", steward.GetChild(1).GetComponent<Text>()!.Value);
        steward.GetComponent<Button>()!.OnClick.Invoke();

        var box = rig.Box();
        // The choices appear once the line has been typed out, so the press has to wait for that.
        rig.UntilReady(box);
        Assert.StartsWith("领主大人，您终于回来了！", box.SpeakTxt!.Value);
        Assert.Equal("我来帮忙", box.ChoseBTNList[0].SceneObject.GetChild(0).GetComponent<Text>()!.Value);
        box.ChoseBTNList[0].Press();

        Assert.Equal([1], rig.GD.Actask[0].Vs);
        var sent = rig.SentSoFar();
        Assert.Equal([(5, 1), (10, 0)], sent.Select(p => (p.Type, p.ID)));
        // Task 0, page 0, counter 0, plus 1: stage 1 goes with page 0. The report repeats the four
        // values behind category 3.
        Assert.Equal([0, 0, 0, 1], Int32Array.Parser.ParseFrom(sent[0].Content).Vl);
        Assert.Equal([3, 0, 0, 0, 1], Assert.Single(Int32ArrayList.Parser.ParseFrom(sent[1].Content).Vll).Vl);
        Assert.Equal(0, m.player_state);
    }
}
