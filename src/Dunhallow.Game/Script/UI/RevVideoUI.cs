using System.Globalization;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;

namespace Dunhallow.Game;

/// <summary>
/// The full-screen overlay of a local rewarded video: a countdown of game time, then the reward; the close
/// button ends the video at any time (before the end of the countdown without a reward).
/// </summary>
public class RevVideoUI : Component
{
    public Text Countdown = null!;
    public Button CloseBTN = null!;

    private float _left;
    private bool _running;
    private bool _closed;
    private Action? _finished;
    private Action? _close;

    /// <summary>Starts the countdown of <paramref name="seconds"/>; <paramref name="finished"/> runs at its end, <paramref name="close"/> on the close button.</summary>
    public void Begin(float seconds, Action finished, Action close)
    {
        _left = seconds;
        _finished = finished;
        _close = close;
        _running = true;
        CloseBTN.OnClick.AddListener(Close);
        ShowLeft();
    }

    protected override void Update()
    {
        if (!_running)
            return;
        _left -= Clock.DeltaTime;
        if (_left > 0f)
        {
            ShowLeft();
            return;
        }
        _running = false;
        Countdown.Value = "奖励已到账，可以关闭";
        _finished?.Invoke();
    }

    /// <summary>Ends the video; the SDK then destroys the overlay.</summary>
    public void Close()
    {
        if (_closed)
            return;
        _closed = true;
        _running = false;
        _close?.Invoke();
    }

    private void ShowLeft() =>
        Countdown.Value = string.Format(CultureInfo.InvariantCulture, "{0}秒后获得奖励", (int)MathF.Ceiling(_left));
}
