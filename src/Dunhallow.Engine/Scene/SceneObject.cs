using Microsoft.Xna.Framework;

namespace Dunhallow.Engine;

/// <summary>
/// A node of a <see cref="Scene"/>: name, active flag, tag, layer, parent and ordered children, a transform and
/// components.
/// <para>Transform: <see cref="LocalPosition"/> (x, y in world units, y up; z orders drawing and is summed down the
/// tree), <see cref="LocalScale"/>, <see cref="LocalRotation"/> (degrees counter-clockwise about z). The world values
/// (<see cref="Position"/>, <see cref="Rotation"/>, <see cref="LossyScale"/>) are derived through the parents.</para>
/// <para>Hierarchy: <see cref="SetParent"/>, <see cref="Children"/>, <see cref="GetChild"/>, sibling index,
/// <see cref="Find"/> by a path such as "HeadUI/Time" (inactive children included).</para>
/// <para>Components: <see cref="AddComponent{T}()"/>, <see cref="GetComponent{T}"/>,
/// <see cref="GetComponentInChildren{T}"/>, <see cref="GetComponentInParent{T}"/>.</para>
/// <para>Lifetime: <see cref="Scene.Destroy(SceneObject)"/> takes effect at the end of the frame
/// (<see cref="IsDestroying"/> from the call on, <see cref="IsDestroyed"/> afterwards); use
/// <see cref="Exists"/> where the system asks whether an object "still exists".</para>
/// </summary>
public sealed class SceneObject
{
    internal readonly List<SceneObject> ChildList = [];
    internal readonly List<Component> ComponentList = [];
    private SceneObject? _parent;
    private bool _activeSelf = true;
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private float _localRotation;
    private bool _worldDirty = true;
    private Affine2D _world;
    private float _worldZ;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Id = scene.NextObjectId();
    }

    public Scene Scene { get; }

    /// <summary>Creation order within the scene; used to keep query results in a stable order.</summary>
    public long Id { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o._parent)
            {
                if (!o._activeSelf)
                {
                    return false;
                }
            }
            return !IsDestroyed;
        }
    }

    /// <summary>Destroy was called; the object goes at the end of the frame and gets no further callbacks.</summary>
    public bool IsDestroying { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>True for a live object: not null and not destroyed.</summary>
    public static bool Exists(SceneObject? obj) => obj is { IsDestroyed: false };

    public SceneObject? Parent => _parent;

    public IReadOnlyList<SceneObject> Children => ChildList;

    public int ChildCount => ChildList.Count;

    public SceneObject GetChild(int index) => ChildList[index];

    public IReadOnlyList<Component> Components => ComponentList;

    public override string ToString() => Name;

    /// <summary>The path from the root, for messages ("Root/Child/Leaf").</summary>
    public string HierarchyPath => _parent == null ? Name : _parent.HierarchyPath + "/" + Name;

    // ---- activation ----

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        Scene.OnActiveChanged(this, wasActive);
    }

    // ---- hierarchy ----

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (a root when null), as its last child. With
    /// <paramref name="keepWorldPosition"/> the world position, rotation and scale stay; otherwise the local ones.
    /// </summary>
    public void SetParent(SceneObject? parent, bool keepWorldPosition = false)
    {
        if (parent == _parent)
        {
            return;
        }
        if (parent != null)
        {
            if (parent.Scene != Scene)
            {
                throw new InvalidOperationException("An object cannot be moved to another scene.");
            }
            for (var p = parent; p != null; p = p._parent)
            {
                if (p == this)
                {
                    throw new InvalidOperationException($"\"{Name}\" cannot become a child of its own descendant.");
                }
            }
        }
        var wasActive = ActiveInHierarchy;
        Vector3 worldPos = default;
        float worldRot = 0;
        Vector2 worldScale = default;
        if (keepWorldPosition)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = new Vector2(LossyScale.X, LossyScale.Y);
        }
        DetachFromParent();
        _parent = parent;
        if (parent == null)
        {
            Scene.RootList.Add(this);
        }
        else
        {
            parent.ChildList.Add(this);
        }
        MarkWorldDirty();
        if (keepWorldPosition)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                ps.X == 0 ? 0 : worldScale.X / ps.X,
                ps.Y == 0 ? 0 : worldScale.Y / ps.Y,
                _localScale.Z);
            MarkWorldDirty();
        }
        if (wasActive != ActiveInHierarchy)
        {
            Scene.OnActiveChanged(this, wasActive);
        }
    }

    internal void DetachFromParent()
    {
        if (_parent == null)
        {
            Scene.RootList.Remove(this);
        }
        else
        {
            _parent.ChildList.Remove(this);
        }
        _parent = null;
    }

    private List<SceneObject> Siblings => _parent?.ChildList ?? Scene.RootList;

    public int GetSiblingIndex() => Siblings.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = Siblings;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// The descendant at a path of child names separated by "/" ("HeadUI/Time"), inactive children included; the
    /// first child of a name wins. Null when any step is missing. An empty path is this object.
    /// </summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            foreach (var child in current.ChildList)
            {
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next == null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    /// <summary>This object and all its descendants, depth first, parents before children.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        var stack = new Stack<SceneObject>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            for (var i = o.ChildList.Count - 1; i >= 0; i--)
            {
                stack.Push(o.ChildList[i]);
            }
        }
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        }
        var component = (Component?)Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"Cannot create {type.FullName}.");
        return AttachComponent(component);
    }

    internal Component AttachComponent(Component component, bool wake = true)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"\"{Name}\" is destroyed.");
        }
        component.Attach(this);
        ComponentList.Add(component);
        if (wake && ActiveInHierarchy)
        {
            Scene.WakeComponent(component);
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class =>
        [.. ComponentList.Where(c => !c.IsDestroyed).OfType<T>()];

    /// <summary>The first <typeparamref name="T"/> on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in SelfAndDescendants())
        {
            if (!includeInactive && !o.ActiveInHierarchy)
            {
                continue;
            }
            var c = o.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        [.. SelfAndDescendants().Where(o => includeInactive || o.ActiveInHierarchy).SelectMany(o => o.GetComponents<T>())];

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o._parent)
        {
            var c = o.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }
        return null;
    }

    // ---- transform ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkWorldDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkWorldDirty();
        }
    }

    /// <summary>Degrees counter-clockwise about z.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            MarkWorldDirty();
        }
    }

    /// <summary>World position; z is the sum of the local z values down the tree.</summary>
    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return new Vector3(_world.Tx, _world.Ty, _worldZ);
        }
        set
        {
            if (_parent == null)
            {
                LocalPosition = value;
                return;
            }
            var inverse = _parent.WorldTransform.Inverse();
            var local = inverse.Apply(new Vector2(value.X, value.Y));
            LocalPosition = new Vector3(local, value.Z - _parent.Position.Z);
        }
    }

    /// <summary>World rotation in degrees.</summary>
    public float Rotation
    {
        get => (_parent?.Rotation ?? 0) + _localRotation;
        set => LocalRotation = value - (_parent?.Rotation ?? 0);
    }

    /// <summary>World scale, approximated as the product of the local scales.</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    /// <summary>Local to world, in the x-y plane.</summary>
    public Affine2D WorldTransform
    {
        get
        {
            UpdateWorld();
            return _world;
        }
    }

    public Vector2 TransformPoint(Vector2 local) => WorldTransform.Apply(local);

    public Vector2 InverseTransformPoint(Vector2 world) => WorldTransform.Inverse().Apply(world);

    private void MarkWorldDirty()
    {
        if (_worldDirty)
        {
            return;
        }
        _worldDirty = true;
        foreach (var child in ChildList)
        {
            child.MarkWorldDirty();
        }
    }

    private void UpdateWorld()
    {
        if (!_worldDirty)
        {
            return;
        }
        var local = Affine2D.FromTrs(_localPosition.X, _localPosition.Y, _localRotation, _localScale.X, _localScale.Y);
        if (_parent == null)
        {
            _world = local;
            _worldZ = _localPosition.Z;
        }
        else
        {
            _world = _parent.WorldTransform.Then(local);
            _worldZ = _parent.Position.Z + _localPosition.Z;
        }
        _worldDirty = false;
    }

    internal void SetActiveSelfRaw(bool active) => _activeSelf = active;

    internal void ClearParentRaw() => _parent = null;

    internal void SetChildRaw(SceneObject child)
    {
        child._parent = this;
        ChildList.Add(child);
        child.MarkWorldDirty();
    }

    internal void CopyTransformFrom(SceneObject other)
    {
        _localPosition = other._localPosition;
        _localScale = other._localScale;
        _localRotation = other._localRotation;
        MarkWorldDirty();
    }
}
