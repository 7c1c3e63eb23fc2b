using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Proto;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Game;

/// <summary>
/// The mailbox: one row per mail of the list the server sent; a row opens the mail panel <see cref="SeUI"/>.
/// The list changes only by a successful claim.
/// </summary>
public class EmailUI : Component
{
    public const string RowTemplate = "EmailBTN";
    public const float RowHeight = 120f;
    public const float ListWidth = 680f;
    public const float ListPadding = 40f;

    /// <summary>The row template; optional, the common template "EmailBTN" stands in when none is bound.</summary>
    public SceneObject? EmailObj;

    /// <summary>The list content; its height follows the mail count.</summary>
    public SceneObject EmailListTra = null!;

    public AllEmailData EDL = new();

    /// <summary>The mail panel inside this screen.</summary>
    public SoloEmailUI SeUI = null!;

    private readonly List<SceneObject> _rows = [];

    /// <summary>Shows the mails of <paramref name="edl"/>.</summary>
    public void Begin(AllEmailData edl)
    {
        EDL = edl;
        if (EmailObj is null && Manage.Instance.CommonPreList.TryGetValue(RowTemplate, out var row))
            EmailObj = Scene.Instantiate(row, SceneObject);
        EmailObj?.SetActive(false);
        SeUI.SceneObject.SetActive(false);
        BeginAdd();
    }

    /// <summary>Rebuilds the rows: one per addressable mail, 120 units apart; rows carry no text of their own.</summary>
    public void BeginAdd()
    {
        foreach (var row in _rows)
            Scene.Destroy(row);
        _rows.Clear();
        int count = Math.Min(EDL.Emails.Count, Mail.MaxAddressableMails);
        if (EmailListTra.GetComponent<RectTransform>() is { } rect)
            rect.SizeDelta = new Vector2(ListWidth, count * RowHeight + ListPadding);
        if (EmailObj is null)
            return;
        for (int i = 0; i < count; i++)
        {
            var row = Scene.Instantiate(EmailObj, EmailListTra);
            row.SetActive(true);
            row.LocalPosition = new Vector3(0f, -RowHeight * i, 0f);
            byte n = (byte)i;
            if (row.GetComponent<Button>() is { } button)
            {
                button.OnClick.RemoveAllListeners();
                button.OnClick.AddListener(() => OpenSoloEmail(n));
            }
            _rows.Add(row);
        }
    }

    /// <summary>Shows the mail panel with mail <paramref name="n"/>.</summary>
    public void OpenSoloEmail(byte n)
    {
        if (n >= EDL.Emails.Count)
            return;
        SeUI.SceneObject.SetActive(true);
        SeUI.BeginSet(EDL.Emails[n], n, this);
    }

    /// <summary>Closes the mailbox; the lock is freed only when no screen lies under it.</summary>
    public void Back()
    {
        var m = Manage.Instance;
        if (m.LoadCanvasTra is null || m.LoadCanvasTra.Children.Count(c => !c.IsDestroying) <= 1)
            m.player_state = 0;
        Scene.Destroy(SceneObject);
    }
}
