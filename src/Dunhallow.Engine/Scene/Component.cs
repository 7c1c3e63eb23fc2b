using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Microsoft.Xna.Framework;

namespace Dunhallow.Engine;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. Lifecycle, in order:
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the object is first active in the hierarchy (at creation or instantiation
/// for an active object, later on the first activation otherwise), even when the component is disabled.</item>
/// <item><see cref="OnEnable"/>: right after <see cref="Awake"/>, and whenever the component becomes enabled while its
/// object is active in the hierarchy (or the object becomes active while the component is enabled).</item>
/// <item><see cref="Start"/>: once, in the start phase of the frame after the component was first enabled, before
/// its first <see cref="Update"/>.</item>
/// <item><see cref="Update"/>: every frame in the update phase while active and enabled (from the frame after it was
/// created; never twice in a frame).</item>
/// <item><see cref="OnDisable"/>: when the component is disabled or its object leaves the active hierarchy, and
/// before <see cref="OnDestroy"/>.</item>
/// <item><see cref="OnDestroy"/>: once, at the end of the frame in which the object or component was destroyed
/// (only when <see cref="Awake"/> ran).</item>
/// </list>
/// Routines (<see cref="StartRoutine(IEnumerator)"/>) belong to the component: they stop with it, when its object is
/// deactivated, or by <see cref="StopRoutine(string)"/> / <see cref="StopAllRoutines"/>. Disabling the component alone
/// does not stop them. An exception in any callback is logged with object and component and the frame goes on.
/// <para>The callbacks are <c>protected internal</c>: override them outside the engine assembly with
/// <c>protected override void Update()</c>.</para>
/// </summary>
public abstract class Component
{
    private static readonly ConcurrentDictionary<Type, bool> HasUpdateCache = new();
    private bool _enabled = true;
    private SceneObject? _sceneObject;

    /// <summary>The object this component is on.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("The component is not attached.");

    public Scene Scene => SceneObject.Scene;

    /// <summary>Frame time, randomness and input of the scene.</summary>
    public FrameClock Clock => Scene.Clock;

    public Input Input => Scene.Input;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (_sceneObject != null && Awakened && !IsDestroyed && SceneObject.ActiveInHierarchy)
            {
                if (value)
                {
                    Scene.EnableComponent(this);
                }
                else
                {
                    Scene.DisableComponent(this);
                }
            }
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not being destroyed.</summary>
    public bool IsActiveAndEnabled =>
        _enabled && _sceneObject != null && !IsDestroying && !IsDestroyed && !SceneObject.IsDestroying && SceneObject.ActiveInHierarchy;

    public bool IsDestroyed { get; internal set; }

    public bool IsDestroying { get; internal set; }

    public static bool Exists(Component? component) => component is { IsDestroyed: false } && component._sceneObject is { IsDestroyed: false };

    // Shortcuts to the object.
    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    public Vector3 Position
    {
        get => SceneObject.Position;
        set => SceneObject.Position = value;
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Destroys <paramref name="obj"/> at the end of the frame (<see cref="Scene.Destroy(SceneObject)"/>).</summary>
    protected void Destroy(SceneObject? obj) => Scene.Destroy(obj);

    /// <summary>Builds a copy of <paramref name="template"/> under <paramref name="parent"/>.</summary>
    protected SceneObject Instantiate(LayoutTemplate template, SceneObject? parent = null) => Scene.Instantiate(template, parent);

    /// <summary>Copies <paramref name="original"/> under <paramref name="parent"/>.</summary>
    protected SceneObject Instantiate(SceneObject original, SceneObject? parent = null) => Scene.Instantiate(original, parent);

    public override string ToString() => $"{GetType().Name} on \"{_sceneObject?.HierarchyPath}\"";

    // ---- lifecycle ----

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    // ---- routines ----

    /// <summary>Starts a routine: it runs at once up to its first wait. See <see cref="Routine"/> for the waits.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Scene.Routines.Start(this, null, routine);

    /// <summary>Starts a routine under <paramref name="name"/>, so that <see cref="StopRoutine(string)"/> can stop it.</summary>
    public RoutineHandle StartRoutine(string name, IEnumerator routine) => Scene.Routines.Start(this, name, routine);

    /// <summary>Stops every routine of this component started under <paramref name="name"/>.</summary>
    public void StopRoutine(string name) => Scene.Routines.StopByName(this, name);

    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();

    public void StopAllRoutines() => Scene.Routines.StopAll(this);

    // ---- engine state ----

    internal bool Awakened { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    internal bool InUpdateList { get; set; }

    internal bool Enabling { get; set; }

    internal bool HasUpdate => HasUpdateCache.GetOrAdd(GetType(), static t =>
        t.GetMethod(nameof(Update), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Component));

    internal void SetEnabledRaw(bool enabled) => _enabled = enabled;

    internal void Attach(SceneObject owner)
    {
        if (_sceneObject != null)
        {
            throw new InvalidOperationException("The component is already attached.");
        }
        _sceneObject = owner;
    }
}
