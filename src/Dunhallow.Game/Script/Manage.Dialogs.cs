using System.Collections;
using System.Globalization;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;

namespace Dunhallow.Game;

// The confirm dialog, the speak box and showing or hiding panel groups. ConfirmObj: child 0 carries the message Text, child 1 the OK
// Button (its child 0 the caption Text), child 2 the Cancel Button. Either button closes the dialog
// before it runs its action. The speak box is the Tip_Speak on SpeakObj.
public partial class Manage
{
    public const string OkCaption = "确定";

    /// <summary>Name of the countdown routine of the dialog, so that Cancel can stop it.</summary>
    public const string EnterYcRoutine = "EnterYc";

    /// <summary>Seconds the OK button of the countdown dialog waits.</summary>
    public const int ConfirmCountdown = 5;

    /// <summary>The text of the dialog last opened, and what its two buttons run now (null: nothing).</summary>
    public string? ConfirmText;
    public Action? ConfirmOk;
    public Action? ConfirmCancel;

    /// <summary>The last line given to the speak box, after its speaker.</summary>
    public string? LastSpeak;

    private Button? ConfirmButton(int child) =>
        ConfirmObj is { } d && d.ChildCount > child ? d.GetChild(child).GetComponent<Button>() : null;

    private Text? OkCaptionText()
    {
        var ok = ConfirmObj is { } d && d.ChildCount > 1 ? d.GetChild(1) : null;
        return ok is not null && ok.ChildCount > 0 ? ok.GetChild(0).GetComponent<Text>() : null;
    }

    /// <summary>A dialog whose OK runs <paramref name="true_ua"/>; Cancel only closes it.</summary>
    public void NewConfirm(string s, Action true_ua) => OpenConfirm(s, true_ua, null);

    /// <summary>A dialog whose OK runs <paramref name="true_ua"/> and Cancel <paramref name="false_ua"/>.</summary>
    public void NewConfirm(string s, Action true_ua, Action false_ua) => OpenConfirm(s, true_ua, false_ua);

    private void OpenConfirm(string s, Action ok, Action? cancel)
    {
        // A countdown still running belongs to the dialog this one replaces.
        StopRoutine(EnterYcRoutine);
        var okButton = ConfirmButton(1);
        if (okButton is not null)
            okButton.Interactable = true;
        SetOkCaption(OkCaption);
        ShowConfirm(s);
        ConfirmOk = SetConfirmAction(okButton, ok);
        ConfirmCancel = SetConfirmAction(ConfirmButton(2), cancel);
    }

    /// <summary>
    /// The countdown form: OK works only after five seconds, counting down on its caption; Cancel works at
    /// once, stops the countdown and leaves OK without an action. <paramref name="yc"/> has no effect.
    /// </summary>
    public void NewConfirm(string s, Action true_ua, int yc)
    {
        var okButton = ConfirmButton(1);
        if (okButton is not null)
            okButton.Interactable = false;
        StopRoutine(EnterYcRoutine);
        ShowConfirm(s);
        ConfirmOk = null;
        okButton?.OnClick.RemoveAllListeners();
        StartRoutine(EnterYcRoutine, EnterYc(true_ua));
        ConfirmCancel = SetConfirmAction(ConfirmButton(2), () =>
        {
            StopRoutine(EnterYcRoutine);
            var ok = ConfirmButton(1);
            ok?.OnClick.RemoveAllListeners();
            if (ok is not null)
                ok.Interactable = true;
            SetOkCaption(OkCaption);
        });
    }

    /// <summary>The countdown: 5, 4, 3, 2, 1 on the OK caption, a second each, then "确定" and the action.</summary>
    public IEnumerator EnterYc(Action true_ua)
    {
        for (int i = ConfirmCountdown; i >= 1; i--)
        {
            SetOkCaption(i.ToString(CultureInfo.InvariantCulture));
            yield return Routine.Seconds(1f);
        }
        var okButton = ConfirmButton(1);
        if (okButton is not null)
            okButton.Interactable = true;
        SetOkCaption(OkCaption);
        ConfirmOk = SetConfirmAction(okButton, true_ua);
    }

    private void ShowConfirm(string s)
    {
        ConfirmText = s;
        Log.Info("对话框：" + s);
        if (ConfirmObj is { ChildCount: > 0 } d && d.GetChild(0).GetComponent<Text>() is { } message)
        {
            message.Value = s;
            DialogFit.Fit(d, message);
        }
        SetActive(ConfirmObj, true);
    }

    private void SetOkCaption(string caption)
    {
        if (OkCaptionText() is { } label)
            label.Value = caption;
    }

    /// <summary>Replaces the button's code actions with: close the dialog, then <paramref name="ua"/>.</summary>
    private Action SetConfirmAction(Button? button, Action? ua)
    {
        void Run()
        {
            SetActive(ConfirmObj, false);
            ua?.Invoke();
        }
        button?.OnClick.RemoveAllListeners();
        button?.OnClick.AddListener(Run);
        return Run;
    }

    /// <summary>Shows the speak box with line <paramref name="s"/> of speaker <paramref name="nme"/>, typed out.</summary>
    public void NewSpeak(string s, string nme, List<int[]> EventParms)
    {
        LastSpeak = nme + s;
        Log.Info(nme + s);
        if (SpeakObj is null)
            return;
        SpeakObj.SetActive(true);
        var box = SpeakObj.GetComponent<Tip_Speak>();
        if (box?.SpeakText is { } line)
        {
            // The box is sized for the whole line before it is typed out.
            line.Value = s;
            DialogFit.Fit(SpeakObj, line, keepBottom: true);
        }
        box?.BeginSet(s, nme, EventParms);
    }

    /// <summary>Shows a panel group: visible, interactable, blocking pointer rays.</summary>
    public void XianShi(PanelGroup? cg) => cg?.Show();

    /// <summary>Hides a panel group: invisible, not interactable, letting pointer rays through.</summary>
    public void YinCang(PanelGroup? cg) => cg?.Hide();
}
