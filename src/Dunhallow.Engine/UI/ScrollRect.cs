/*
 * Scrolls a content rectangle behind a viewport using drags, the wheel, a spring and inertia,
 * calculated in canvas space with y up. Drag and wheel calls move the content at once through
 * MoveCanvas, which updates both the local position and the cached canvas rectangle, so further
 * input before the next layout pass starts from current numbers. Step then applies spring or
 * inertia while no drag is on, measures speed during one, and reports a changed position. Offset
 * supplies the limits from the rectangles that Bounds builds.
 */
using Microsoft.Xna.Framework;

namespace Dunhallow.Engine.UI;

public enum ScrollMovement
{
    /// <summary>The content may be pulled past its ends and springs back.</summary>
    Elastic,

    /// <summary>The content stops at its ends.</summary>
    Clamped,

    Unrestricted,
}

/// <summary>
/// A scroll view: <see cref="Content"/> moves inside <see cref="Viewport"/> (the object's own rectangle when not set)
/// by dragging, with inertia, and by the mouse wheel. The content's local position is the scroll position, readable
/// and settable from code; whenever it changed during a frame, <see cref="OnValueChanged"/> fires with the
/// normalised position (0 at the bottom/left end, 1 at the top/right end) in the layout pass.
/// </summary>
public sealed class ScrollRect : Component, IDragTarget, IScrollTarget
{
    /// <summary>
    /// Canvas units per second; measured by Step during a drag and used up by it after release.
    /// </summary>
    private Vector2 velocity;
    private bool dragging;
    /// <summary>
    /// The content's lower left canvas corner when the drag began; Drag measures from here, so
    /// rubber-band shortening does not accumulate between events.
    /// </summary>
    private Vector2 dragStartContent;
    private Vector2 dragStartPointer;
    /// <summary>
    /// Local position at the end of the previous Step; null before the first, which therefore
    /// raises no event.
    /// </summary>
    private Vector2? lastPosition;
    private Vector2 previousFramePosition;

    public PersistentEvent<Vector2> OnValueChanged { get; } = new();

    public RectTransform? Content { get; set; }

    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds the elastic spring takes to bring the content back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Share of the speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60;

    public Vector2 Velocity => velocity;

    /// <summary>The content's local position (the scroll position).</summary>
    public Vector2 ContentPosition
    {
        get => Content is null ? Vector2.Zero : Flat(Content.SceneObject.LocalPosition);
        // Leaves the cached canvas rectangle as it was, so NormalizedPosition and Offset still
        // answer for the old place until that rectangle is updated.
        set
        {
            if (Content is not null)
            {
                Content.SceneObject.LocalPosition = new Vector3(value, Content.SceneObject.LocalPosition.Z);
            }
        }
    }

    /// <summary>0 at the bottom (left) end, 1 at the top (right) end of the scroll range.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var (content, view) = Bounds(Vector2.Zero);
            return new Vector2(Normalized(content.X, content.Width, view.X, view.Width), Normalized(content.Y, content.Height, view.Y, view.Height));
        }

        // Neither clamps the value nor stops the velocity. With content 1000 high and a view of
        // 400, a value of 1 puts the content's bottom 600 below the view's, which aligns the tops.
        set
        {
            var (content, view) = Bounds(Vector2.Zero);
            float dx = (view.X - ((content.Width - view.Width) * value.X)) - content.X;
            float dy = (view.Y - ((content.Height - view.Height) * value.Y)) - content.Y;
            MoveCanvas(new Vector2(Horizontal ? dx : 0, Vertical ? dy : 0));
        }
    }

    public void StopMovement() => velocity = Vector2.Zero;

    private RectTransform? View => Viewport ?? GetComponent<RectTransform>();

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Bounds has already grown small content to the view's size, so the first case means no range
    /// to divide by, and the answer is 1 or 0 by where the content lies. Otherwise a content start
    /// 150 before the view's, with sizes 1000 and 400, gives 150 / 600 = 0.25.
    /// </summary>
    private static float Normalized(float contentMin, float contentSize, float viewMin, float viewSize) =>
        contentSize <= viewSize ? (viewMin > contentMin ? 1 : 0) : (viewMin - contentMin) / (contentSize - viewSize);

    /// <summary>Content and viewport in canvas space; content grown to the view's size about its pivot when smaller.</summary>
    private (UIRect Content, UIRect View) Bounds(Vector2 canvasDelta)
    {
        if (Content is null || View is null)
        {
            return (default, default);
        }

        var view = View.CanvasRect;
        var c = Content.CanvasRect;
        c = new UIRect(c.X + canvasDelta.X, c.Y + canvasDelta.Y, c.Width, c.Height);
        var pivot = Content.Pivot;
        // The pivot decides where small content rests: 60 wide in a view of 100, it gains 20 on
        // either side with pivot 0.5, or 40 on the right with pivot 0.
        if (c.Width < view.Width)
        {
            float grow = view.Width - c.Width;
            c = new UIRect(c.X - (grow * pivot.X), c.Y, view.Width, c.Height);
        }

        if (c.Height < view.Height)
        {
            float grow = view.Height - c.Height;
            c = new UIRect(c.X, c.Y - (grow * pivot.Y), c.Width, view.Height);
        }

        return (c, view);
    }

    /// <summary>How far the content (moved by <paramref name="canvasDelta"/>) must move back to lie over the view.</summary>
    internal Vector2 Offset(Vector2 canvasDelta)
    {
        if (MovementType == ScrollMovement.Unrestricted)
        {
            return Vector2.Zero;
        }

        var (c, v) = Bounds(canvasDelta);
        var offset = Vector2.Zero;
        // After Bounds the content is at least as wide as the view, so a gap can open on one side
        // only; a left gap of 30 gives -30.
        if (Horizontal)
        {
            if (c.X > v.X)
            {
                offset.X = v.X - c.X;
            }
            else if (c.Right < v.Right)
            {
                offset.X = v.Right - c.Right;
            }
        }

        if (Vertical)
        {
            if (c.Top < v.Top)
            {
                offset.Y = v.Top - c.Top;
            }
            else if (c.Y > v.Y)
            {
                offset.Y = v.Y - c.Y;
            }
        }

        return offset;
    }

    private Vector2 ParentScale => Content?.SceneObject.Parent?.GetComponent<RectTransform>()?.CanvasScale ?? Vector2.One;

    /// <summary>Moves the content by a canvas-space delta, keeping the cached canvas rectangle in step.</summary>
    private void MoveCanvas(Vector2 canvasDelta)
    {
        if (Content is null || canvasDelta == Vector2.Zero)
        {
            return;
        }

        // The local position is in the parent's units: at scale 2, a canvas delta of 10 becomes 5.
        // A zero scale gives no local move instead of a division by zero.
        var scale = ParentScale;
        ContentPosition += new Vector2(scale.X == 0 ? 0 : canvasDelta.X / scale.X, scale.Y == 0 ? 0 : canvasDelta.Y / scale.Y);
        var r = Content.CanvasRect;
        Content.CanvasRect = new UIRect(r.X + canvasDelta.X, r.Y + canvasDelta.Y, r.Width, r.Height);
    }

    /// <summary>
    /// Shortens an overshoot so that it grows ever more slowly and stays below the view size: 100
    /// in a view of 400 becomes about 48.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - (1 / ((MathF.Abs(overStretching) * 0.55f / viewSize) + 1))) * viewSize * MathF.Sign(overStretching);

    void IDragTarget.BeginDrag(PointerEvent e)
    {
        dragging = true;
        velocity = Vector2.Zero;
        // Taken from the press, not the current position, so distance covered before the drag
        // began counts too.
        dragStartPointer = e.PressPosition;
        dragStartContent = Content?.CanvasRect.Min ?? Vector2.Zero;
    }

    void IDragTarget.Drag(PointerEvent e)
    {
        if (Content is null)
        {
            return;
        }

        var pointerDelta = e.Position - dragStartPointer;
        var target = dragStartContent + new Vector2(Horizontal ? pointerDelta.X : 0, Vertical ? pointerDelta.Y : 0);
        var delta = target - Content.CanvasRect.Min;
        // The offset first cuts the move back to the edge; elastic mode then restores a damped
        // overshoot. An offset of -100 in a view of 400 leaves the content about 48 past its end.
        var offset = Offset(delta);
        delta += offset;
        if (MovementType == ScrollMovement.Elastic)
        {
            var (_, view) = Bounds(Vector2.Zero);
            if (offset.X != 0)
            {
                delta.X -= RubberDelta(offset.X, view.Width);
            }

            if (offset.Y != 0)
            {
                delta.Y -= RubberDelta(offset.Y, view.Height);
            }
        }

        MoveCanvas(delta);
    }

    void IDragTarget.EndDrag(PointerEvent e) => dragging = false;

    void IScrollTarget.Scroll(float notches)
    {
        // With positive sensitivity, positive notches move the content down, or left when vertical
        // scrolling is off.
        var delta = new Vector2(0, -notches * ScrollSensitivity);
        if (!Vertical)
        {
            delta = new Vector2(delta.Y, 0);
        }

        // Elastic content may overshoot here; the spring in Step brings it back.
        if (MovementType == ScrollMovement.Clamped)
        {
            delta += Offset(delta);
        }

        MoveCanvas(delta);
    }

    /// <summary>Spring, inertia and the change event; run by the layout pass with the frame time.</summary>
    internal void Step(float dt)
    {
        if (Content is null)
        {
            return;
        }

        var before = Content.CanvasRect.Min;
        // A zero frame time is skipped because SmoothDamp divides by it.
        if (!dragging && dt > 0)
        {
            var offset = Offset(Vector2.Zero);
            var move = Vector2.Zero;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float speed = axis == 0 ? velocity.X : velocity.Y;
                float pos = axis == 0 ? before.X : before.Y;
                float next = pos;
                // Past an end the spring replaces inertia on that axis, starting from the speed
                // the drag left.
                if (MovementType == ScrollMovement.Elastic && off != 0)
                {
                    next = SmoothDamp(pos, pos + off, ref speed, Elasticity, dt);
                    if (MathF.Abs(speed) < 1)
                    {
                        speed = 0;
                    }

                    // Damping creeps towards its target, so the last fraction is snapped to let
                    // the content come to rest.
                    if (MathF.Abs(pos + off - next) < 0.01f)
                    {
                        next = pos + off;
                    }
                }
                else if (Inertia)
                {
                    // The power makes the decay independent of frame rate: at 0.135, a speed of
                    // 1000 falls to about 367 in half a second.
                    speed *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(speed) < 1)
                    {
                        speed = 0;
                    }

                    next = pos + (speed * dt);
                }
                else
                {
                    speed = 0;
                }

                if (axis == 0)
                {
                    velocity.X = speed;
                    move.X = next - pos;
                }
                else
                {
                    velocity.Y = speed;
                    move.Y = next - pos;
                }
            }

            if (MovementType == ScrollMovement.Clamped)
            {
                move += Offset(move);
            }

            MoveCanvas(move);
        }

        if (dragging && Inertia && dt > 0)
        {
            // Blends in about a sixth of the frame's speed at 60 frames per second, so a single
            // jerky frame does not decide the throw.
            var frameVelocity = (Content.CanvasRect.Min - previousFramePosition) / dt;
            velocity = Vector2.Lerp(velocity, frameVelocity, MathF.Min(1, dt * 10));
        }

        // Updated without a drag too, so a new drag's first speed does not include older movement.
        previousFramePosition = Content.CanvasRect.Min;
        var now = ContentPosition;
        if (lastPosition is { } last && last != now)
        {
            OnValueChanged.Invoke(NormalizedPosition);
        }

        lastPosition = now;
    }

    /// <summary>
    /// A critically damped spring, with exp approximating e to the power -x. From rest at 0 towards
    /// 100, with smoothTime 0.1 and dt 0.02, exp is about 0.67 and the step ends near 6.2.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        float change = current - target;
        float temp = (speed + (omega * change)) * dt;
        speed = (speed - (omega * temp)) * exp;
        float result = target + ((change + temp) * exp);
        // True when the step passed the target from either side; it then ends on the target with
        // speed zero.
        if ((target - current > 0) == (result > target))
        {
            result = target;
            speed = (result - target) / dt;
        }

        return result;
    }
}
