using System.Reflection;
using Dunhallow.Engine;

namespace Dunhallow.Game.Tests.Data;

/// <summary>
/// Instantiates every layout template of the content pack without waking it and checks that every component
/// field that a template must bind (a scene object or a component, declared not nullable) is set. The
/// templates' references into the main scene ("/Manage/...") resolve against the main scene's template, also
/// asleep. Reports every problem at once.
/// </summary>
public class TemplateLintTests
{
    private static readonly NullabilityInfoContext Nullability = new();

    /// <summary>Not-nullable fields that code sets, not the template.</summary>
    private static readonly HashSet<(Type, string)> SetByCode = [(typeof(BattleFighter), nameof(BattleFighter.Bt))];

    [Fact]
    public void EveryTemplateInstantiatesWithEveryRequiredFieldBound()
    {
        // The game's component classes must be loaded before the templates name them.
        Assert.NotNull(typeof(Manage).Assembly);
        string root = ContentAssetStore.FindContentRoot(AppContext.BaseDirectory)
            ?? throw new DirectoryNotFoundException("content/ not found above " + AppContext.BaseDirectory);
        var keys = Directory.EnumerateFiles(root, "*.castwork", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Order(StringComparer.Ordinal)
            .ToList();
        var scene = new Scene(new FrameClock(1f / 60f), assets: new ContentAssetStore(root));
        var loads = keys.ToDictionary(k => k, k => scene.Assets.Load<LayoutTemplate>(k));
        for (int i = 0; i < 400 && loads.Values.Any(l => !l.IsDone); i++)
        {
            scene.StepFrames(1);
            Thread.Sleep(5);
        }

        var problems = new List<string>();
        var asleep = scene.CreateObject("asleep");
        asleep.SetActive(false);
        var main = Instantiate(StarConfig.MainSceneKey);
        if (main is not null)
        {
            // As the start-up names it, so that "/Manage" finds it; it stays asleep at the root.
            main.Name = loads[StarConfig.MainSceneKey].Result!.Root.Name;
            main.SetActive(false);
            main.SetParent(null);
        }
        foreach (var key in keys.Where(k => k != StarConfig.MainSceneKey))
        {
            Instantiate(key);
        }
        Assert.True(keys.Count > 40, "templates found: " + keys.Count);
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));

        SceneObject? Instantiate(string key)
        {
            var load = loads[key];
            if (!load.Succeeded || load.Result is null)
            {
                problems.Add($"{key}: {load.Error}");
                return null;
            }
            SceneObject made;
            try
            {
                made = scene.Instantiate(load.Result, asleep);
            }
            catch (TemplateException e)
            {
                problems.Add(e.Message);
                return null;
            }
            foreach (var o in made.SelfAndDescendants())
            {
                foreach (var c in o.GetComponents<Component>())
                {
                    problems.AddRange(Unbound(c).Select(f => $"{key}, path \"{o.HierarchyPath}\", type {c.GetType().Name}: required field {f} is not bound"));
                }
            }
            return made;
        }
    }

    /// <summary>The not-nullable scene-object and component fields of a game component that hold nothing.</summary>
    private static IEnumerable<string> Unbound(Component c)
    {
        var type = c.GetType();
        if (type.Assembly != typeof(Manage).Assembly)
        {
            yield break;
        }
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if ((typeof(SceneObject).IsAssignableFrom(f.FieldType) || typeof(Component).IsAssignableFrom(f.FieldType))
                && !SetByCode.Contains((f.DeclaringType!, f.Name))
                && Nullability.Create(f).WriteState == NullabilityState.NotNull
                && f.GetValue(c) is null)
            {
                yield return f.Name;
            }
        }
    }
}
