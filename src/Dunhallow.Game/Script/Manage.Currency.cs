using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Google.Protobuf;
using TestGoogleProtoBuff;
using Dunhallow.Proto;

namespace Dunhallow.Game;

// Currency and item counts (row 0 of OtherData, by item id), the five top-bar labels of the ids 0 to 4
// ("HeadUI/ZY" of the field canvas: child i holds the label of currency i as its first child), and the
// account-wide card bonuses with the walking speed that follows from them.
public partial class Manage
{
    /// <summary>Currencies shown in the top bar: item ids 0 to 4.</summary>
    public const int TopBarCurrencies = 5;

    /// <summary>Changes count <paramref name="type"/> by <paramref name="value"/> locally: task hook on a gain, top-bar label.</summary>
    public void OnlyChangeCuree(int type, int value)
    {
        playerData.GD.OtherData[0].Vl[type] += value;
        if (value > 0)
            AddTaskItem(1, type, value);
        if (type < TopBarCurrencies)
            RefreshCurrencyLabel(type);
    }

    /// <summary>The local change, then the report 2/5 [0, type, value], sent without waiting.</summary>
    public void ChangeCureeToServer(int type, int value)
    {
        OnlyChangeCuree(type, value);
        GetNet(Messages.CurrencyReport.Put(new Int32Array { Vl = { 0, type, value } }));
    }

    /// <summary>For a count the caller has already changed: task hook on a gain, label refresh for a currency.</summary>
    public void ChangeCurre(int type, int value)
    {
        if (value > 0)
            AddTaskItem(1, type, value);
        if (type < TopBarCurrencies)
            RefreshCurrencyLabel(type);
    }

    private void RefreshCurrencyLabel(int type)
    {
        var zy = FindChild(FieldCanvasTra, "HeadUI/ZY");
        if (zy is null || type < 0 || type >= zy.ChildCount)
            return;
        var slot = zy.GetChild(type);
        if (slot.ChildCount > 0 && slot.GetChild(0).GetComponent<Text>() is { } label)
            label.Value = GetValueStr(playerData.GD.OtherData[0].Vl[type]);
    }

    /// <summary>Card bonus sums by bonus index from the card levels (row 3), and the walking speed from sum 2.</summary>
    public void SetCard()
    {
        CardBonus = [0, 0, 0, 0, 0, 0, 0];
        var levels = playerData.GD.OtherData[3].Vl;
        for (int i = 0; i < levels.Count; i++)
        {
            int level = levels[i];
            if (level < 1)
                continue;
            if (i >= CarList.Count)
            {
                Log.Error("卡牌数据缺失：" + i);
                continue;
            }
            var card = CarList[i];
            if (card.cc)
                continue;
            if (card.af < 0 || card.af >= CardBonus.Count || card.v.Count < 2)
            {
                Log.Error("卡牌数据错误：" + i);
                continue;
            }
            CardBonus[card.af] += card.v[0] + card.v[1] * level;
        }
        MoveSpeed = CardBonus[2] / 100f + 1f;
    }
}
