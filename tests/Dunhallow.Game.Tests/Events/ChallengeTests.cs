/*
 * Checks the daily-challenge screen from opening to won fight, and the small cell that draws an
 * item, rune, prop or artisan. The challenge tests open the screen through the rig, set a
 * difficulty, press a fight button and step two frames so that the battle can load. They then read
 * the battle, the daily counter, the saved settings or the messages sent. The cell test needs no
 * screen and builds its own objects in the rig's scene. xUnit makes a new instance per case, so no
 * counter carries over.
 */
using Dunhallow.Game.Tests.Core;
using Dunhallow.Proto;
using Dunhallow.Proto.Rules;

namespace Dunhallow.Game.Tests.Events;

/// <summary>The daily challenges from the content pack's template, and the icon cell's kinds.</summary>
[Collection(ManageCollection.Name)]
public sealed class ChallengeTests : IDisposable
{
    private readonly EventsRig rig = new();

    public void Dispose() => rig.Dispose();

    private RiChangUI Screen() => rig.Open<RiChangUI>(Manage.RiChangKey);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void EachDifficultyFightsWithItsParametersAndAWinCountsAndReports(int d)
    {
        rig.Connect();
        var ui = Screen();
        // The choice counts from 0 and the caption from 1, so d = 7 reads as difficulty 8.
        ui.NDList[1].Value = d;
        Assert.Equal($"剩余次数3/3\n当前难度：{d + 1}", ui.TextList[1].Value);

        ui.BtnList[1].OnClick.Invoke();
        // The second press comes before the battle has loaded. OnlyBattle below fails if it starts
        // another.
        ui.BtnList[1].OnClick.Invoke();
        rig.Step(2);

        var battle = rig.OnlyBattle();
        var p = EventRules.Difficulty(d);
        Assert.Equal((124, p.Lv, p.TjLv, p.More, p.Hp > 20), (battle.IDS.Single(), battle.BattleLv, battle.TJLv, battle.More, battle.JY));
        Assert.False(EventsRig.Live(ui.SceneObject));
        Assert.Equal(1, rig.M.player_state);
        battle.UA!();
        Assert.Equal(1, rig.GD.Daily[8]);
        // SentSoFar reads from the peer, so Connect must come first. The body is joined into a
        // string because arrays inside a tuple compare by reference.
        Assert.Contains(rig.SentSoFar(), m => (m.Type, m.Id, string.Join(",", m.Body)) == (9, 0, "8"));
    }

    [Fact]
    public void TheChosenDifficultyIsSavedOnlyOnceTheFightHasLoaded()
    {
        var path = rig.M.datapath + Manage.ConfigFile;
        // The saved list is shorter than the index used. Choosing 3 for entry 2 has to pad it,
        // giving [0, 0, 3].
        rig.M.Config.RiChang = [0];
        var ui = Screen();
        ui.NDList[2].Value = 3;
        Assert.False(File.Exists(path));

        ui.BtnList[2].OnClick.Invoke();
        rig.Step(2);

        Assert.Equal([0, 0, 3], rig.M.Config.RiChang);
        Assert.Contains("3", File.ReadAllText(path), StringComparison.Ordinal);
    }

    [Fact]
    public void ABossWithNoFightLeftRefusesAndLeavesTheFieldAsItWas()
    {
        rig.GD.Daily[8] = 3;
        var ui = Screen();
        ui.BtnList[1].OnClick.Invoke();
        rig.Step(2);

        Assert.Equal(RiChangUI.NoneLeft, rig.M.LastTip);
        Assert.Empty(rig.Battles());
        Assert.Equal(1f, rig.Hud.Alpha);
        Assert.Equal("剩余次数0/3\n当前难度：1", ui.TextList[1].Value);
    }

    [Theory]
    [InlineData(FuWenUI.ItemKind, 5, "7")]
    [InlineData(FuWenUI.RuneKind, 1, "2")]
    [InlineData(FuWenUI.PropKind, 0, "罗盘")]
    [InlineData(FuWenUI.ArtisanKind, 1, "艾琳")]
    [InlineData(FuWenUI.ArtisanKind, 9, "")]
    [InlineData(9, 0, "")]
    public void TheIconCellShowsAnItemARuneAPropOrAnArtisan(byte kind, int id, string text)
    {
        var m = rig.M;
        rig.Give(5, 7);
        // Rune 1 reads the 2 at index 1, which is the text its row expects.
        rig.GD.OtherData[1].Vl.AddRange([0, 2]);
        m.PropList = [new ItemData { nme = "罗盘" }];
        m.MasterList = [new Master { Nme = "汉克" }, new Master { Id = 1, Nme = "艾琳" }];
        var sprite = Dunhallow.Engine.Sprite.FromTexture("s", Dunhallow.Engine.SpriteTexture.Solid(2, 2, Microsoft.Xna.Framework.Color.Red));
        m.ItemImages[5] = sprite;
        m.FWImages[1] = sprite;
        m.DaoJuImages[0] = sprite;
        var obj = rig.Scene.CreateObject("Cell");
        var cell = obj.AddComponent<FuWenUI>();
        cell.Img = rig.Scene.CreateObject("Img", obj).AddComponent<Dunhallow.Engine.UI.Image>();
        cell.Value = rig.Scene.CreateObject("Value", obj).AddComponent<Dunhallow.Engine.UI.Text>();

        cell.Begin(kind, id);

        Assert.Equal(text, cell.Value.Value);
        // Items, runes and props must show the shared sprite. An artisan or an unknown kind must
        // not, so the comparison relies on the order of the kind constants.
        Assert.Equal(kind <= FuWenUI.PropKind, cell.Img.Sprite == sprite);
    }
}
