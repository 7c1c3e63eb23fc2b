using System.Collections;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Proto;
using Google.Protobuf;
using TestGoogleProtoBuff;
using Dunhallow.Proto.Rules;

namespace Dunhallow.Game;

// Gift slots of the head-up display: opened by the main line, claimed through a reward summary, with a
// video unless the server names the gift "suc". Also the reward request and the administrative offers.
public partial class Manage
{
    public const string GiftFreeName = "suc";
    public const string GiftFreeCaption = "直接领取";
    public const string GiftBusyTip = "太快了，再等等吧";
    public const string RevSpoilsUIName = "RevSpoilsUI";
    public const string SpoilsUIName = "SpoilsUI";

    /// <summary>Gift slots a one-byte position can address.</summary>
    public const int MaxGiftSlots = 256;

    /// <summary>Shows gift button i while the record holds more than i gift slots.</summary>
    public void GiftUpdate()
    {
        if (GiftList is null)
            return;
        for (int i = 0; i < GiftList.Count; i++)
            SetActive(GiftList[i], playerData.GD.GiftList.Count > i);
    }

    /// <summary>Opens a gift slot of kind <paramref name="n"/> (6/3); the main line's unlocks call it.</summary>
    public void AddGift(int n)
    {
        ServerActionStar(Messages.GiftAdd.Put(Bodies.OneByte(n)), () =>
        {
            playerData.GD.GiftList.Add(n);
            GiftUpdate();
        });
    }

    /// <summary>
    /// Claims gift slot <paramref name="n"/>: opens it (6/5), shows its contents in the reward summary, and
    /// on the summary's button claims it (6/4), after a verified video unless the gift is named "suc".
    /// </summary>
    public void GiftBTN(int n)
    {
        if (netjg == 4)
        {
            NewTips(GiftBusyTip);
            return;
        }
        if (n < 0 || n >= playerData.GD.GiftList.Count || n >= MaxGiftSlots)
            return;
        ServerActionStar(Messages.GiftOpen.Put(Bodies.OneByte(n)), () =>
        {
            var spoils = OpenSummary(RevSpoilsUIName);
            var ed = EmailData.Parser.ParseFrom(ServerPut!.Content);
            bool free = ed.Nme == GiftFreeName;
            if (free)
            {
                if (SummaryButton(spoils) is { ChildCount: > 0 } button && button.GetChild(0).GetComponent<Text>() is { } caption)
                    caption.Value = GiftFreeCaption;
                playerData.GD.Rev = Limits.FreeVideos;
            }
            if (spoils is null)
                return;
            spoils.OnlyRevBeginSet(ed, () =>
            {
                if (free)
                {
                    ClaimGift(n, spoils, ed);
                    return;
                }
                NewRev(() =>
                {
                    playerData.GD.Rev++;
                    ClaimGift(n, spoils, ed);
                });
            });
        });
    }

    /// <summary>
    /// 6/4: on success the slot goes, the buttons follow, and the summary applies and shows the gift. The
    /// summary's button is hidden while the claim waits and comes back after it, so that the summary can be
    /// closed (after a success) or the claim tried again (after a refusal).
    /// </summary>
    private void ClaimGift(int n, SpoilsUI spoils, EmailData ed)
    {
        var button = SummaryButton(spoils);
        var put = Messages.GiftClaim.Put(Bodies.OneByte(n));
        StartRoutine(ClaimWait(put, button, () =>
        {
            playerData.GD.GiftList.RemoveAt(n);
            GiftUpdate();
            spoils.RevBeginSet(ed);
        }));
        SetActive(button, false);
    }

    private IEnumerator ClaimWait(Put put, SceneObject? button, Action claimed)
    {
        yield return ServerAction(put, claimed);
        if (SceneObject.Exists(button))
            button!.SetActive(true);
    }

    /// <summary>The object of the summary's main button (its first child holds the caption).</summary>
    private static SceneObject? SummaryButton(SpoilsUI? spoils) => spoils?.BTN.SceneObject;

    /// <summary>Asks for reward <paramref name="id"/> (6/2) and applies and shows it. Nothing in the game calls it.</summary>
    public void GetRev(byte id)
    {
        ServerActionStar(Messages.Reward.Put(Bodies.OneByte(id)), () =>
        {
            var spoils = OpenSummary(SpoilsUIName);
            var ed = EmailData.Parser.ParseFrom(ServerPut!.Content);
            spoils?.RevBeginSet(ed);
        });
    }

    /// <summary>Administrative: offers a video reward in the shop (6/666, no wait). Nothing in the game calls it.</summary>
    public void AddRevShop()
    {
        var item = new EmailItem { Type = 0, Id = 47, Lv = 10 };
        item.Ids.AddRange([10, 138, 138, 138, 138]);
        item.Data.AddRange([99, 99, 0, 0, 0, 0, 3]);
        var ed = new EmailData { Nme = "", Cont = "" };
        ed.Items.Add(item);
        GetNet(Messages.VideoOfferAdd.Put(ed));
    }

    /// <summary>Administrative: withdraws offer <paramref name="id"/> (6/667, no wait). Nothing in the game calls it.</summary>
    public void RemoveRevShop(byte id) => GetNet(Messages.VideoOfferRemove.Put(Bodies.OneByte(id)));

    /// <summary>The reward summary of template <paramref name="name"/> under the load canvas; null (logged) when it is missing.</summary>
    private SpoilsUI? OpenSummary(string name)
    {
        if (!CommonPreList.TryGetValue(name, out var template))
        {
            Log.Error("界面模板缺失：" + name);
            return null;
        }
        var spoils = Scene.Instantiate(template, LoadCanvasTra).GetComponent<SpoilsUI>();
        if (spoils is null)
            Log.Error("界面模板缺少SpoilsUI：" + name);
        return spoils;
    }
}
