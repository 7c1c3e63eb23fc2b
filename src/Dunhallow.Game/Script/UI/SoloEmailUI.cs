using System.Collections;
using System.Globalization;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Proto;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Game;

/// <summary>
/// The mail panel of the mailbox: title, text and up to eight attachment slots. The claim sends the mail's
/// one-byte index and, once the server agrees, grants the shown attachments to the local record.
/// </summary>
public class SoloEmailUI : Component
{
    public const string ClaimedTip = "邮件领取成功";
    public const string MissingTip = "邮件缺失";
    public const string FailedTip = "领取失败";
    public const string EquipImageKey = "Assets/Sprite/EquipImage/{0}.png";

    private static readonly Color Black = new(0f, 0f, 0f, 1f);

    /// <summary>Parent of the eight slots: child 0 the frame image, child 1 the picture.</summary>
    public SceneObject SpoilsItemListTra = null!;
    public Text ZT = null!;
    public Text MS = null!;
    public Button BTN = null!;
    public byte emailbumber;

    /// <summary>The mailbox that opened the mail; none before <see cref="BeginSet"/>.</summary>
    public EmailUI? EUI;

    private readonly List<Action> _grants = [];

    /// <summary>The grant actions of the opened mail, in slot order.</summary>
    public IReadOnlyList<Action> Grants => _grants;

    /// <summary>Fills the panel with mail <paramref name="ed"/> at index <paramref name="n"/> and binds the claim.</summary>
    public void BeginSet(EmailData ed, byte n, EmailUI eui)
    {
        emailbumber = n;
        EUI = eui;
        ZT.Value = ed.Nme;
        MS.Value = ed.Cont;
        _grants.Clear();
        for (int i = 0; i < Mail.MaxAttachments; i++)
        {
            var slot = i < SpoilsItemListTra.ChildCount ? SpoilsItemListTra.GetChild(i) : null;
            if (i >= ed.Items.Count)
            {
                slot?.SetActive(false);
                continue;
            }
            slot?.SetActive(true);
            _grants.Add(Fill(slot, ed.Items[i]));
        }
        BTN.OnClick.RemoveAllListeners();
        var grants = _grants.ToList();
        BTN.OnClick.AddListener(() => StartRoutine(OpenEmail(grants)));
    }

    /// <summary>Shows one attachment in <paramref name="slot"/> and returns its grant.</summary>
    private Action Fill(SceneObject? slot, EmailItem item)
    {
        var m = Manage.Instance;
        var frame = slot is { ChildCount: > 0 } ? slot.GetChild(0).GetComponent<Image>() : null;
        var picture = slot is { ChildCount: > 1 } ? slot.GetChild(1).GetComponent<Image>() : null;
        switch (item.Type)
        {
            case Mail.KindEquipment:
                if (frame is not null)
                    frame.Color = m.Talent_Color(item.Ids.Count);
                if (picture is not null)
                    LoadEuipImage(picture, item.Id);
                return () => m.NewEmailEuip(item.Id, item.Lv, item.Ids, item.Data);
            case Mail.KindCount:
                int row = item.Ids.Count > 0 ? item.Ids[0] : Records.ItemRow;
                if (frame is not null)
                    frame.Color = Black;
                if (picture is not null)
                {
                    var images = row == 0 ? m.ItemImages : row == 1 ? m.FWImages : null;
                    if (images is not null && images.TryGetValue(item.Id, out var sprite))
                        picture.Sprite = sprite;
                    else if (images is not null)
                        picture.Sprite = m.MaskSprite;
                }
                return () => GrantCount(row, item.Id, item.Lv);
            case Mail.KindFollower:
                if (picture is not null)
                    picture.Sprite = m.MaskSprite;
                int index = item.Ids.Count > 0 ? item.Ids[0] : -1;
                return () => m.GrantFollowerBase(item.Id, index, item.Lv);
            default:
                return () => { };
        }
    }

    /// <summary>Entry <paramref name="id"/> of counter row <paramref name="row"/> grows; a short row is padded with zeros first.</summary>
    private static void GrantCount(int row, int id, int amount)
    {
        var m = Manage.Instance;
        var rows = m.playerData.GD.OtherData;
        if (row < 0 || id < 0)
        {
            GameLog.Missing("OtherData", row);
            return;
        }
        while (rows.Count <= row)
            rows.Add(new Int32Array());
        var counts = rows[row].Vl;
        while (counts.Count <= id)
            counts.Add(0);
        if (row == Records.ItemRow)
            m.OnlyChangeCuree(id, amount);
        else
            counts[id] += amount;
    }

    /// <summary>The claim: one-byte request with the screen's own wait, then the outcome of the reply byte.</summary>
    public IEnumerator OpenEmail(IReadOnlyList<Action> uas)
    {
        var m = Manage.Instance;
        yield return m.OwnWait(Messages.MailClaim.Put(Bodies.OneByte(emailbumber)), () =>
        {
            foreach (var ua in uas)
                ua();
            if (EUI is not null)
            {
                if (emailbumber < EUI.EDL.Emails.Count)
                    EUI.EDL.Emails.RemoveAt(emailbumber);
                EUI.BeginAdd();
            }
            m.NewTips(ClaimedTip);
            SceneObject.SetActive(false);
        }, () =>
        {
            // Codes other than "missing" and "failed" leave the panel open.
            string? tip = m.netjg switch { 1 => MissingTip, 2 => FailedTip, _ => null };
            if (tip is null)
                return;
            m.NewTips(tip);
            SceneObject.SetActive(false);
        });
    }

    /// <summary>Loads equipment picture <paramref name="id"/> into <paramref name="img"/> while the image exists.</summary>
    public void LoadEuipImage(Image img, int id)
    {
        var key = string.Format(CultureInfo.InvariantCulture, EquipImageKey, id);
        Scene.Assets.Load<Sprite>(key).OnCompleted(load =>
        {
            if (load.Succeeded && load.Result is { } sprite && Component.Exists(img))
                img.Sprite = sprite;
            load.Release();
        });
    }
}
