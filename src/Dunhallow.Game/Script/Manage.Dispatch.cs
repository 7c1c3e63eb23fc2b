using System.Globalization;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Game;

// Every server message ends here, on the main thread, one queued action per received frame.
// Replies are not matched to requests: they store their envelope and set the shared reply code.
// Error policy: a body or content that does not parse throws out of the handler and the drain logs
// it; a type or ID outside the table is skipped after the receive log line.
public partial class Manage
{
    public enum PutType
    {
        登录 = 0,
        角色 = 1,
        装备 = 2,
        战斗结算 = 3,
        位置 = 4,
        任务 = 5,
        邮件 = 6,
    }

    public const string EmailUIKey = "Assets/GameData/LoadCastwork/EmailUI.castwork";
    public const string LoginBrokenTip = "数据解析错误，请联系管理员!";

    /// <summary>Handles one received frame body.</summary>
    public void HandleServerMessage(byte[] body)
    {
        var put = Put.Parser.ParseFrom(body);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "接收信息{0},{1}", put.Type, put.ID));
        switch (put.Type)
        {
            case 0:
                if (put.ID < 0)
                    DownNet();
                else if (!put.Content.IsEmpty)
                    LoginReply(put);
                break;
            case 1:
            case 2:
                ServerPut = put;
                netjg = put.ID;
                break;
            case 3:
                ServerJSPut = put;
                jszt = put.ID;
                break;
            case 4:
                SeasonPush(OnlinChane.Parser.ParseFrom(put.Content));
                break;
            case 5:
                TaskReply(OnlinChane.Parser.ParseFrom(put.Content));
                break;
            case 6:
                MailReply(put);
                break;
            case 7:
                netjg = put.ID is 0 or 1 ? 0 : 1;
                break;
            case 8:
                DownNet();
                break;
            case 9:
                if (put.ID is 4 or 5)
                {
                    ServerPut = put;
                    netjg = 0;
                }
                break;
            case 10:
                if (begin)
                {
                    byte tick = put.Content[0];
                    oldTime = gameTime;
                    gameTime = tick;
                    ChangeTime(false);
                }
                break;
            case 11:
                if (put.ID is >= 0 and <= 2)
                {
                    ServerPut = put;
                    netjg = 0;
                }
                break;
            case 12:
                if (put.ID is >= 0 and <= 7)
                    SaveDataTable(put.ID, put.Content);
                break;
            case 13:
                Grant(put.ID, Int32Array.Parser.ParseFrom(put.Content));
                break;
        }
    }

    /// <summary>
    /// The login reply: the whole record and the clock. A reply that cannot be taken in tells the
    /// player and drops the link instead of leaving the start-up waiting for ever.
    /// </summary>
    private void LoginReply(Put put)
    {
        try
        {
            playerData = PlayerData.Parser.ParseFrom(put.Content);
            gameTime = put.ID;
            oldTime = put.ID;
            ChangeTime(true);
            SetCard();
            ShowPlayerName();
        }
        catch (Exception e)
        {
            LoginBroken(e);
            return;
        }
        online = true;
    }

    /// <summary>The head label "HeadUI/PlayerName": "{name}#{id}", or "游客账号#-1" for a guest (negative id).</summary>
    public void ShowPlayerName()
    {
        var gd = playerData.GD;
        SetText(FieldCanvasTra, "HeadUI/PlayerName",
            gd.PlayerID < 0 ? "游客账号#-1" : string.Format(CultureInfo.InvariantCulture, "{0}#{1}", gd.Nme, gd.PlayerID));
    }

    /// <summary>A login reply whose record cannot be used: tip, error log, drop.</summary>
    private void LoginBroken(Exception e)
    {
        Log.Error("登录数据无法使用：" + e.Message);
        NewTips(LoginBrokenTip);
        DownNet();
    }

    private void SeasonPush(OnlinChane oc)
    {
        Log.Info(oc.Ocs.Count.ToString(CultureInfo.InvariantCulture));
        foreach (var ocs in oc.Ocs)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "{0},{1},{2}", ocs.R, ocs.A, ocs.V));
            if (ocs.R != 4 || playerData?.GD is not { } gd)
                continue;
            foreach (var slot in gd.SjJds)
            {
                if (slot.Vl.Count > 1 && slot.Vl[0] == ocs.A)
                {
                    slot.Vl[1] = ocs.V;
                    break;
                }
            }
        }
    }

    private void TaskReply(OnlinChane oc)
    {
        switch (oc.Zt)
        {
            case 0:
                foreach (var ocs in oc.Ocs)
                {
                    if (ocs.R == 3)
                        ChangeTask(ocs);
                }
                netjg = 0;
                break;
            case 3:
                netjg = 0;
                break;
            default:
                netjg = 1;
                break;
        }
    }

    private void MailReply(Put put)
    {
        switch (put.ID)
        {
            case 0:
                OpenMailbox(AllEmailData.Parser.ParseFrom(put.Content));
                break;
            case 1:
                netjg = put.Content[0];
                YinCang(PlanCG);
                break;
            case 2:
                ServerPut = put;
                netjg = 0;
                YinCang(PlanCG);
                break;
            case 745:
                NewTips("尊敬的管理员大人，您的设置已生效");
                netjg = put.Content[0];
                break;
        }
    }

    private void OpenMailbox(AllEmailData edl)
    {
        var load = Scene.Assets.Load<LayoutTemplate>(EmailUIKey);
        netjg = 0;
        YinCang(PlanCG);
        load.OnCompleted(op =>
        {
            if (op.Succeeded && op.Result is { } template)
            {
                var screen = Scene.Instantiate(template, LoadCanvasTra);
                screen.GetComponent<EmailUI>()?.Begin(edl);
            }
            else
            {
                Log.Info("场景未找到");
                player_state = 0;
            }
            op.Release();
        });
    }

    /// <summary>
    /// Grants of items (13/0 one item, 13/1 the processing materials from item 23 on). Every index is
    /// checked before anything changes: a grant naming an item the client does not hold is skipped.
    /// </summary>
    private void Grant(int id, Int32Array body)
    {
        if (id is not (0 or 1))
            return;
        var counts = playerData?.GD?.OtherData is { Count: > 0 } rows ? rows[0].Vl : null;
        bool Known(int item) => counts is not null && item >= 0 && item < counts.Count && item < ItemList.Count;
        if (id == 0)
        {
            if (body.Vl.Count < 2 || !Known(body.Vl[0]))
            {
                Log.Error("无效的物品发放：" + body);
                return;
            }
            OnlyChangeCuree(body.Vl[0], body.Vl[1]);
            NewTips("获得【" + ItemList[body.Vl[0]].nme + "】");
            return;
        }
        for (int i = 0; i < body.Vl.Count; i++)
        {
            if (body.Vl[i] >= 1 && !Known(i + 23))
            {
                Log.Error("无效的材料发放：" + body);
                return;
            }
        }
        for (int i = 0; i < body.Vl.Count; i++)
        {
            if (body.Vl[i] < 1)
                continue;
            counts![i + 23] += body.Vl[i];
            NewTips(string.Format(CultureInfo.InvariantCulture, "获得【{0}】x{1}", ItemList[i + 23].nme, body.Vl[i]));
        }
    }

    /// <summary>Applies one change entry to the record (kinds 0 to 3). Nothing in the game calls it.</summary>
    public void ChangeData(OnlinChangeSolo ocs)
    {
        var pd = playerData;
        if (pd is null)
            return;
        switch (ocs.R)
        {
            case 0:
                var row = pd.GD.OtherData[ocs.A].Vl;
                while (row.Count <= ocs.T)
                    row.Add(0);
                row[ocs.T] = ocs.V;
                break;
            case 1:
                pd.EL.EL.Add(ocs.Ep.Clone());
                break;
            case 2:
                pd.RL.Rl[ocs.A].Base[ocs.T] = ocs.V;
                break;
            case 3:
                ChangeTask(ocs);
                break;
        }
    }
}
