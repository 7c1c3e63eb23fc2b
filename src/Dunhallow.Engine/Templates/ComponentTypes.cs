using System.Reflection;

namespace Dunhallow.Engine;

/// <summary>Finds component classes by name in the loaded assemblies, so game and UI components need no registration.</summary>
public static class ComponentTypes
{
    private static readonly Lock Gate = new();
    private static Dictionary<string, List<Type>>? _byName;

    // Not under Gate: an assembly loading on another thread while Map() runs GetTypes would otherwise deadlock.
    static ComponentTypes() => AppDomain.CurrentDomain.AssemblyLoad += (_, _) => Volatile.Write(ref _byName, null);

    /// <summary>
    /// The component type named <paramref name="name"/> (full name, or simple name when only one type has it);
    /// null with the reason otherwise.
    /// </summary>
    public static Type? Find(string name, out string? problem)
    {
        problem = null;
        var map = Map();
        if (!map.TryGetValue(name, out var types) || types.Count == 0)
        {
            problem = $"no component class named \"{name}\" is loaded";
            return null;
        }
        if (types.Count > 1)
        {
            problem = $"the component name \"{name}\" is ambiguous: {string.Join(", ", types.Select(t => t.FullName))}";
            return null;
        }
        return types[0];
    }

    private static Dictionary<string, List<Type>> Map()
    {
        lock (Gate)
        {
            if (_byName != null)
            {
                return _byName;
            }
            var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (assembly.IsDynamic)
                {
                    continue;
                }
                Type[] types;
                try
                {
                    types = assembly.GetTypes();
                }
                catch (ReflectionTypeLoadException e)
                {
                    types = [.. e.Types.Where(t => t != null).Cast<Type>()];
                }
                foreach (var t in types)
                {
                    if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t.IsGenericTypeDefinition)
                    {
                        continue;
                    }
                    Add(map, t.Name, t);
                    if (t.FullName != null && t.FullName != t.Name)
                    {
                        Add(map, t.FullName, t);
                    }
                }
            }
            _byName = map;
            return map;
        }
    }

    private static void Add(Dictionary<string, List<Type>> map, string key, Type t)
    {
        if (!map.TryGetValue(key, out var list))
        {
            map[key] = list = [];
        }
        if (!list.Contains(t))
        {
            list.Add(t);
        }
    }
}
