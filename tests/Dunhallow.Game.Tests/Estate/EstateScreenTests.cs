/*
 * Drives three screens headlessly: the task list, the settings with their batch-delete rule, and
 * the handbook. Each test first fills the record and the tables, because the screens are built
 * from them, then opens a layout, presses buttons and checks labels, record and tips. Where a
 * request goes out, the test takes it with rig.Sent and plays the server with Reply, and only then
 * do the record and the screen settle. The rig is shared state within one test; xUnit makes a new
 * instance, and so a new rig, for the next one.
 */
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Game.Tests.Core;
using Dunhallow.Game.Tests.Event;
using Google.Protobuf;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;
using static Dunhallow.Game.Tests.Event.EventRig;

namespace Dunhallow.Game.Tests.Estate;

/// <summary>The task list, the settings screen and the handbook, built from the content pack's layouts, with a
/// bare peer that reads what they send and replies given by the test.</summary>
[Collection(ManageCollection.Name)]
public sealed class EstateScreenTests : IDisposable
{
    private readonly EventRig rig = new();

    /// <summary>
    /// Must run before a screen opens: the settings tests read the volumes of these two audio
    /// sources and the levels in Config, and requests need the connection.
    /// </summary>
    public EstateScreenTests()
    {
        rig.M.CommonPreList["NomalBTN"] = ContentTemplate("Assets/GameData/LoadCastwork/Common/NomalBTN.castwork");
        rig.M.Config = SaveFile.CreateDefault("device");
        rig.M.MainSound = rig.Scene.CreateObject("MainSound").AddComponent<AudioSource>();
        rig.M.MainMusic = rig.Scene.CreateObject("MainMusic").AddComponent<AudioSource>();
        rig.Connect();
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Instantiates the layout under the load canvas and advances one step before handing out the
    /// component, so tests press buttons on a screen that has had a frame to set itself up. The key
    /// includes the file extension.
    /// </summary>
    private T Open<T>(string key) where T : Component
    {
        var screen = rig.Scene.Instantiate(ContentTemplate("Assets/GameData/LoadCastwork/" + key), rig.M.LoadCanvasTra);
        rig.Step();
        return screen.GetComponent<T>()!;
    }

    /// <summary>
    /// Plays the server: wraps the answer in a Put, passes its bytes through the normal message
    /// handler and advances two steps so that the effects are in place for the asserts. Without
    /// content the body is empty, and the ID alone carries the result.
    /// </summary>
    private void Reply(int type, int id, ByteString? content = null)
    {
        rig.M.HandleServerMessage(new Put { Type = type, ID = id, Content = content ?? ByteString.Empty }.ToByteArray());
        rig.Step(2);
    }

    /// <summary>
    /// Status 0 makes the client drop the task; 1 is used as the refusal.
    /// </summary>
    private static ByteString TaskStatus(int zt) => new OnlinChane { Zt = zt }.ToByteString();

    /// <summary>
    /// Unpacks the integer list in a request body, so 25, 3 and 1 read as "25,3,1".
    /// </summary>
    private static string Ints(Put p) => string.Join(",", Int32Array.Parser.ParseFrom(p.Content).Vl);

    /// <summary>
    /// Relies on the caption being the first child of a row or cell.
    /// </summary>
    private static string Label(SceneObject row) => row.GetChild(0).GetComponent<Text>()!.Value;

    // ---- task list

    [Fact]
    public void Task_details_grey_the_finished_stages_and_green_the_reached_counters()
    {
        // At stage 3 the two earlier stages turn grey and the items of the third are listed. Stone
        // at 2/2 has reached its target and turns green, while wood at 3/5 stays plain.
        var data = new TaskData
        {
            nme = "重建",
            pgs =
            [
                new TaskProgressData { ms = "一" }, new TaskProgressData { ms = "二" },
                new TaskProgressData { ms = "三", items = [new TaskItemData { ms = "木材", v = 5 }, new TaskItemData { ms = "石料", v = 2 }, new TaskItemData { ms = "铁", v = 1 }] },
            ],
        };
        // The counters are shorter than the items: the missing one counts as 0.
        var text = TaskListUI.Details(data, 3, new Accept { Vs = { 3, 2 } });
        Assert.Equal("重建\n\n<color=#999999>一</color>\n\n<color=#999999>二</color>\n\n三\n\n木材　3/5\n<color=green>石料　2/2</color>\n铁　0/1", text);
    }

    /// <summary>
    /// Three tasks at stage 1, each with counter 0 against a target of 1. Task 1 is marked as
    /// tracked before the screen opens, so its row starts with the mark visible.
    /// </summary>
    private TaskListUI ThreeTasks()
    {
        rig.GiveTask(1, 1, [0], [1]).Istrack = true;
        rig.GiveTask(2, 1, [0], [1]);
        rig.GiveTask(3, 1, [0], [1]);
        return Open<TaskListUI>("TaskUI.castwork");
    }

    [Fact]
    public void Abandoning_the_second_of_three_tasks_sends_5_2_and_lays_the_rows_out_again()
    {
        var list = ThreeTasks();
        // Rows are 110 high: three make 330, and the two left after the removal make 220.
        Assert.Equal(330f, list.TaskList!.GetComponent<RectTransform>()!.SizeDelta.Y);
        Assert.Equal(["任务1", "任务2", "任务3"], list.Rows.Select(r => Label(r.Row)));
        Assert.True(list.Rows[0].Row.GetChild(1).ActiveSelf);
        Assert.False(list.Rows[1].Row.GetChild(1).ActiveSelf);

        list.Rows[1].Row.GetComponent<Button>()!.Press();
        Assert.StartsWith("任务2\n", list.TaskContent!.Value);
        list.FQBTN!.Press();
        // The button only asks; the request goes out when the confirmation is accepted.
        rig.M.ConfirmOk!();
        var sent = rig.Sent();
        Assert.Equal((5, 2, "2"), (sent.Type, sent.ID, Ints(sent)));
        Reply(5, 0, TaskStatus(0));

        Assert.Equal([1, 3], rig.GD.Actask.Select(a => a.Id));
        Assert.Equal(0, rig.GD.Taskl[2]);
        Assert.False(rig.M.AcceptTaskList.ContainsKey(2));
        // Task 3 has moved up from the third place to the second, one row height below the top.
        Assert.Equal(new Vector3(0f, -110f, 0f), list.Rows[1].Row.LocalPosition);
        Assert.Equal(220f, list.TaskList.GetComponent<RectTransform>()!.SizeDelta.Y);
        // Neither count can be negative, so a sum of 0 proves both that nothing was pending and
        // that pressing again after the removal sends nothing.
        int before = rig.SentSoFar().Count;
        list.FQBTN.Press();
        Assert.Equal(0, before + rig.SentSoFar().Count);
    }

    [Fact]
    public void A_refused_abandon_keeps_the_task_and_a_main_line_task_sends_nothing()
    {
        var list = ThreeTasks();
        list.Rows[0].Row.GetComponent<Button>()!.Press();
        list.FQBTN!.Press();
        rig.M.ConfirmOk!();
        // Takes the abandon request out of the queue; otherwise the empty check at the end would
        // find it.
        rig.Sent();
        Reply(5, 0, TaskStatus(1));
        Assert.Equal("数据错误，请及时更新版本", rig.M.LastTip);
        Assert.Equal(3, rig.GD.Actask.Count);

        // Set after the screen has opened, so the press must read the flag from the live
        // definition.
        rig.M.AcceptTaskList[3].zx = true;
        list.Rows[2].Row.GetComponent<Button>()!.Press();
        list.FQBTN.Press();
        Assert.Equal("该任务不可放弃！", rig.M.LastTip);
        Assert.Empty(rig.SentSoFar());
    }

    [Fact]
    public void Untracking_hides_the_mark_at_once_and_the_field_tracker_follows_on_closing()
    {
        rig.M.TaskTrackTxt = rig.Scene.CreateObject("Track").AddComponent<Text>();
        var list = ThreeTasks();
        rig.M.SetTaskTrack();
        string tracked = rig.M.TaskTrackTxt.Value;
        Assert.StartsWith("任务1：", tracked);

        list.Rows[0].Row.GetComponent<Button>()!.Press();
        // The colour stores alpha as a byte, so 255 / 255f is the fully opaque 1.
        Assert.Equal(1f, list.TrackBTN!.SceneObject.GetComponent<Image>()!.Color.A / 255f);
        list.TrackBTN.Press();
        Assert.False(list.Rows[0].Row.GetChild(1).ActiveSelf);
        // The row mark is already gone, but the tracker text in the field stays as it was until
        // Back_BTN refreshes it and releases player_state.
        Assert.Equal(tracked, rig.M.TaskTrackTxt.Value);

        rig.M.player_state = 1;
        list.Back_BTN();
        Assert.Equal("", rig.M.TaskTrackTxt.Value);
        Assert.Equal(0, rig.M.player_state);
    }

    // ---- settings

    [Fact]
    public void Volumes_follow_the_sliders_and_return_to_the_saved_ones_on_leaving()
    {
        rig.M.Config.SoundLevel = 0.5f;
        // 0.125 is 12.5 on the slider's scale and shows as 12. Leaving must bring back exactly
        // 0.125, which fails if the level is rebuilt from the slider as 0.12.
        rig.M.Config.MusicLevel = 0.125f;
        var set = Open<SetUI>("SetUI.castwork");
        Assert.Equal((50f, 12f), (set.SoundSlider!.Value, set.MusicSlider!.Value));
        Assert.Equal(("音效　50%", "音效　12%"), (set.SoundLable!.Value, set.MusicLable!.Value));

        set.SoundSlider.Value = 80;
        set.MusicSlider.Value = 30;
        Assert.Equal((0.8f, 0.3f), (rig.M.MainSound!.Volume, rig.M.MainMusic!.Volume));
        set.Back_BTN();
        Assert.Equal((0.5f, 0.125f), (rig.M.MainSound.Volume, rig.M.MainMusic.Volume));
    }

    [Fact]
    public void Saving_keeps_the_volumes_in_the_settings_file()
    {
        var set = Open<SetUI>("SetUI.castwork");
        set.SoundSlider!.Value = 40;
        set.MusicSlider!.Value = 70;
        set.Save_BTN();
        // Reloads the configuration, so the asserts see what was saved and not just the values
        // left in memory.
        rig.M.LoadConfig();
        Assert.Equal((0.4f, 0.7f), (rig.M.Config.SoundLevel, rig.M.Config.MusicLevel));
        Assert.Equal((0.4f, 0.7f), (rig.M.MainSound!.Volume, rig.M.MainMusic!.Volume));
    }

    [Theory]
    [InlineData("", "更改失败")]
    [InlineData("阿尔", "更改失败")] // the current name
    [InlineData("阿 尔", "不能包含空格")]
    [InlineData("一二三四五六七八九", "输入名称过长")]
    public void A_name_that_is_empty_unchanged_or_refused_sends_nothing(string name, string tip)
    {
        var set = Open<SetUI>("SetUI.castwork");
        set.NmeInput!.Value = name;
        set.SetPlayerNme_BTN();
        Assert.Equal(tip, rig.M.LastTip);
        Assert.Empty(rig.SentSoFar());
    }

    [Fact]
    public void The_battery_button_says_a_desktop_has_none_and_sends_nothing()
    {
        Open<SetUI>("SetUI.castwork").RequestIgnoreBatteryOptimizations();
        Assert.Equal("电脑没有电池优化，无需设置", rig.M.LastTip);
        Assert.Empty(rig.SentSoFar());
    }

    /// <summary>
    /// Twenty pieces whose kind alternates: even ids are kind 0, odd ids kind 1. The first ones, up
    /// to the given number, are put on the stored keep list before the screen opens, since the
    /// panel starts from that list.
    /// </summary>
    private SetUI WithEquipment(int kept)
    {
        rig.M.EquipList = [.. Enumerable.Range(0, 20).Select(i => new EquipData { Id = i, Nme = "装备" + i, Type = i % 2 })];
        rig.GD.BcE.AddRange(Enumerable.Range(0, kept));
        var set = Open<SetUI>("SetUI.castwork");
        set.OpenBatchDe();
        return set;
    }

    [Fact]
    public void A_full_keep_list_has_no_add_cell_until_one_is_removed()
    {
        var set = WithEquipment(12);
        Assert.Equal(12, set.Cells.Count);
        Assert.Equal(new Vector3(250f, -220f, 0f), set.Cells[11].LocalPosition);
        // Pressing a kept cell removes it. The eleven left plus the returning add cell make twelve
        // again.
        set.Cells[0].GetComponent<Button>()!.Press();
        Assert.Equal(12, set.Cells.Count);
        Assert.Equal("<color=#5F5F5F>新增装备</color>", Label(set.Cells[11]));
        Assert.Equal(Enumerable.Range(1, 11), set.BCId);
        // The edit lives in BCId only; the stored list keeps its twelve entries until a save is
        // accepted.
        Assert.Equal(12, rig.GD.BcE.Count);
    }

    [Fact]
    public void The_picker_lists_only_the_chosen_kind_and_never_a_kept_type()
    {
        var set = WithEquipment(3);
        // The add cell comes last while the list has room.
        set.Cells[^1].GetComponent<Button>()!.Press();
        var picker = set.ChoseE!.GetComponent<ChoseEquip>()!;
        Assert.True(set.ChoseE.ActiveSelf);
        // The picker opens on kind 0. Ids 0 and 2 are missing because they are already kept; under
        // kind 1 the same holds for id 1.
        Assert.Equal([4, 6, 8, 10, 12, 14, 16, 18], picker.Listed);
        picker.ChoseEquip_BTN(1);
        Assert.Equal([3, 5, 7, 9, 11, 13, 15, 17, 19], picker.Listed);
        Assert.Equal(new Vector2(900f, 1200f), picker.EquipListTra!.GetComponent<RectTransform>()!.SizeDelta);

        picker.SetEquip(7);
        Assert.False(set.ChoseE.ActiveSelf);
        Assert.Equal([0, 1, 2, 7], set.BCId);
        Assert.Equal("装备7", Label(set.Cells[3]));
    }

    /// <summary>
    /// The last row has digits only but exceeds the int range, so it gets the same tip as text. -1
    /// does parse and is refused by a check of its own.
    /// </summary>
    [Theory]
    [InlineData("-1", "请输入非负整数数字")]
    [InlineData("abc", "请输入整数数字")]
    [InlineData("", "请输入整数数字")]
    [InlineData("99999999999", "请输入整数数字")]
    public void A_level_that_is_not_a_whole_non_negative_number_sends_nothing(string level, string tip)
    {
        var set = WithEquipment(0);
        set.BatchDeleteTra!.Find(SetUI.LevelPath)!.GetComponent<InputField>()!.Value = level;
        set.SaveBatchDe();
        Assert.Equal(tip, rig.M.LastTip);
        Assert.Empty(rig.SentSoFar());
    }

    /// <summary>
    /// Fills the three rule controls. Call it after WithEquipment, because opening the panel loads
    /// the stored rule into them.
    /// </summary>
    private void SetRule(SetUI set, string level, int quality, bool special)
    {
        set.BatchDeleteTra!.Find(SetUI.LevelPath)!.GetComponent<InputField>()!.Value = level;
        set.BatchDeleteTra.Find(SetUI.QualityPath)!.GetComponent<Dropdown>()!.Value = quality;
        set.BatchDeleteTra.Find(SetUI.SpecialPath)!.GetComponent<Toggle>()!.IsOn = special;
    }

    [Fact]
    public void An_untouched_keep_list_sends_only_the_rule()
    {
        var set = WithEquipment(2);
        SetRule(set, "25", 3, true);
        set.SaveBatchDe();
        var sent = rig.Sent();
        // The request holds level, quality and the special switch as 1 or 0. The keep list is
        // unchanged, so accepting the rule closes the panel with no second request.
        Assert.Equal((7, 7, "25,3,1"), (sent.Type, sent.ID, Ints(sent)));
        Reply(7, 0);
        Assert.Equal((25, 3, true), (rig.GD.Dellv, rig.GD.Delpz, rig.GD.Delxy));
        Assert.False(set.BatchDeleteTra!.ActiveSelf);
        Assert.Empty(rig.SentSoFar());
    }

    /// <summary>
    /// Saving takes two requests in a row: the rule (7, 7), then, once that is accepted, the list
    /// (7, 9). They are stored separately, so a refusal of the second leaves the new rule beside
    /// the old list and keeps the panel open for another try.
    /// </summary>
    [Fact]
    public void A_changed_keep_list_follows_the_rule_and_a_refused_list_leaves_the_stored_rule()
    {
        var set = WithEquipment(2);
        set.Cells[0].GetComponent<Button>()!.Press();
        SetRule(set, "10", 2, false);
        set.SaveBatchDe();
        rig.Sent();
        Reply(7, 0);
        var list = rig.Sent();
        Assert.Equal((7, 9, "1"), (list.Type, list.ID, Ints(list)));
        // The waiting overlay stays up between the two requests.
        Assert.Equal(1f, rig.Wait.Alpha);
        Reply(7, -1);
        Assert.Equal((10, 2, false), (rig.GD.Dellv, rig.GD.Delpz, rig.GD.Delxy));
        Assert.Equal([0, 1], rig.GD.BcE);
        Assert.True(set.BatchDeleteTra!.ActiveSelf);

        // A retry starts from the beginning: the rule is sent again before the list.
        set.SaveBatchDe();
        rig.Sent();
        Reply(7, 0);
        rig.Sent();
        Reply(7, 0);
        Assert.Equal([1], rig.GD.BcE);
        Assert.False(set.BatchDeleteTra.ActiveSelf);
    }

    [Fact]
    public void The_rule_panel_shows_the_stored_rule_and_a_busy_link_refuses_it()
    {
        rig.GD.Dellv = 40;
        rig.GD.Delpz = 2;
        rig.GD.Delxy = true;
        var set = WithEquipment(0);
        Assert.Equal("40", set.BatchDeleteTra!.Find(SetUI.LevelPath)!.GetComponent<InputField>()!.Value);
        Assert.Equal(2, set.BatchDeleteTra.Find(SetUI.QualityPath)!.GetComponent<Dropdown>()!.Value);
        Assert.True(set.BatchDeleteTra.Find(SetUI.SpecialPath)!.GetComponent<Toggle>()!.IsOn);
        // With netjg at 4 the save is turned away with a tip before anything else happens.
        rig.M.netjg = 4;
        set.SaveBatchDe();
        Assert.Equal("太快啦，等下吧!", rig.M.LastTip);
    }

    // ---- handbook

    private TuJianUI Handbook()
    {
        rig.M.BaseStr["部位"] = ["武器", "副手", "头盔", "胸甲", "手套", "腰带", "靴子", "饰品", "特殊"];
        rig.M.EquipList = [new EquipData { Id = 0, Nme = "铁剑", Imgid = 12 }, new EquipData { Id = 1, Nme = "木剑" }, new EquipData { Id = 2, Nme = "皮盔", Type = 2 }];
        rig.M.EquipAffixList = [new EquipPatrData { Types_ = { new EquipTypeData() } }, new EquipPatrData(), new EquipPatrData { Types_ = { new EquipTypeData() } }];
        rig.M.EnemyList = [new EnemyData { id = 0, name = "野兔", hp = 125, att = 50, spd = 250 }, new EnemyData { id = 1, name = "灰狼", imgid = 9, hp = 100, att = 100, spd = 100 }];
        rig.M.MapList = [new MapData { name = "平原", eid = [1, 0] }, new MapData { name = "荒地" }];
        rig.M.FBList = [new FBData { nme = "洞穴" }];
        return Open<TuJianUI>("TuJianUI.castwork");
    }

    private static void Press(TuJianUI book, int row) => book.Rows[row].GetComponent<Button>()!.Press();

    [Fact]
    public void The_handbook_walks_from_the_root_to_an_enemy_card_and_back_up()
    {
        var book = Handbook();
        Assert.Equal(["地图", "副本", "装备"], book.Rows.Select(Label));
        Press(book, 0);
        Assert.Equal(["平原", "荒地"], book.Rows.Select(Label));
        // A map without enemies only gives a tip; the list of maps stays, so the next press still
        // picks from it.
        Press(book, 1);
        Assert.Equal("该区域尚未开放", rig.M.LastTip);
        Press(book, 0);
        Assert.Equal(["灰狼", "野兔"], book.Rows.Select(Label));
        Assert.Equal("平原", book.NME!.Value);
        Press(book, 1);
        // The bars are filled on a scale of 250: 125 gives 0.5, 50 gives 0.2 and 250 gives 1.
        Assert.Equal((0.5f, 0.2f, 1f), (book.HpFill!.FillAmount, book.AttFill!.FillAmount, book.SpeedFill!.FillAmount));
        Assert.StartsWith("基础属性：\n生命125% 攻击50% 速度250%", book.JJ!.Value);
        Assert.True(book.BasSX!.ActiveSelf);

        // From an enemy card, one step up leads to the maps, not to the enemies of the map. At the
        // root a further press changes nothing.
        book.Up_BTN!.Press();
        Assert.Equal(["平原", "荒地"], book.Rows.Select(Label));
        book.Up_BTN.Press();
        Assert.Equal(3, book.Rows.Count);
        book.Up_BTN.Press();
        Assert.Equal(3, book.Rows.Count);
    }

    [Fact]
    public void A_part_without_equipment_gives_an_empty_list_and_a_card_hides_the_base_panel()
    {
        var book = Handbook();
        Press(book, 2);
        Assert.Equal(9, book.Rows.Count);
        // The second part has no equipment, so the list shrinks to zero height instead of keeping
        // its old size.
        Press(book, 1);
        Assert.Empty(book.Rows);
        Assert.Equal(0f, book.TraList!.GetComponent<RectTransform>()!.SizeDelta.Y);
        book.Up_BTN!.Press();
        Press(book, 0);
        Assert.Equal(["铁剑", "木剑"], book.Rows.Select(Label));
        Press(book, 0);
        Assert.Equal("铁剑", book.NME!.Value);
        Assert.False(book.BasSX!.ActiveSelf);
        Assert.Equal(1, rig.Assets.LoadCount("Assets/Sprite/EquipImage/12.png"));
    }

    /// <summary>
    /// The wolf picture is held back while the hare is opened, so its load ends after the hare's.
    /// The late one must be released, not placed. Eight steps are enough to outlast the delay of 5.
    /// </summary>
    [Fact]
    public void Only_the_picture_of_the_card_shown_last_is_placed_whichever_load_ends_last()
    {
        var first = Sprite.FromTexture("wolf", SpriteTexture.Solid(2, 2, Color.Gray));
        var second = Sprite.FromTexture("hare", SpriteTexture.Solid(2, 2, Color.White));
        rig.Assets.Add("Assets/Sprite/Enemy/9.png", first).Delay("Assets/Sprite/Enemy/9.png", 5);
        rig.Assets.Add("Assets/Sprite/Enemy/0.png", second);
        var book = Handbook();
        Press(book, 0);
        Press(book, 0);
        Press(book, 0);
        Press(book, 1);
        rig.Step(8);
        Assert.Same(second, book.Img!.Sprite);
        Assert.Equal(1, rig.Assets.ReleaseCount("Assets/Sprite/Enemy/9.png"));

        rig.Assets.Delay("Assets/Sprite/Enemy/0.png", 5);
        // Closes the screen while a picture is still loading; the late result must do no harm to
        // the closed book.
        Press(book, 1);
        book.Back_BTN();
        rig.Step(8);
        Assert.Equal(-1, book.entertype);
    }
}
