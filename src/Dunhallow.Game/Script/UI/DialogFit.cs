using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Microsoft.Xna.Framework;

namespace Dunhallow.Game;

/// <summary>
/// Grows a dialog panel so that its message fits: the message's box takes the height its text needs (never less
/// than the template gave it), the panel grows by as much, the panel's other children keep their distance to the
/// panel's edge on their side of the message, and with <see cref="KeepBottom"/> the panel's bottom edge stays put
/// (it grows upwards). Kept on the panel; it remembers the template's sizes the first time it fits, so a shorter
/// message brings the panel back to them.
/// </summary>
public class DialogFit : Component
{
    /// <summary>Grow upwards, keeping the bottom edge (a box at the bottom of the screen).</summary>
    public bool KeepBottom;

    private bool _measured;
    private float _panelHeight, _messageHeight, _panelY, _messageY;
    private readonly Dictionary<SceneObject, float> _childY = new();

    /// <summary>Fits <paramref name="panel"/> to <paramref name="message"/>, one of its children, as it reads now.</summary>
    public static void Fit(SceneObject panel, Text message, bool keepBottom = false)
    {
        var fit = panel.GetComponent<DialogFit>() ?? panel.AddComponent<DialogFit>();
        fit.KeepBottom = keepBottom;
        fit.Apply(message);
    }

    private void Apply(Text message)
    {
        if (SceneObject.GetComponent<RectTransform>() is not { } panel || message.RectTransform is not { } box)
            return;
        var messageObj = message.SceneObject;
        if (!_measured)
        {
            _measured = true;
            _panelHeight = panel.SizeDelta.Y;
            _messageHeight = box.SizeDelta.Y;
            _panelY = SceneObject.LocalPosition.Y;
            _messageY = messageObj.LocalPosition.Y;
            foreach (var child in SceneObject.Children)
            {
                if (child != messageObj)
                    _childY[child] = child.LocalPosition.Y;
            }
        }
        float grown = Math.Max(0f, message.PreferredHeight - _messageHeight);
        panel.SizeDelta = new Vector2(panel.SizeDelta.X, _panelHeight + grown);
        box.SizeDelta = new Vector2(box.SizeDelta.X, _messageHeight + grown);
        SceneObject.LocalPosition = WithY(SceneObject.LocalPosition, _panelY + (KeepBottom ? grown / 2 : 0f));
        foreach (var (child, y) in _childY)
        {
            if (!child.IsDestroyed)
                child.LocalPosition = WithY(child.LocalPosition, y + (y > _messageY ? grown / 2 : -grown / 2));
        }
    }

    private static Vector3 WithY(Vector3 v, float y) => new(v.X, y, v.Z);
}
