using System.Collections;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;

namespace Dunhallow.Game;

/// <summary>
/// The dialogue box of the map scripts (common template "SpeakUI"). The line is typed a character every
/// 0.1 s (a touch shows the whole line), then the choice buttons fade in. A choice runs once: the wait
/// panel shows, the choice's action runs, the wait panel hides and the box goes, all in one frame.
/// Template fields: <see cref="SpeakTxt"/>, <see cref="NMETxt"/>, <see cref="ChoseBTNList"/> (three
/// buttons, each with its caption Text as first child) and <see cref="ChoseCG"/> (their panel group).
/// </summary>
public class SpeakUI : Component
{
    public const string TypingRoutine = "SpeakAnmi";
    public const string LeaveCaption = "离开";

    /// <summary>Seconds between two characters of the line.</summary>
    public const float CharSeconds = 0.1f;

    /// <summary>Alpha per second of the choices' fade-in.</summary>
    public const float FadeSpeed = 2f;

    public Text SpeakTxt = null!;
    public Text NMETxt = null!;
    public List<Button> ChoseBTNList = new();
    public PanelGroup ChoseCG = null!;

    /// <summary>The whole line of the box.</summary>
    public string Line { get; private set; } = "";

    /// <summary>The line is typed in full and the choices are shown.</summary>
    public bool Ready { get; private set; }

    /// <summary>Set by a choice that leaves the lock to the box: the lock is freed when the box closes on an idle field.</summary>
    public bool ReleaseOnClose { get; set; }

    /// <summary>Fills the box: speaker <paramref name="nme"/>, line <paramref name="s"/>, one button per action (three at most).</summary>
    public void BeginSet(string nme, string s, List<string> str, List<Action> uas)
    {
        Line = s;
        NMETxt.Value = nme;
        for (int i = 0; i < ChoseBTNList.Count; i++)
        {
            var button = ChoseBTNList[i];
            button.OnClick.RemoveAllListeners();
            if (uas.Count == 0 && i == 0)
            {
                SetCaption(button, LeaveCaption);
                button.OnClick.AddListener(Leave);
                button.SceneObject.SetActive(true);
            }
            else if (uas.Count > 0 && i < uas.Count)
            {
                SetCaption(button, i < str.Count ? str[i] : "");
                var action = uas[i];
                button.OnClick.AddListener(() => Chose(button, action));
                button.SceneObject.SetActive(true);
            }
            else
            {
                button.SceneObject.SetActive(false);
            }
        }
        StopRoutine(TypingRoutine);
        StartRoutine(TypingRoutine, SpeakAnmi());
    }

    /// <summary>A choice: the button cannot fire twice; the action runs behind the wait panel.</summary>
    private void Chose(Button button, Action action)
    {
        button.OnClick.RemoveAllListeners();
        StartRoutine(ActionDelay(action));
    }

    /// <summary>Shows the wait panel, runs <paramref name="ua"/>, hides the wait panel and closes the box, in one frame.</summary>
    public IEnumerator ActionDelay(Action ua)
    {
        var m = Manage.Instance;
        m.XianShi(m.PlanCG);
        try
        {
            ua();
        }
        finally
        {
            m.YinCang(m.PlanCG);
            Close();
        }
        yield break;
    }

    /// <summary>The "离开" of a node without choices: closes the box.</summary>
    private void Leave()
    {
        ReleaseOnClose = true;
        Close();
    }

    private void Close()
    {
        Scene.Destroy(SceneObject);
        if (ReleaseOnClose)
            EventDataSub.ReleaseWhenIdle(SceneObject);
    }

    /// <summary>Types the line, then fades the choices in.</summary>
    private IEnumerator SpeakAnmi()
    {
        Ready = false;
        Manage.Instance.YinCang(ChoseCG);
        SetLine("");
        for (int i = 0; i < Line.Length; i++)
        {
            SetLine(Line[..(i + 1)]);
            float waited = 0f;
            bool skipped = false;
            while (waited < CharSeconds)
            {
                yield return null;
                if (Input.GetPointerDown(0))
                {
                    skipped = true;
                    break;
                }
                waited += Clock.DeltaTime;
            }
            if (skipped)
                break;
        }
        SetLine(Line);
        ChoseCG.Alpha = 0f;
        while (ChoseCG.Alpha < 0.99f)
        {
            ChoseCG.Alpha = Math.Min(1f, ChoseCG.Alpha + FadeSpeed * Clock.DeltaTime);
            yield return null;
        }
        Manage.Instance.XianShi(ChoseCG);
        Ready = true;
    }

    private void SetLine(string line) => SpeakTxt.Value = line;

    private static void SetCaption(Button button, string caption)
    {
        var obj = button.SceneObject;
        if (obj.ChildCount > 0 && obj.GetChild(0).GetComponent<Text>() is { } label)
            label.Value = caption;
    }
}
