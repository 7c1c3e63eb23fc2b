/*
 * Turns the canvases of a scene into flat lists that drawing and hit tests share. Layout walks
 * each active root canvas and refills its CanvasFrame with draw items and hit items, parents
 * before children. DrawCanvas reads the draw items forwards, while Raycast reads the hit items
 * backwards to find the top-most one. RouteInput keeps the current press and the focused widget
 * between frames, and tests the pointer against the lists of the latest layout, so a canvas can be
 * neither hit nor drawn before it has been laid out once.
 */
using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Dunhallow.Engine.UI;

/// <summary>
/// The UI of one scene: its canvases, the layout pass, pointer routing and drawing.
/// <para>Frame phases: in the queued-work phase (a frame hook) the pointer, wheel and typed text of the frame go to
/// the widgets; in the layout pass every canvas lays out its tree (rect transforms, panel groups, masks, state tints),
/// scroll views move and fire their change events; each root canvas then draws its list in the draw phase.</para>
/// <para>Routing: a press goes to the top-most raycast target under the pointer (last drawn first; clipped by masks;
/// subtrees whose panel group does not block raycasts are transparent to presses) and then to the nearest pressable
/// widget at or above it; a widget that is not interactable, or under a group that is not, swallows the press.
/// A drag that starts on a widget inside a scroll view moves the scroll view and cancels the click.</para>
/// </summary>
public sealed class UISystem : IWidgetHitTest
{
    /// <summary>Pixels the pointer must travel before a press becomes a drag.</summary>
    public const float DragThreshold = 10;

    /// <summary>
    /// The table does not keep a scene alive, even though each system refers back to its scene: an
    /// entry lasts as long as its key is reachable from elsewhere.
    /// </summary>
    private static readonly ConditionalWeakTable<Scene, UISystem> Systems = [];
    private readonly Scene scene;
    private readonly List<Canvas> canvases = [];
    /// <summary>
    /// Holds the canvases that were active roots at the last build; a canvas without an entry is
    /// neither drawn nor hit.
    /// </summary>
    private readonly Dictionary<Canvas, CanvasFrame> frames = new(ReferenceEqualityComparer.Instance);
    private readonly List<ScrollRect> scrolls = [];
    private readonly Dictionary<Canvas, CanvasDrawable> drawables = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Set from pointer down to pointer up, also when the press hit nothing.
    /// </summary>
    private Press? press;
    private IFocusTarget? focus;

    /// <summary>
    /// Construction hooks the system into the scene, so the first call of For is what starts input
    /// routing and layout.
    /// </summary>
    private UISystem(Scene scene)
    {
        this.scene = scene;
        scene.FrameHooks.Add(RouteInput);
        scene.LayoutPasses.Add(Layout);
        scene.Input.WidgetHitTest = this;
    }

    public static UISystem For(Scene scene) => Systems.GetValue(scene, s => new UISystem(s));

    /// <summary>Glyphs drawn in the last draw (for the benchmark).</summary>
    public int GlyphsDrawn { get; private set; }

    internal IFocusTarget? Focus => focus;

    /// <summary>
    /// Registering twice has no further effect. The position in the list matters: it breaks ties
    /// between canvases of equal sort order in DrawOrder.
    /// </summary>
    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
            var drawable = new CanvasDrawable(this, canvas);
            drawables[canvas] = drawable;
            scene.RenderQueue.Add(drawable);
        }
    }

    internal void Unregister(Canvas canvas)
    {
        canvases.Remove(canvas);
        frames.Remove(canvas);
        if (drawables.Remove(canvas, out var drawable))
        {
            scene.RenderQueue.Remove(drawable);
        }
    }

    /// <summary>
    /// The field changes before the old widget is told, so a LoseFocus that calls SetFocus(null)
    /// while the focus is being cleared returns at once instead of recursing.
    /// </summary>
    internal void SetFocus(IFocusTarget? target)
    {
        if (ReferenceEquals(target, focus))
        {
            return;
        }

        var old = focus;
        focus = target;
        old?.LoseFocus();
    }

    // ---- layout ----

    /// <summary>Lays out every canvas now (the layout pass; tests call it to lay out without a frame).</summary>
    public void Layout()
    {
        // Must come before the loop, because the build is what collects the scroll views to step.
        BuildAll();
        bool moved = false;
        float dt = scene.Clock.DeltaTime;
        foreach (var s in scrolls)
        {
            var before = s.ContentPosition;
            s.Step(dt);
            moved |= s.ContentPosition != before;
        }

        if (moved)
        {
            // Stepping changed content positions after the rectangles were computed, so they are
            // computed again; the scroll views are not stepped a second time.
            BuildAll();
        }
    }

    private void BuildAll()
    {
        scrolls.Clear();
        foreach (var canvas in canvases)
        {
            if (!canvas.IsActiveAndEnabled || !canvas.IsRoot)
            {
                // A canvas that is not a root has no frame of its own: VisitObject reaches it
                // through its parent's tree, unless it overrides sorting.
                frames.Remove(canvas);
                continue;
            }

            if (!frames.TryGetValue(canvas, out var frame))
            {
                frame = new CanvasFrame();
                frames[canvas] = frame;
            }

            frame.Items.Clear();
            frame.Hits.Clear();
            var rt = canvas.GetComponent<RectTransform>();
            Vector2 size;
            if (canvas.RenderMode == CanvasRenderMode.ScreenSpace)
            {
                size = canvas.SizeFor(scene.Screen.Width, scene.Screen.Height);
                if (rt is not null)
                {
                    // Centring puts canvas point (0, 0) in the middle of the screen, matching the
                    // frame's Origin: a size of 800 by 600 spans (-400, -300) to (400, 300).
                    rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
                    if (rt.SizeDelta != size)
                    {
                        // The old rectangle has to be read before SizeDelta changes, since the
                        // children are moved by the difference between the two.
                        var was = rt.Rect;
                        rt.SizeDelta = size;
                        KeepAnchoredPositions(canvas.SceneObject, was, rt.Rect);
                    }
                }

                frame.Scale = canvas.ScaleFor(scene.Screen.Width, scene.Screen.Height);
                frame.Origin = new Vector2(scene.Screen.Width / 2f, scene.Screen.Height / 2f);
            }
            else
            {
                size = rt?.Size ?? Vector2.Zero;
                frame.World = true;
            }

            var state = new State(1, true, true, UIRect.Infinite);
            // The walk starts at pivot (0, 0) and scale 1, leaving out the canvas object's own
            // position and scale. For world canvases, UpdateWorldMapping and ToCanvas apply those.
            VisitObject(canvas.SceneObject, frame, Vector2.Zero, Vector2.One, size, rt?.Pivot ?? new Vector2(0.5f), state);
        }
    }

    /// <summary>
    /// After a canvas resize, moves the children of <paramref name="o"/> (whose local rectangle went from
    /// <paramref name="was"/> to <paramref name="now"/>) so that each keeps its place relative to its anchors, and
    /// does the same inside every child whose size follows.
    /// </summary>
    private static void KeepAnchoredPositions(SceneObject o, UIRect was, UIRect now)
    {
        // Inactive children are moved too, so they are in the right place when they are switched
        // on later.
        foreach (var child in o.Children)
        {
            if (child.GetComponent<RectTransform>() is not { } crt || child.GetComponent<Canvas>() is { OverrideSorting: true })
            {
                continue;
            }

            // LocalPosition is measured from the parent's pivot, so the move of the anchor
            // reference must be added to it: if the reference goes from x 400 to 500, the child
            // moves by 100 and its offset from the anchors stays the same.
            var shift = RectMath.AnchorReference(now, crt.AnchorMin, crt.AnchorMax, crt.Pivot)
                - RectMath.AnchorReference(was, crt.AnchorMin, crt.AnchorMax, crt.Pivot);
            child.LocalPosition += new Vector3(shift, 0);
            var oldSize = RectMath.Size(was.Size, crt.AnchorMin, crt.AnchorMax, crt.SizeDelta);
            var newSize = RectMath.Size(now.Size, crt.AnchorMin, crt.AnchorMax, crt.SizeDelta);
            // A child of unchanged size has an unchanged local rectangle, so nothing below it
            // needs to move.
            if (oldSize != newSize)
            {
                KeepAnchoredPositions(child, Local(oldSize, crt.Pivot), Local(newSize, crt.Pivot));
            }
        }

        // The rectangle as seen from its own pivot: size 200 by 100 with pivot (0.5, 0) gives
        // corner (-100, 0).
        static UIRect Local(Vector2 size, Vector2 pivot) => new(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>
    /// What an object inherits from its ancestors. It is passed by value, so a change made for one
    /// object reaches its descendants but not its siblings.
    /// </summary>
    private readonly record struct State(float Alpha, bool Interactable, bool Blocks, UIRect Clip);

    private void VisitObject(SceneObject o, CanvasFrame frame, Vector2 pivotAt, Vector2 scale, Vector2 size, Vector2 pivot, State state)
    {
        var rect = RectMath.Place(pivotAt, size, pivot, scale);
        if (o.GetComponent<RectTransform>() is { } rt)
        {
            rt.CanvasRect = rect;
            rt.CanvasScale = scale;
        }

        // Groups and masks are read in a pass of their own, so they apply to the object's own
        // graphics wherever they stand in the component list. Alpha multiplies down the tree (0.5
        // inside 0.5 gives 0.25); a group that ignores its parents starts afresh but keeps the
        // clip.
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is PanelGroup { IsActiveAndEnabled: true } g)
            {
                state = g.IgnoreParentGroups
                    ? new State(g.Alpha, g.Interactable, g.BlocksRaycasts, state.Clip)
                    : new State(state.Alpha * g.Alpha, state.Interactable && g.Interactable, state.Blocks && g.BlocksRaycasts, state.Clip);
            }
            else if (components[i] is RectMask { IsActiveAndEnabled: true })
            {
                state = state with { Clip = state.Clip.Intersect(rect) };
            }
        }

        // Both conditions are needed: a fully transparent subtree that still blocks raycasts must
        // go on collecting hits. When the walk stops here, scroll views in the subtree are not
        // stepped and its descendants keep their previous CanvasRect.
        if (state.Alpha <= 0 && !state.Blocks)
        {
            return;
        }

        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // Enabled is enough here, because the walk enters active objects only.
            if (!c.Enabled || c.IsDestroyed)
            {
                continue;
            }

            switch (c)
            {
                case Selectable s:
                    s.GroupsAllow = state.Interactable;
                    s.ApplyTint();
                    break;
                case ScrollRect sr:
                    scrolls.Add(sr);
                    break;
            }
        }

        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { Enabled: true, IsDestroyed: false } g)
            {
                // Drawing and hitting are decided separately, so a graphic at alpha 0 is not drawn
                // but can still catch a press.
                if (state.Alpha > 0)
                {
                    frame.Items.Add(new DrawItem(g, rect, state.Alpha, state.Clip));
                }

                if (g.RaycastTarget && state.Blocks)
                {
                    frame.Hits.Add(new HitItem(g, rect, state.Clip));
                }
            }
        }

        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.IsDestroying)
            {
                continue;
            }

            // Leaves out the whole subtree of a canvas with its own sorting, which would otherwise
            // be drawn in this canvas's order.
            if (child.GetComponent<Canvas>() is { OverrideSorting: true, Enabled: true })
            {
                continue;
            }

            var local = child.LocalPosition;
            var ls = child.LocalScale;
            // The parent's scale applies to the offset: parent pivot (100, 50), scale 2 and local
            // position (10, 0) give (120, 50).
            var childAt = pivotAt + (scale * new Vector2(local.X, local.Y));
            var childScale = scale * new Vector2(ls.X, ls.Y);
            var crt = child.GetComponent<RectTransform>();
            // Sizes stay unscaled down the tree, and RectMath.Place gets the scale separately. A
            // child without a RectTransform counts as size zero, but its own children are still
            // visited.
            var childSize = crt is null ? Vector2.Zero : RectMath.Size(size, crt.AnchorMin, crt.AnchorMax, crt.SizeDelta);
            var childPivot = crt?.Pivot ?? new Vector2(0.5f);
            VisitObject(child, frame, childAt, childScale, childSize, childPivot, state);
        }

    }

    // ---- hit tests ----

    /// <summary>Whether a window point lies over a widget that catches presses.</summary>
    public bool IsOverWidget(Vector2 screenPoint) => Raycast(screenPoint) is not null;

    /// <summary>The top-most raycast target under a window point and the point in its canvas.</summary>
    public (Graphic Graphic, Vector2 CanvasPoint)? Raycast(Vector2 screenPoint)
    {
        foreach (var (canvas, frame) in DrawOrder().Reverse())
        {
            var p = frame.ToCanvas(screenPoint, canvas, scene);
            for (int i = frame.Hits.Count - 1; i >= 0; i--)
            {
                var h = frame.Hits[i];
                // The lists date from the last layout, so a graphic disabled since then is passed
                // over and the search goes on beneath it.
                if (h.Clip.Contains(p) && h.Rect.Contains(p) && h.Graphic.IsActiveAndEnabled)
                {
                    return (h.Graphic, p);
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Bottom to top: world canvases come before screen ones whatever their sort order, so a world
    /// canvas of order 50 still lies under a screen canvas of order 0.
    /// </summary>
    private IEnumerable<(Canvas Canvas, CanvasFrame Frame)> DrawOrder() =>
        frames.Select(kv => (kv.Key, kv.Value))
            .OrderBy(x => x.Value.World ? 0 : 1)
            .ThenBy(x => x.Key.SortOrder)
            .ThenBy(x => canvases.IndexOf(x.Key));

    /// <summary>
    /// Finds the nearest active T at or above an object, taking the first in component order. The
    /// root canvas's own components are searched before the climb ends there; a null start gives
    /// null.
    /// </summary>
    private static T? Up<T>(SceneObject? o)
        where T : class
    {
        for (; o is not null; o = o.Parent)
        {
            foreach (var c in o.Components)
            {
                if (c is T t && c.IsActiveAndEnabled)
                {
                    return t;
                }
            }

            if (o.GetComponent<Canvas>() is { IsRoot: true })
            {
                break;
            }
        }

        return null;
    }

    // ---- input ----

    private sealed class Press
    {
        /// <summary>
        /// Null when nothing pressable was hit, when the widget was not interactable, or once a
        /// drag has taken the press over.
        /// </summary>
        public IPointerTarget? Target;
        public IDragTarget? Drag;
        public Canvas? Canvas;
        /// <summary>
        /// In window pixels, for the drag threshold; the two points below are in canvas units.
        /// </summary>
        public Vector2 ScreenStart;
        public Vector2 CanvasStart;
        public Vector2 LastCanvas;
        public bool Dragging;
    }

    private void RouteInput()
    {
        var input = scene.Input;
        // Taken even when nothing has focus, so text typed meanwhile is dropped rather than
        // delivered to the next widget focused.
        var (typed, wheel) = UIInputFeed.For(input).Take();
        var pos = input.PointerPosition;
        if (input.GetPointerDown())
        {
            PointerDown(pos);
        }
        else if (press is not null && input.GetPointer())
        {
            PointerMove(pos);
        }

        // Not an else branch: a press and release within one frame run PointerDown and then
        // PointerUp, so a quick tap still clicks.
        if (press is not null && input.GetPointerUp())
        {
            PointerUp(pos);
        }

        if (wheel != 0 && Raycast(pos) is { } over && Up<IScrollTarget>(over.Graphic.SceneObject) is { } scroll)
        {
            scroll.Scroll(wheel);
        }

        // Runs after the pointer steps, so a widget focused by this frame's press already gets
        // this frame's text.
        if (focus is not null)
        {
            if (typed.Length > 0)
            {
                focus.TypeText(typed);
            }

            foreach (var key in (ReadOnlySpan<Keys>)[Keys.Left, Keys.Right, Keys.Home, Keys.End, Keys.Delete, Keys.Escape])
            {
                // Handling text or an earlier key may have ended the focus, hence the check before
                // each key.
                if (focus is not null && input.GetKeyDown(key))
                {
                    focus.Key(key);
                }
            }
        }
    }

    private void PointerDown(Vector2 pos)
    {
        var hit = Raycast(pos);
        var obj = hit?.Graphic.SceneObject;
        var target = Up<IPointerTarget>(obj);
        // Comes before the interactable check, so pressing empty space or a disabled widget also
        // ends the focus.
        if (focus is not null && !ReferenceEquals(target, focus))
        {
            SetFocus(null);
        }

        if (target is Selectable s && !s.IsInteractable())
        {
            // The search does not go on to a widget higher up. The drag target is looked up
            // separately, so a scroll view can still be dragged by a disabled button inside it.
            target = null;
        }

        var canvas = obj is null ? null : CanvasOf(obj);
        var p = hit?.CanvasPoint ?? Vector2.Zero;
        press = new Press
        {
            Target = target,
            Drag = Up<IDragTarget>(obj),
            Canvas = canvas,
            ScreenStart = pos,
            CanvasStart = p,
            LastCanvas = p,
        };
        target?.PointerDown(new PointerEvent(p, p, Vector2.Zero));
    }

    private void PointerMove(Vector2 pos)
    {
        var pr = press!;
        var p = CanvasPoint(pr, pos);
        var e = new PointerEvent(p, pr.CanvasStart, p - pr.LastCanvas);
        // Updated before the threshold is passed as well, so the first drag event carries that
        // frame's movement alone: after steps of 6 and 6 pixels the drag begins with the second 6.
        pr.LastCanvas = p;
        if (!pr.Dragging && pr.Drag is not null && Vector2.Distance(pos, pr.ScreenStart) > DragThreshold)
        {
            pr.Dragging = true;
            // When another widget takes the drag, the pressed one is released and forgotten, so
            // PointerUp sends it no click. A widget that is both keeps its press and can still be
            // clicked.
            if (!ReferenceEquals(pr.Target, pr.Drag))
            {
                pr.Target?.PointerUp(e);
                pr.Target = null;
            }

            pr.Drag.BeginDrag(e);
        }

        if (pr.Dragging)
        {
            pr.Drag!.Drag(e);
        }
    }

    private void PointerUp(Vector2 pos)
    {
        var pr = press!;
        // Cleared before the widgets are called, so the press is already over if a handler throws
        // or starts a layout.
        press = null;
        var p = CanvasPoint(pr, pos);
        var e = new PointerEvent(p, pr.CanvasStart, p - pr.LastCanvas);
        if (pr.Dragging)
        {
            pr.Drag!.EndDrag(e);
        }

        if (pr.Target is { } target)
        {
            target.PointerUp(e);
            // A click needs the release to resolve to the same widget as the press. Going through
            // Up lets a press on a button's label and a release on its background count as one
            // click.
            var over = Raycast(pos);
            if (over is not null && ReferenceEquals(Up<IPointerTarget>(over.Value.Graphic.SceneObject), target))
            {
                target.Click(e);
            }
        }
    }

    /// <summary>
    /// Uses the canvas where the press began, wherever the pointer is now, so deltas stay in one
    /// coordinate system. Gives zero when that canvas has lost its frame.
    /// </summary>
    private Vector2 CanvasPoint(Press pr, Vector2 screen) =>
        pr.Canvas is not null && frames.TryGetValue(pr.Canvas, out var f) ? f.ToCanvas(screen, pr.Canvas, scene) : Vector2.Zero;

    /// <summary>
    /// Climbs past nested canvases to the root, because frames are keyed by root canvas.
    /// </summary>
    private static Canvas? CanvasOf(SceneObject o)
    {
        Canvas? found = null;
        for (var x = o; x is not null; x = x.Parent)
        {
            if (x.GetComponent<Canvas>() is { } c)
            {
                found = c;
                if (c.IsRoot)
                {
                    break;
                }
            }
        }

        return found;
    }

    // ---- drawing ----

    private readonly record struct DrawItem(Graphic Graphic, UIRect Rect, float Alpha, UIRect Clip);

    /// <summary>
    /// Carries no alpha, since visibility plays no part in hit tests.
    /// </summary>
    private readonly record struct HitItem(Graphic Graphic, UIRect Rect, UIRect Clip);

    private sealed class CanvasFrame
    {
        public List<DrawItem> Items { get; } = [];

        public List<HitItem> Hits { get; } = [];

        /// <summary>
        /// Window pixels per canvas unit; Origin is the window point of canvas (0, 0).
        /// </summary>
        public float Scale { get; set; } = 1;

        public Vector2 Origin { get; set; }

        public bool World { get; set; }

        public void UpdateWorldMapping(Canvas canvas, float pixelsPerWorldUnit, Func<Vector2, Vector2> worldToScreen)
        {
            var pos = canvas.SceneObject.Position;
            Origin = worldToScreen(new Vector2(pos.X, pos.Y));
            // With 50 pixels per world unit, a lossy scale of 1 and 100 canvas units per world
            // unit, one canvas unit covers 0.5 pixels. The X scale serves both axes.
            Scale = pixelsPerWorldUnit * canvas.SceneObject.LossyScale.X / Canvas.UnitsPerWorldUnit;
        }

        public Vector2 ToCanvas(Vector2 screen, Canvas canvas, Scene scene)
        {
            // Goes through the camera because Scale and Origin of a world canvas are refreshed
            // only when it is drawn.
            if (World && scene.MainCamera is { } cam)
            {
                // World canvases are mapped by the camera: canvas units are hundredths of world units.
                var w = cam.ScreenToWorld(screen);
                var o = canvas.SceneObject.Position;
                float s = canvas.SceneObject.LossyScale.X;
                return s == 0 ? Vector2.Zero : new Vector2(w.X - o.X, w.Y - o.Y) * Canvas.UnitsPerWorldUnit / s;
            }

            // Window y runs down and canvas y runs up, hence the swapped subtraction: origin (640,
            // 360) and scale 2 map (740, 260) to (50, 50). Scale zero gives the canvas origin
            // instead of dividing by zero.
            return Scale == 0 ? Vector2.Zero : new Vector2((screen.X - Origin.X) / Scale, (Origin.Y - screen.Y) / Scale);
        }
    }

    /// <summary>
    /// Reads the canvas on each access, so a changed sort order or render mode shows without
    /// registering again.
    /// </summary>
    private sealed record CanvasDrawable(UISystem System, Canvas Canvas) : IDrawable2D
    {
        public DrawSpace Space => Canvas.RenderMode == CanvasRenderMode.WorldSpace ? DrawSpace.World : DrawSpace.Screen;

        public int SortingOrder => Canvas.SortOrder;

        public float Depth => Canvas.SceneObject.Position.Z;

        public void Draw(DrawContext context) => System.DrawCanvas(Canvas, context);
    }

    private void DrawCanvas(Canvas canvas, DrawContext context)
    {
        // Registered canvases that are inactive or nested have no frame and draw nothing here.
        if (!frames.TryGetValue(canvas, out var frame))
        {
            return;
        }

        if (frame.World)
        {
            frame.UpdateWorldMapping(canvas, context.PixelsPerWorldUnit, context.WorldToScreen);
        }
        else
        {
            // Takes the size of the target being drawn to, replacing the values that layout took
            // from the scene's screen.
            frame.Scale = canvas.ScaleFor(context.ScreenWidth, context.ScreenHeight);
            frame.Origin = new Vector2(context.ScreenWidth / 2f, context.ScreenHeight / 2f);
        }

        var ui = new UIDrawContext(context, frame.Scale, frame.Origin);
        foreach (var item in frame.Items)
        {
            // A graphic may have been destroyed or disabled after the layout that listed it.
            if (!Component.Exists(item.Graphic) || !item.Graphic.Enabled)
            {
                continue;
            }

            ui.SetClip(item.Clip);
            item.Graphic.Draw(ui, item.Rect, item.Alpha);
        }

        // Leaves no clip set, as the last item may have set a mask's rectangle.
        ui.SetClip(UIRect.Infinite);
        GlyphsDrawn = ui.GlyphsDrawn;
    }
}
