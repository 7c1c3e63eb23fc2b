using System.Reflection;

namespace Dunhallow.Engine;

/// <summary>
/// One call stored as data in a layout template: on object <see cref="Target"/>, either a method of the object
/// itself (<see cref="ComponentType"/> null: "SetActive" with a bool) or a method of its component
/// <see cref="ComponentType"/>, with no argument or one fixed <see cref="Argument"/> (bool, number, string, an object
/// or component). With no fixed argument, a method of one parameter receives the event's value.
/// </summary>
public sealed class PersistentCall
{
    public PersistentCall(SceneObject target, string? componentType, string method, object? argument = null, bool hasArgument = false)
    {
        Target = target;
        ComponentType = componentType;
        Method = method;
        Argument = argument;
        HasArgument = hasArgument;
    }

    public SceneObject Target { get; }

    public string? ComponentType { get; }

    public string Method { get; }

    public object? Argument { get; }

    public bool HasArgument { get; }

    public override string ToString() => $"{Target.Name}/{ComponentType ?? "SceneObject"}.{Method}";

    /// <summary>Null when the call can be made on its target, else the reason.</summary>
    public string? Check(Type? valueType = null)
    {
        var receiver = Receiver(out var problem);
        if (receiver == null)
        {
            return problem;
        }
        return FindMethod(receiver.GetType(), valueType) == null
            ? $"{receiver.GetType().Name} has no public method {Method} taking {(HasArgument ? ArgumentTypeName : valueType?.Name ?? "no argument")}"
            : null;
    }

    private string ArgumentTypeName => Argument?.GetType().Name ?? "null";

    /// <summary>Makes the call; <paramref name="value"/> is the event's value for a call without a fixed argument.</summary>
    public void Invoke(object? value = null, Type? valueType = null)
    {
        if (!SceneObject.Exists(Target))
        {
            return;
        }
        var receiver = Receiver(out var problem) ?? throw new InvalidOperationException($"Call {this}: {problem}.");
        var method = FindMethod(receiver.GetType(), valueType)
            ?? throw new InvalidOperationException($"Call {this}: no matching public method.");
        var parameters = method.GetParameters();
        object?[] args = parameters.Length == 0 ? [] : [Convert(HasArgument ? Argument : value, parameters[0].ParameterType)];
        method.Invoke(receiver, args);
    }

    private object? Receiver(out string? problem)
    {
        problem = null;
        if (ComponentType == null)
        {
            return Target;
        }
        var type = ComponentTypes.Find(ComponentType, out problem);
        if (type == null)
        {
            return null;
        }
        var component = Target.GetComponent(type);
        if (component == null)
        {
            problem = $"\"{Target.HierarchyPath}\" has no {ComponentType}";
        }
        return component;
    }

    private MethodInfo? FindMethod(Type type, Type? valueType)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != Method)
            {
                continue;
            }
            var ps = m.GetParameters();
            if (HasArgument)
            {
                if (ps.Length == 1 && Accepts(ps[0].ParameterType, Argument))
                {
                    return m;
                }
            }
            else if (ps.Length == 0 || (ps.Length == 1 && valueType != null && ps[0].ParameterType.IsAssignableFrom(valueType)))
            {
                return m;
            }
        }
        return null;
    }

    private static bool Accepts(Type parameter, object? argument) => argument switch
    {
        null => !parameter.IsValueType,
        double => parameter.IsPrimitive && parameter != typeof(bool) && parameter != typeof(char),
        _ => parameter.IsInstanceOfType(argument),
    };

    private static object? Convert(object? value, Type type) =>
        value is double d && type != typeof(double) ? System.Convert.ChangeType(d, type, System.Globalization.CultureInfo.InvariantCulture) : value;

    internal PersistentCall Remapped(Func<SceneObject, SceneObject> map) =>
        new(map(Target), ComponentType, Method, Argument is SceneObject o ? map(o) : Argument, HasArgument);
}

/// <summary>
/// An event with persistent calls (from a layout template) and code listeners. <see cref="Invoke"/> makes the
/// persistent calls first, then the listeners, in the order they were added. <see cref="RemoveAllListeners"/>
/// removes the code listeners only. A call or listener that throws is logged and the rest still run.
/// The UI's buttons hold one (their click event); a template writes it as a list of calls (see content/README.md).
/// </summary>
public class PersistentEvent
{
    private readonly List<Action> _listeners = [];

    public List<PersistentCall> PersistentCalls { get; } = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var call in PersistentCalls.ToArray())
        {
            Safe(() => call.Invoke(), call.ToString());
        }
        foreach (var listener in _listeners.ToArray())
        {
            Safe(listener, "listener");
        }
    }

    internal void InvokeListenersOnly()
    {
        foreach (var listener in _listeners.ToArray())
        {
            Safe(listener, "listener");
        }
    }

    internal static void Safe(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
            Log.Error($"Event call {what} failed: {inner.Message}", inner);
        }
    }

    /// <summary>The value type passed to persistent calls without a fixed argument (none here).</summary>
    public virtual Type? ValueType => null;

    internal virtual PersistentEvent CloneRemapped(Func<SceneObject, SceneObject> map)
    {
        var copy = (PersistentEvent)Activator.CreateInstance(GetType())!;
        copy.PersistentCalls.AddRange(PersistentCalls.Select(c => c.Remapped(map)));
        return copy;
    }
}

/// <summary>An event that carries a value (toggles, sliders, scroll positions, input text).</summary>
public class PersistentEvent<T> : PersistentEvent
{
    private readonly List<Action<T>> _valueListeners = [];

    public override Type? ValueType => typeof(T);

    public void AddListener(Action<T> listener) => _valueListeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _valueListeners.Remove(listener);

    public new void RemoveAllListeners()
    {
        base.RemoveAllListeners();
        _valueListeners.Clear();
    }

    public new int ListenerCount => base.ListenerCount + _valueListeners.Count;

    public void Invoke(T value)
    {
        foreach (var call in PersistentCalls.ToArray())
        {
            Safe(() => call.Invoke(value, typeof(T)), call.ToString());
        }
        foreach (var listener in _valueListeners.ToArray())
        {
            Safe(() => listener(value), "listener");
        }
        base.InvokeListenersOnly();
    }
}
