/*
 * Copies a component in two steps tied together by a map from originals to their copies. NewCopy
 * makes the bare instance; CopyState then fills it, passing member values through Remap, which
 * looks references up in the map. The map must already hold the whole copied tree when CopyState
 * runs, because a reference without an entry keeps pointing at the original. MembersOf chooses the
 * members by reflection and caches them per type.
 */
using System.Collections;
using System.Reflection;

namespace Dunhallow.Engine;

/// <summary>
/// Copies components for <see cref="Scene.Instantiate(SceneObject, SceneObject?)"/>: a copy is a new instance (its
/// field initialisers run, so private working state starts fresh) that receives the original's public fields and
/// public settable properties; references to objects and components inside the copied tree point to their copies,
/// lists and arrays are copied, and events get the original's template calls (not its code listeners).
/// </summary>
internal static class ObjectCloner
{
    private static readonly Dictionary<Type, (FieldInfo[] Fields, PropertyInfo[] Properties, PropertyInfo[] Events)> Cache = [];
    private static readonly Lock CacheGate = new();

    public static Component NewCopy(Component source)
    {
        // The concrete type needs a public parameterless constructor; CreateInstance throws
        // without one.
        var copy = (Component?)Activator.CreateInstance(source.GetType())
            ?? throw new InvalidOperationException($"Cannot create {source.GetType().FullName}.");
        // MembersOf leaves out what Component declares, so the enabled flag is carried over here,
        // without running enable or disable callbacks.
        copy.SetEnabledRaw(source.Enabled);
        return copy;
    }

    public static void CopyState(Component source, Component copy, Dictionary<object, object> map)
    {
        var (fields, properties, events) = MembersOf(source.GetType());
        foreach (var f in fields)
        {
            f.SetValue(copy, Remap(f.GetValue(source), map));
        }
        foreach (var p in properties)
        {
            p.SetValue(copy, Remap(p.GetValue(source), map));
        }
        foreach (var p in events)
        {
            // These properties have no setter, so the copy keeps its own event object and only the
            // calls inside are replaced. If both sides returned the same object, clearing it would
            // also empty the source, hence the reference check.
            if (p.GetValue(source) is PersistentEvent from && p.GetValue(copy) is PersistentEvent to && !ReferenceEquals(from, to))
            {
                to.PersistentCalls.Clear();
                to.PersistentCalls.AddRange(from.PersistentCalls.Select(c => c.Remapped(o => (SceneObject)Remap(o, map)!)));
            }
        }
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Component:
                // A reference to a child inside the copied tree becomes the child's copy; one to
                // an object outside it stays shared.
                return map.TryGetValue(value, out var m) ? m : value;
            case PersistentEvent e:
                return e.CloneRemapped(o => (SceneObject)Remap(o, map)!);
            case Array array:
                var newArray = (Array)array.Clone();
                // Clone is shallow: enough for an int[], while a SceneObject[] still needs each
                // element remapped.
                if (!array.GetType().GetElementType()!.IsValueType)
                {
                    for (var i = 0; i < newArray.Length; i++)
                    {
                        newArray.SetValue(Remap(newArray.GetValue(i), map), i);
                    }
                }
                return newArray;
            // Matches List<T> itself only; a class derived from it falls to the default case and
            // is shared.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var newList = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list)
                {
                    newList.Add(Remap(item, map));
                }
                return newList;
            default:
                return value;
        }
    }

    private static (FieldInfo[], PropertyInfo[], PropertyInfo[]) MembersOf(Type type)
    {
        lock (CacheGate)
        {
            if (Cache.TryGetValue(type, out var cached))
            {
                return cached;
            }
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
            var fields = type.GetFields(flags).Where(f => !f.IsInitOnly && f.DeclaringType != typeof(Component)).ToArray();
            // Indexers are skipped because CopyState reads and writes properties without index
            // arguments.
            var all = type.GetProperties(flags).Where(p => p.DeclaringType != typeof(Component) && p.GetIndexParameters().Length == 0).ToArray();
            var properties = all.Where(p => p.CanRead && p.CanWrite && p.GetMethod!.IsPublic && p.SetMethod!.IsPublic).ToArray();
            var events = all.Where(p => p.CanRead && !p.CanWrite && typeof(PersistentEvent).IsAssignableFrom(p.PropertyType)).ToArray();
            var result = (fields, properties, events);
            Cache[type] = result;
            return result;
        }
    }
}
