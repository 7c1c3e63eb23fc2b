/*
 * Exercises LayoutTemplate.Parse and Scene.Instantiate on small JSON layouts. Parse takes the
 * template key, the JSON and an asset resolver; Instantiate then creates the objects, binds
 * component fields and runs Awake. The component classes here only supply bindable fields:
 * references, a sprite, a list, a colour, vectors, nullable values and a PersistentEvent. The
 * failure tests follow the same two phases: malformed JSON, unknown types or fields and unresolved
 * assets must fail in Parse, while bad references, wrongly typed values and unset required fields
 * must fail in Instantiate. In both phases the error is a TemplateException whose message contains
 * the key.
 */
using Microsoft.Xna.Framework;

namespace Dunhallow.Engine.Tests;

/// <summary>
/// The reference fields are nullable, so a test can bind just one of them and leave the others
/// unset without failing the required-field check.
/// </summary>
public sealed class TplScreen : Component
{
    public SceneObject? Back;
    public TplCounter? Counter;
    public Sprite? Icon;
    public List<int> Values = [];
    public Color Tint;
    public Vector3 Offset;
    public Vector2? Size;
    /// <summary>
    /// Starts non-null so that the test can tell a JSON null that was written from a field that was
    /// skipped.
    /// </summary>
    public Vector2? NoSize = Vector2.One;
    public float Speed;
    public PersistentEvent OnClick = new();
    public bool AwakeSawBack;

    /// <summary>
    /// Captures the binding state at Awake time; checking Back after Instantiate could not show
    /// which came first.
    /// </summary>
    protected internal override void Awake() => AwakeSawBack = Back != null;
}

/// <summary>
/// Counterpart of TplScreen for required fields. The null! initialisers only quiet the compiler, so
/// Back and Icon really are null until a template sets them; Optional is declared nullable and may
/// stay unset.
/// </summary>
public sealed class TplRequired : Component
{
    public SceneObject Back = null!;
    public Sprite Icon = null!;
    public TplCounter? Optional;
}

public sealed class TplCounter : Component
{
    public int Count;
    public string Last = "";

    public void Add() => Count++;

    public void Say(string s) => Last = s;

    public void AddMany(int n) => Count += n;
}

public class TemplateTests
{
    /// <summary>
    /// Serves as a label only, since the JSON is passed in as a string; the failure tests look for
    /// it in the messages.
    /// </summary>
    private const string Key = "Assets/GameData/LoadCastwork/Test.castwork";

    /// <summary>
    /// One shared instance, so a test can check by reference that the resolver's own sprite reached
    /// the field.
    /// </summary>
    private static readonly Sprite Icon = Sprite.FromTexture("icon", SpriteTexture.Solid(2, 2, Color.White));

    /// <summary>
    /// Knows a single key and ignores the requested type. The FileNotFoundException for other keys
    /// must reach the caller of Parse as a TemplateException.
    /// </summary>
    private static object Assets(string key, Type type) =>
        key == "Assets/Sprite/icon.png" ? Icon : throw new FileNotFoundException($"no asset \"{key}\"");

    /// <summary>
    /// Reference paths start below the root object, so the Back object is "Panel/Back" and not
    /// "Screen/Panel/Back". The root's component refers to children declared after it, which means
    /// references can be resolved only once the whole tree exists. The last event entry has no
    /// component and calls SetActive on the object itself.
    /// </summary>
    private const string Good = """
        {
          "root": {
            "name": "Screen",
            "layer": 5,
            "components": [
              {"type": "TplScreen", "fields": {
                "Back": {"ref": "Panel/Back"},
                "Counter": {"ref": "Panel"},
                "Icon": {"asset": "Assets/Sprite/icon.png"},
                "Values": [1, 2, 3],
                "Tint": "#FF000080",
                "Offset": [1, 2],
                "Size": [3, 4],
                "NoSize": null,
                "Speed": 1.5,
                "OnClick": [
                  {"target": "Panel", "component": "TplCounter", "method": "Add"},
                  {"target": "Panel", "component": "TplCounter", "method": "AddMany", "arg": 10},
                  {"target": "Panel", "component": "TplCounter", "method": "Say", "arg": "hi"},
                  {"target": "Panel/Back", "method": "SetActive", "arg": false}
                ]}}
            ],
            "children": [
              {"name": "Panel", "position": [0, 60, 0], "components": [{"type": "Dunhallow.Engine.Tests.TplCounter"}],
               "children": [{"name": "Back", "active": false, "tag": "Click"}]}
            ]
          }
        }
        """;

    [Fact]
    public void InstantiatingBindsPathsAssetsValuesAndButtonCalls()
    {
        var template = LayoutTemplate.Parse(Key, Good, Assets);
        var scene = TestScene.Create();
        var parent = scene.CreateObject("LoadCanvas");
        var root = scene.Instantiate(template, parent);

        Assert.Equal("Screen(Clone)", root.Name);
        Assert.Equal(5, root.Layer);
        var screen = root.GetComponent<TplScreen>()!;
        var back = root.Find("Panel/Back")!;
        Assert.True(screen.AwakeSawBack); // fields are bound before Awake
        Assert.Same(back, screen.Back);
        Assert.False(back.ActiveSelf);
        Assert.Equal("Click", back.Tag);
        Assert.Same(root.Find("Panel")!.GetComponent<TplCounter>(), screen.Counter);
        Assert.Equal(new Vector3(0, 60, 0), root.Find("Panel")!.LocalPosition);
        Assert.Same(Icon, screen.Icon);
        Assert.Equal([1, 2, 3], screen.Values);
        // The colour string is RRGGBBAA: the trailing 80 is hexadecimal for an alpha of 128.
        Assert.Equal(new Color(255, 0, 0, 128), screen.Tint);
        // Two numbers are enough for a Vector3; Z stays 0.
        Assert.Equal(new Vector3(1, 2, 0), screen.Offset);
        Assert.Equal(new Vector2(3, 4), screen.Size);
        Assert.Null(screen.NoSize);
        Assert.Equal(1.5f, screen.Speed);

        // Back starts inactive, so it is switched on first; otherwise the template's
        // SetActive(false) call would leave no visible trace.
        back.SetActive(true);
        var codeCalls = 0;
        screen.OnClick.AddListener(() => codeCalls++);
        screen.OnClick.Invoke();
        // Add gives 1 and AddMany adds its bound argument 10, which makes 11.
        Assert.Equal(11, screen.Counter!.Count);
        Assert.Equal("hi", screen.Counter.Last);
        Assert.False(back.ActiveSelf);
        Assert.Equal(1, codeCalls);

        screen.OnClick.RemoveAllListeners(); // code listeners only: the template's calls stay
        screen.OnClick.Invoke();
        // The second Invoke adds another 11 to the counter, while codeCalls stays at 1 because its
        // listener is gone.
        Assert.Equal((22, 1), (screen.Counter.Count, codeCalls));

        // A second copy has its own objects.
        var second = scene.Instantiate(template, parent).GetComponent<TplScreen>()!;
        Assert.NotSame(screen.Back, second.Back);
    }

    /// <summary>
    /// Each row puts one bad field into an otherwise valid layout: a path that leads nowhere, an
    /// object lacking the component, text for a number, an unknown method and an argument of the
    /// wrong type.
    /// </summary>
    [Theory]
    [InlineData("\"Back\": {\"ref\": \"Panel/Gone\"}", "path \"(root)\"", "TplScreen", "Panel/Gone")]
    [InlineData("\"Counter\": {\"ref\": \"Panel/Back\"}", "TplScreen", "Counter", "has no TplCounter")]
    [InlineData("\"Speed\": \"fast\"", "TplScreen", "Speed", "not a Single")]
    [InlineData("\"OnClick\": [{\"target\": \"Panel\", \"component\": \"TplCounter\", \"method\": \"Nope\"}]", "TplScreen", "OnClick", "Nope")]
    [InlineData("\"OnClick\": [{\"target\": \"Panel\", \"component\": \"TplCounter\", \"method\": \"AddMany\", \"arg\": \"x\"}]", "TplScreen", "OnClick", "AddMany")]
    public void BindingErrorsNameTemplatePathAndType(string field, string part1, string part2, string part3)
    {
        // With three dollar signs only triple braces interpolate, so the single and double braces
        // of the JSON stay literal.
        var json = $$$"""
            {"root": {"name": "Screen", "components": [{"type": "TplScreen", "fields": { {{{field}}} }}],
              "children": [{"name": "Panel", "components": [{"type": "TplCounter"}], "children": [{"name": "Back"}]}]}}
            """;
        // Parse stands outside Assert.Throws on purpose: these layouts must load, and fail only
        // when instantiated.
        var template = LayoutTemplate.Parse(Key, json, Assets);
        var scene = TestScene.Create();
        var e = Assert.Throws<TemplateException>(() => scene.Instantiate(template));
        foreach (var part in new[] { Key, part1, part2, part3 })
        {
            Assert.Contains(part, e.Message);
        }
        Assert.Empty(scene.Roots); // nothing half-built is left in the scene
    }

    /// <summary>
    /// With nothing set, Back is the field reported, ahead of Icon. Setting Icon and Optional still
    /// leaves Back missing, setting Back alone moves the error to Icon, and the row with null is
    /// the complete, working case.
    /// </summary>
    [Theory]
    [InlineData("", "Back")]
    [InlineData("\"Optional\": {\"ref\": \"Panel\"}, \"Icon\": {\"asset\": \"Assets/Sprite/icon.png\"}", "Back")]
    [InlineData("\"Back\": {\"ref\": \"Panel/Back\"}", "Icon")]
    [InlineData("\"Back\": {\"ref\": \"Panel/Back\"}, \"Icon\": {\"asset\": \"Assets/Sprite/icon.png\"}", null)]
    public void ANotNullableObjectFieldLeftUnsetFailsNamingTheField(string fields, string? missing)
    {
        // TplRequired sits on the nested Box, so the message must give "Panel/Box", yet its own
        // references are still resolved from the template root: "Panel/Back", not "../Back".
        var json = $$$"""
            {"root": {"name": "Screen", "children": [{"name": "Panel", "components": [{"type": "TplCounter"}], "children": [
              {"name": "Back"}, {"name": "Box", "components": [{"type": "TplRequired", "fields": { {{{fields}}} }}]}]}]}}
            """;
        var template = LayoutTemplate.Parse(Key, json, Assets);
        var scene = TestScene.Create();
        if (missing is null)
        {
            Assert.Equal("Back", scene.Instantiate(template).Find("Panel/Box")!.GetComponent<TplRequired>()!.Back.Name);
            return;
        }
        var e = Assert.Throws<TemplateException>(() => scene.Instantiate(template));
        foreach (var part in new[] { Key, "path \"Panel/Box\"", "TplRequired", "field " + missing, "required" })
        {
            Assert.Contains(part, e.Message);
        }
    }

    /// <summary>
    /// No scene is created here, because these mistakes must be caught by Parse alone. The first
    /// row also fixes the path format: a child of the root is reported as "Cell", without the
    /// root's name.
    /// </summary>
    [Theory]
    [InlineData("""{"root": {"name": "R", "children": [{"name": "Cell", "components": [{"type": "NoSuchWidget"}]}]}}""", "path \"Cell\"", "NoSuchWidget")]
    [InlineData("""{"root": {"name": "R", "components": [{"type": "TplCounter", "fields": {"Missing": 1}}]}}""", "TplCounter", "Missing")]
    [InlineData("""{"root": {"name": "R", "components": [{"type": "TplScreen", "fields": {"Icon": {"asset": "Assets/none.png"}}}]}}""", "TplScreen", "Assets/none.png")]
    [InlineData("""{"name": "no root"}""", "root", "")]
    [InlineData("""{"root": """, "JSON", "")]
    public void LoadErrorsNameTemplatePathAndType(string json, string part1, string part2)
    {
        var e = Assert.Throws<TemplateException>(() => LayoutTemplate.Parse(Key, json, Assets));
        Assert.Contains(Key, e.Message);
        Assert.Contains(part1, e.Message);
        Assert.Contains(part2, e.Message);
    }

    /// <summary>
    /// A leading slash makes a path start at the scene's root objects instead of the template's
    /// root. Manage is created before Instantiate so that both the field and the event target can
    /// find it.
    /// </summary>
    [Fact]
    public void ScenePathsReachObjectsOutsideTheTemplate()
    {
        var scene = TestScene.Create();
        var manage = scene.CreateObject("Manage");
        manage.AddComponent<TplCounter>();
        var template = LayoutTemplate.Parse(Key, """
            {"root": {"name": "Back", "components": [{"type": "TplScreen", "fields": {
              "Counter": {"ref": "/Manage"},
              "OnClick": [{"target": "/Manage", "component": "TplCounter", "method": "Add"}]}}]}}
            """, Assets);
        var screen = scene.Instantiate(template).GetComponent<TplScreen>()!;
        screen.OnClick.Invoke();
        Assert.Equal(1, manage.GetComponent<TplCounter>()!.Count);
    }
}
