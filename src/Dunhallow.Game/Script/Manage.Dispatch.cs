using System.Globalization;
using Dunhallow.Engine;
using Dunhallow.Proto;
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
            case Family.Login:
                if (Messages.LoginRefused.Matches(put))
                    LoginRefused();
                else if (!put.Content.IsEmpty)
                    LoginReply(put);
                break;
            case Family.Follower:
            case Family.Equipment:
                ServerPut = put;
                netjg = put.ID;
                break;
            case Family.Settlement:
                ServerJSPut = put;
                jszt = put.ID;
                break;
            case Family.Season:
                SeasonPush(OnlinChane.Parser.ParseFrom(put.Content));
                break;
            case Family.Task:
                TaskReply(OnlinChane.Parser.ParseFrom(put.Content));
                break;
            case Family.Mail:
                MailReply(put);
                break;
            case Family.Player:
                netjg = Messages.PlayerSuccess.Matches(put) ? 0 : 1;
                break;
            case Family.Disconnect:
                DownNet();
                break;
            case Family.Boss:
                if (Messages.WorldBossRankReply.Matches(put) || Messages.BossReply.Matches(put))
                {
                    ServerPut = put;
                    netjg = 0;
                }
                break;
            case Family.Clock:
                if (begin)
                {
                    byte tick = put.Content[0];
                    oldTime = gameTime;
                    gameTime = tick;
                    ChangeTime(false);
                }
                break;
            case Family.Shop:
                if (Messages.ShopPageReply.Matches(put) || Messages.ShopReply.Matches(put))
                {
                    ServerPut = put;
                    netjg = 0;
                }
                break;
            case Family.DataTable:
                if (put.ID >= 0 && put.ID < MessageCatalogue.DataTableCount)
                    SaveDataTable(put.ID, put.Content);
                break;
            case Family.Grant:
                Grant(put);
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
            if (ocs.R != ChangeKind.SeasonProgress || playerData?.GD is not { } gd)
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
                    if (ocs.R == ChangeKind.TaskStage)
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
        if (Messages.Mailbox.Matches(put))
        {
            OpenMailbox(AllEmailData.Parser.ParseFrom(put.Content));
        }
        else if (Messages.MailClaimStatus.Matches(put))
        {
            netjg = put.Content[0];
            YinCang(PlanCG);
        }
        else if (Messages.MailReply.Matches(put))
        {
            ServerPut = put;
            netjg = 0;
            YinCang(PlanCG);
        }
        else if (Messages.AdminAck.Matches(put))
        {
            NewTips("尊敬的管理员大人，您的设置已生效");
            netjg = put.Content[0];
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
    private void Grant(Put put)
    {
        bool one = Messages.ItemGrant.Matches(put);
        if (!one && !Messages.MaterialGrants.Matches(put))
            return;
        var body = Int32Array.Parser.ParseFrom(put.Content);
        var counts = playerData?.GD?.OtherData is { Count: > 0 } rows ? rows[0].Vl : null;
        bool Known(int item) => counts is not null && item >= 0 && item < counts.Count && item < ItemList.Count;
        if (one)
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
            case ChangeKind.Counter:
                var row = pd.GD.OtherData[ocs.A].Vl;
                while (row.Count <= ocs.T)
                    row.Add(0);
                row[ocs.T] = ocs.V;
                break;
            case ChangeKind.NewItem:
                pd.EL.EL.Add(ocs.Ep.Clone());
                break;
            case ChangeKind.FollowerBase:
                pd.RL.Rl[ocs.A].Base[ocs.T] = ocs.V;
                break;
            case ChangeKind.TaskStage:
                ChangeTask(ocs);
                break;
        }
    }
}
