using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Dunhallow.Engine;

/// <summary>Phase of a touch in the current frame.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
}

/// <summary>One touch (or the mouse acting as touch 0) in the current frame; position in screen pixels, y down.</summary>
public readonly record struct Touch(int Id, Vector2 Position, TouchPhase Phase);

/// <summary>Answers whether a screen point lies over an interactable UI widget (the UI layer implements it).</summary>
public interface IWidgetHitTest
{
    bool IsOverWidget(Vector2 screenPoint);
}

/// <summary>
/// Pointer, touch and key state of the current frame. Screen coordinates are window pixels with the origin at the top
/// left and y down; <see cref="ScreenToWorld"/> converts through the scene's main camera.
/// <para>Feeding: the host calls <see cref="SetPointer"/> and <see cref="SetKeys"/> with the device state before each
/// frame; scripts and tests call <see cref="Tap"/> (down in the next frame, up in the one after),
/// <see cref="PressPointer"/>/<see cref="ReleasePointer"/> and <see cref="PressKey"/>. The scene latches the state at
/// the start of each frame.</para>
/// <para>Reading: pointer button 0 is the primary button or the first touch. <see cref="GetPointerDown"/> is true only
/// in the frame it went down, <see cref="GetPointerUp"/> only in the frame it came up, <see cref="GetPointer"/> while
/// held. The pointer is also reported as touch 0 in <see cref="Touches"/> (Began, Stationary or Moved, Ended).</para>
/// </summary>
public sealed class Input
{
    private readonly List<Touch> _touches = [];
    private readonly HashSet<Keys> _keysDown = [];
    private readonly HashSet<Keys> _keysPressed = [];
    private readonly HashSet<Keys> _keysReleased = [];
    private readonly HashSet<Keys> _deviceKeys = [];
    private readonly Queue<(Vector2 Position, bool Held)> _scripted = new();
    private readonly Queue<Keys> _scriptedKeys = new();
    private readonly HashSet<Keys> _scriptedKeysHeld = [];
    private Vector2 _devicePosition;
    private bool _deviceHeld;
    private bool _held;
    private bool _down;
    private bool _up;

    /// <summary>The UI layer's hit test; null means nothing is over a widget.</summary>
    public IWidgetHitTest? WidgetHitTest { get; set; }

    /// <summary>Pointer position in screen pixels (the last touch on a touch screen).</summary>
    public Vector2 PointerPosition { get; private set; }

    public IReadOnlyList<Touch> Touches => _touches;

    public int TouchCount => _touches.Count;

    public Touch GetTouch(int index) => _touches[index];

    public bool GetPointerDown(int button = 0) => button == 0 && _down;

    public bool GetPointerUp(int button = 0) => button == 0 && _up;

    public bool GetPointer(int button = 0) => button == 0 && _held;

    public bool GetKeyDown(Keys key) => _keysPressed.Contains(key);

    public bool GetKeyUp(Keys key) => _keysReleased.Contains(key);

    public bool GetKey(Keys key) => _keysDown.Contains(key);

    /// <summary>Whether the pointer is over a UI widget now.</summary>
    public bool IsPointerOverWidget() => IsOverWidget(PointerPosition);

    public bool IsOverWidget(Vector2 screenPoint) => WidgetHitTest?.IsOverWidget(screenPoint) ?? false;

    // ---- feeding ----

    /// <summary>The device pointer for the coming frame.</summary>
    public void SetPointer(Vector2 screenPoint, bool held)
    {
        _devicePosition = screenPoint;
        _deviceHeld = held;
    }

    /// <summary>The device keys held for the coming frame.</summary>
    public void SetKeys(IEnumerable<Keys> held)
    {
        _deviceKeys.Clear();
        _deviceKeys.UnionWith(held);
    }

    /// <summary>Pointer down at <paramref name="screenPoint"/> in the next frame and up in the one after.</summary>
    public void Tap(Vector2 screenPoint)
    {
        _scripted.Enqueue((screenPoint, true));
        _scripted.Enqueue((screenPoint, false));
    }

    /// <summary>Pointer down (or dragged while down) at <paramref name="screenPoint"/> from the next frame on.</summary>
    public void PressPointer(Vector2 screenPoint) => SetPointer(screenPoint, true);

    public void ReleasePointer() => SetPointer(_devicePosition, false);

    /// <summary>A key down in the next frame and up in the one after.</summary>
    public void PressKey(Keys key) => _scriptedKeys.Enqueue(key);

    /// <summary>Called by the scene at the start of each frame: takes the fed state and computes the edges.</summary>
    internal void Latch()
    {
        var wasHeld = _held;
        var oldPosition = PointerPosition;
        if (_scripted.TryDequeue(out var s))
        {
            PointerPosition = s.Position;
            _held = s.Held;
        }
        else
        {
            PointerPosition = _devicePosition;
            _held = _deviceHeld;
        }
        _down = _held && !wasHeld;
        _up = !_held && wasHeld;
        _touches.Clear();
        if (_held || _up)
        {
            var phase = _down ? TouchPhase.Began
                : _up ? TouchPhase.Ended
                : PointerPosition != oldPosition ? TouchPhase.Moved
                : TouchPhase.Stationary;
            _touches.Add(new Touch(0, PointerPosition, phase));
        }

        var now = new HashSet<Keys>(_deviceKeys);
        _scriptedKeysHeld.Clear();
        if (_scriptedKeys.TryDequeue(out var key))
        {
            _scriptedKeysHeld.Add(key);
        }
        now.UnionWith(_scriptedKeysHeld);
        _keysPressed.Clear();
        _keysReleased.Clear();
        foreach (var k in now)
        {
            if (!_keysDown.Contains(k))
            {
                _keysPressed.Add(k);
            }
        }
        foreach (var k in _keysDown)
        {
            if (!now.Contains(k))
            {
                _keysReleased.Add(k);
            }
        }
        _keysDown.Clear();
        _keysDown.UnionWith(now);
    }

    /// <summary>A screen point as a world point through the scene's main camera (z 0); the point itself without a camera.</summary>
    public static Vector3 ScreenToWorld(Scene scene, Vector2 screenPoint) =>
        scene.MainCamera?.ScreenToWorld(screenPoint) ?? new Vector3(screenPoint, 0);
}
