using System.Collections.Concurrent;
using Dunhallow.Engine.Typesetting;

namespace Dunhallow.Engine;

/// <summary>
/// A tree of <see cref="SceneObject"/>s and the frame loop that drives their components.
/// <para>Frame order of <see cref="Step"/> (one frame):</para>
/// <list type="number">
/// <item>Clock: <see cref="FrameClock.Advance"/> (delta time, frame count).</item>
/// <item>Input: the host has put this frame's pointer, touch and key state into <see cref="Input"/>.</item>
/// <item>Start: <see cref="Component.Start"/> of the components enabled since the last frame.</item>
/// <item>Queued work: actions from <see cref="Post"/> (any thread) and <see cref="FrameHooks"/>; the asset store
/// completes its loads here, so a load never completes in the frame that started it.</item>
/// <item>Routines: each running routine whose wait is over resumes once (<see cref="RoutineScheduler"/>).</item>
/// <item>Update: <see cref="Component.Update"/> of every active and enabled component, once each, in the order they
/// were started.</item>
/// <item>Structural changes: objects and components destroyed during the frame go now (OnDisable, OnDestroy, their
/// routines stop, they leave the tree).</item>
/// <item>Layout: the <see cref="LayoutPasses"/> (the UI lays out its rect transforms).</item>
/// <item>Draw: the window host draws the scene after <see cref="Step"/> returns.</item>
/// </list>
/// <para>Adds and destroys during a frame: a new object joins the tree at once (it can be found, its Awake and
/// OnEnable run at creation) but its Start and first Update come in the next frame. A destroyed object stays in the
/// tree until the structural phase, but from the Destroy call on it gets no Start, Update or routine steps. So
/// destroying one object inside another's callback skips no other object and ticks none twice.</para>
/// <para>API: <see cref="CreateObject"/>, <see cref="Instantiate(SceneObject, SceneObject?)"/> (names end with
/// "(Clone)"), <see cref="Destroy(SceneObject)"/>, <see cref="Find"/>, <see cref="FindByName"/>,
/// <see cref="Roots"/>; services <see cref="Clock"/>, <see cref="Random"/>, <see cref="Input"/>,
/// <see cref="Physics"/>, <see cref="Assets"/>, <see cref="Audio"/>, <see cref="Fonts"/>, <see cref="Screen"/>.</para>
/// </summary>
public sealed class Scene
{
    internal readonly List<SceneObject> RootList = [];
    private readonly List<Component> _updateList = [];
    private readonly List<Component> _startQueue = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly List<Component> _destroyComponentQueue = [];
    private readonly ConcurrentQueue<Action> _posted = new();
    private long _nextObjectId;
    private bool _updateListDirty;

    public Scene(FrameClock? clock = null, GameRandom? random = null, IAssetStore? assets = null, Input? input = null, AudioSystem? audio = null,
        FontSource? fonts = null)
    {
        Fonts = fonts;
        Clock = clock ?? new FrameClock(1f / 60f);
        Random = random ?? new GameRandom(1);
        Assets = assets ?? new FakeAssetStore();
        Input = input ?? new Input();
        Audio = audio ?? AudioSystem.Silent;
        Routines = new RoutineScheduler(this);
        Physics = new Physics2D();
        Assets.Attach(this);
    }

    /// <summary>Scene index or name given by the host; the game uses it to tell scenes apart.</summary>
    public string Name { get; set; } = "";

    /// <summary>The host's scene switcher (null for a scene made outside a host).</summary>
    public ISceneLoader? Loader { get; set; }

    /// <summary>Starts loading scene <paramref name="index"/>: it replaces this one at the end of the frame.</summary>
    public SceneLoad LoadScene(int index) =>
        (Loader ?? throw new InvalidOperationException("This scene has no host to load scenes.")).LoadScene(index);

    public FrameClock Clock { get; }

    public GameRandom Random { get; }

    public IAssetStore Assets { get; }

    public Input Input { get; }

    public AudioSystem Audio { get; }

    /// <summary>The fonts that texts without a chain of their own draw with; null draws no text (a bare scene).</summary>
    public FontSource? Fonts { get; }

    public RoutineScheduler Routines { get; }

    public Physics2D Physics { get; }

    /// <summary>Size of the window's drawing area in pixels (the headless host keeps 1280 x 720).</summary>
    public ScreenInfo Screen { get; } = new();

    /// <summary>The camera the world is drawn with and screen points are converted by (the first enabled one when unset).</summary>
    public Camera? MainCamera
    {
        get => _mainCamera is { IsActiveAndEnabled: true } ? _mainCamera : Cameras.FirstOrDefault(c => c.IsActiveAndEnabled);
        set => _mainCamera = value;
    }

    private Camera? _mainCamera;

    internal List<Camera> Cameras { get; } = [];

    internal List<GlobalLight2D> Lights { get; } = [];

    /// <summary>Draw registrations (sprites, particles, canvases), kept by the renderer hooks.</summary>
    public RenderQueue RenderQueue { get; } = new();

    /// <summary>Run in the queued-work phase of every frame, before routines (for example the asset store's pump).</summary>
    public List<Action> FrameHooks { get; } = [];

    /// <summary>Run after the structural phase (the UI's layout).</summary>
    public List<Action> LayoutPasses { get; } = [];

    public IReadOnlyList<SceneObject> Roots => RootList;

    private readonly Dictionary<Type, object> _services = [];

    /// <summary>A per-scene service of type <typeparamref name="T"/> (for example the UI system), made on first use.</summary>
    public T GetService<T>(Func<Scene, T> create) where T : class
    {
        if (!_services.TryGetValue(typeof(T), out var service))
        {
            _services[typeof(T)] = service = create(this);
        }
        return (T)service;
    }

    internal long NextObjectId() => ++_nextObjectId;

    // ---- objects ----

    /// <summary>A new empty object, active, under <paramref name="parent"/> (a root when null).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name);
        if (parent == null)
        {
            RootList.Add(obj);
        }
        else
        {
            if (parent.Scene != this)
            {
                throw new ArgumentException("The parent belongs to another scene.", nameof(parent));
            }
            parent.SetChildRaw(obj);
        }
        return obj;
    }

    /// <summary>
    /// A copy of <paramref name="original"/> and its subtree under <paramref name="parent"/>, named
    /// "{name}(Clone)". Each component is a new instance given the original's public fields and settable properties;
    /// references to objects and components inside the copied tree point to their copies, lists and arrays are
    /// copied, events keep their template calls. Awake and OnEnable run for the active part at once.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, SceneObject? parent = null)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(original, parent, map);
        copy.Name = original.Name + "(Clone)";
        foreach (var (key, value) in map)
        {
            if (key is Component source)
            {
                ObjectCloner.CopyState(source, (Component)value, map);
            }
        }
        if (copy.ActiveInHierarchy)
        {
            WakeTree(copy);
        }
        return copy;
    }

    /// <summary>
    /// Builds the objects of <paramref name="template"/> under <paramref name="parent"/>; the root is named
    /// "{root name}(Clone)". Fields are bound before any Awake; a path, type or value that does not fit throws a
    /// <see cref="TemplateException"/> naming template, path and type, and nothing is added to the scene.
    /// </summary>
    public SceneObject Instantiate(LayoutTemplate template, SceneObject? parent = null) =>
        TemplateInstantiator.Instantiate(this, template, parent);

    private SceneObject CloneTree(SceneObject source, SceneObject? parent, Dictionary<object, object> map)
    {
        var obj = new SceneObject(this, source.Name)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        obj.SetActiveSelfRaw(source.ActiveSelf);
        obj.CopyTransformFrom(source);
        if (parent == null)
        {
            RootList.Add(obj);
        }
        else
        {
            parent.SetChildRaw(obj);
        }
        map[source] = obj;
        foreach (var component in source.ComponentList)
        {
            if (component.IsDestroyed)
            {
                continue;
            }
            var c = ObjectCloner.NewCopy(component);
            c.Attach(obj);
            obj.ComponentList.Add(c);
            map[component] = c;
        }
        foreach (var child in source.ChildList)
        {
            CloneTree(child, obj, map);
        }
        return obj;
    }

    /// <summary>Marks <paramref name="obj"/> and its subtree for destruction at the end of the frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroying || obj.IsDestroyed)
        {
            return;
        }
        foreach (var o in obj.SelfAndDescendants())
        {
            o.IsDestroying = true;
        }
        _destroyQueue.Add(obj);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Component? component)
    {
        if (component == null || component.IsDestroying || component.IsDestroyed)
        {
            return;
        }
        component.IsDestroying = true;
        _destroyComponentQueue.Add(component);
    }

    /// <summary>The object at a path from a root ("Manage", "Canvas/HeadUI/Time"); inactive objects included.</summary>
    public SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in RootList)
        {
            if (root.Name == rootName && !root.IsDestroying)
            {
                var found = slash < 0 ? root : root.Find(path[(slash + 1)..]);
                if (found != null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>The first object with this name anywhere in the scene, depth first from the roots.</summary>
    public SceneObject? FindByName(string name)
    {
        foreach (var root in RootList.ToArray())
        {
            foreach (var o in root.SelfAndDescendants())
            {
                if (o.Name == name && !o.IsDestroying)
                {
                    return o;
                }
            }
        }
        return null;
    }

    /// <summary>Every live component of type <typeparamref name="T"/> in the scene.</summary>
    public List<T> FindComponents<T>(bool includeInactive = false) where T : class =>
        [.. RootList.ToArray().SelectMany(r => r.GetComponentsInChildren<T>(includeInactive))];

    /// <summary>Queues an action for the queued-work phase of the next frame; safe from any thread.</summary>
    public void Post(Action action) => _posted.Enqueue(action);

    /// <summary>Destroys every object now (OnDisable, OnDestroy); the host calls it when it leaves the scene.</summary>
    public void Unload()
    {
        foreach (var root in RootList.ToArray())
        {
            Destroy(root);
        }
        RunDestroys();
        Assets.Detach(this);
    }

    // ---- the frame ----

    /// <summary>Runs one frame (everything but drawing) with <paramref name="realDelta"/> seconds of real time.</summary>
    public void Step(float realDelta)
    {
        Clock.Advance(realDelta);
        Input.Latch();
        RunStarts();
        RunQueuedWork();
        Routines.RunFrame();
        RunUpdates();
        RunDestroys();
        foreach (var pass in LayoutPasses.ToArray())
        {
            Guard(pass, "layout");
        }
    }

    /// <summary>Runs frames of the clock's fixed delta (1/60 s without one).</summary>
    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(Clock.FixedDelta ?? 1f / 60f);
        }
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0)
        {
            return;
        }
        var batch = _startQueue.ToArray();
        _startQueue.Clear();
        foreach (var c in batch)
        {
            c.StartQueued = false;
            if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabled)
            {
                continue;
            }
            c.Started = true;
            Call(c, static x => x.Start(), "Start");
            if (c.HasUpdate && !c.InUpdateList)
            {
                c.InUpdateList = true;
                _updateList.Add(c);
            }
        }
    }

    private void RunQueuedWork()
    {
        foreach (var hook in FrameHooks.ToArray())
        {
            Guard(hook, "frame hook");
        }
        var count = _posted.Count;
        for (var i = 0; i < count && _posted.TryDequeue(out var action); i++)
        {
            Guard(action, "queued action");
        }
    }

    private void RunUpdates()
    {
        var count = _updateList.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _updateList[i];
            if (c.IsDestroyed || c.IsDestroying)
            {
                _updateListDirty = true;
                continue;
            }
            if (c.IsActiveAndEnabled)
            {
                Call(c, static x => x.Update(), "Update");
            }
        }
    }

    private void RunDestroys()
    {
        while (_destroyQueue.Count > 0 || _destroyComponentQueue.Count > 0)
        {
            if (_destroyComponentQueue.Count > 0)
            {
                var comps = _destroyComponentQueue.ToArray();
                _destroyComponentQueue.Clear();
                foreach (var c in comps)
                {
                    DestroyComponentNow(c, detach: true);
                }
            }
            if (_destroyQueue.Count > 0)
            {
                var objs = _destroyQueue.ToArray();
                _destroyQueue.Clear();
                foreach (var obj in objs)
                {
                    DestroyObjectNow(obj);
                }
            }
        }
        if (_updateListDirty)
        {
            _updateList.RemoveAll(c => c.IsDestroyed);
            _updateListDirty = false;
        }
    }

    private void DestroyObjectNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        var all = obj.SelfAndDescendants().ToList();
        foreach (var o in all)
        {
            var active = o.ActiveInHierarchy;
            foreach (var c in o.ComponentList.ToArray())
            {
                if (active && c.Awakened && c.Enabled && !c.IsDestroyed)
                {
                    Call(c, static x => x.OnDisable(), "OnDisable");
                }
            }
        }
        foreach (var o in all)
        {
            foreach (var c in o.ComponentList.ToArray())
            {
                DestroyComponentNow(c, detach: false, disabled: true);
            }
            o.IsDestroyed = true;
        }
        obj.DetachFromParent();
    }

    private void DestroyComponentNow(Component c, bool detach, bool disabled = false)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        var obj = c.SceneObject;
        if (!disabled && c.Awakened && c.Enabled && obj.ActiveInHierarchy)
        {
            Call(c, static x => x.OnDisable(), "OnDisable");
        }
        Routines.StopAll(c);
        if (c.Awakened)
        {
            Call(c, static x => x.OnDestroy(), "OnDestroy");
        }
        c.IsDestroyed = true;
        if (c.InUpdateList)
        {
            _updateListDirty = true;
        }
        if (detach)
        {
            obj.ComponentList.Remove(c);
        }
    }

    // ---- activation ----

    internal void OnActiveChanged(SceneObject obj, bool wasActive)
    {
        var nowActive = obj.ActiveInHierarchy;
        if (wasActive == nowActive)
        {
            return;
        }
        if (nowActive)
        {
            WakeTree(obj);
        }
        else
        {
            SleepTree(obj);
        }
    }

    /// <summary>Awake and OnEnable for the active part of a subtree that has just become active.</summary>
    internal void WakeTree(SceneObject root)
    {
        if (!root.ActiveInHierarchy)
        {
            return;
        }
        WakeObject(root);
    }

    private void WakeObject(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }
        foreach (var c in obj.ComponentList.ToArray())
        {
            if (!obj.ActiveInHierarchy)
            {
                return;
            }
            WakeComponent(c);
        }
        foreach (var child in obj.ChildList.ToArray())
        {
            if (child.Parent == obj)
            {
                WakeObject(child);
            }
        }
    }

    internal void WakeComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        if (!c.Awakened)
        {
            c.Awakened = true;
            Call(c, static x => x.Awake(), "Awake");
        }
        if (c.Enabled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
        {
            EnableComponent(c);
        }
    }

    internal void EnableComponent(Component c)
    {
        if (c.Enabling)
        {
            return;
        }
        c.Enabling = true;
        try
        {
            Call(c, static x => x.OnEnable(), "OnEnable");
        }
        finally
        {
            c.Enabling = false;
        }
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    internal void DisableComponent(Component c) => Call(c, static x => x.OnDisable(), "OnDisable");

    private void SleepTree(SceneObject obj)
    {
        // Called after the object left the active hierarchy: every descendant that was active goes to sleep.
        foreach (var o in obj.SelfAndDescendants())
        {
            if (!o.ActiveSelf && o != obj)
            {
                continue;
            }
            if (o != obj && !IsActiveUpTo(o, obj))
            {
                continue;
            }
            foreach (var c in o.ComponentList.ToArray())
            {
                Routines.StopAll(c);
                if (c.Awakened && c.Enabled && !c.IsDestroyed)
                {
                    Call(c, static x => x.OnDisable(), "OnDisable");
                }
            }
        }
    }

    private static bool IsActiveUpTo(SceneObject o, SceneObject top)
    {
        for (var p = o; p != null && p != top; p = p.Parent)
        {
            if (!p.ActiveSelf)
            {
                return false;
            }
        }
        return true;
    }

    // ---- errors ----

    private static void Call(Component c, Action<Component> callback, string what)
    {
        try
        {
            callback(c);
        }
        catch (Exception e)
        {
            Log.Error($"{what} of {c.GetType().Name} on \"{c.SceneObject.HierarchyPath}\" failed: {e.Message}", e);
        }
    }

    private static void Guard(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error($"A {what} failed: {e.Message}", e);
        }
    }
}

/// <summary>Size of the drawing area in pixels.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;
}
