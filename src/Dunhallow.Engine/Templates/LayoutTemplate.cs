/*
 * Reads layout templates from JSON and later turns the stored JSON into values on live components.
 * LayoutTemplate.Parse walks the tree with ReadNode, which resolves component classes and member
 * names and has CollectAssets load the referenced assets into one dictionary keyed by reference
 * text. The resulting tree keeps field values as raw JSON, because object paths can be resolved
 * only once the scene objects exist. At instantiation FieldBinder.Bind converts that JSON through
 * a Context that carries the template, the object root, the scene and the current position for
 * error messages. Parsing gathers problems and reports them together, while binding stops at the
 * first one.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Microsoft.Xna.Framework;

namespace Dunhallow.Engine;

/// <summary>A layout template failed to load or to instantiate; the message names template, path and type.</summary>
public sealed class TemplateException(string message) : Exception(message);

/// <summary>One object of a template: its own settings, its components and its children.</summary>
public sealed class TemplateNode
{
    /// <summary>
    /// Doubles as the path segment that "ref" and "target" texts use to reach this object; a
    /// missing or null name is read as "".
    /// </summary>
    public string Name { get; init; } = "";

    public bool Active { get; init; } = true;

    public string Tag { get; init; } = "Untagged";

    public int Layer { get; init; }

    public Vector3 Position { get; init; }

    public Vector3 Scale { get; init; } = Vector3.One;

    public float Rotation { get; init; }

    public List<TemplateComponent> Components { get; } = [];

    public List<TemplateNode> Children { get; } = [];
}

/// <summary>One component of a template object: its class and the JSON of its fields.</summary>
public sealed class TemplateComponent
{
    public required Type Type { get; init; }

    public bool Enabled { get; init; } = true;

    /// <summary>
    /// Keys are exact, case-sensitive member names that FieldBinder.FindMember has already accepted
    /// for Type. The values are clones, so they stay readable after the parsed document is
    /// disposed.
    /// </summary>
    public Dictionary<string, JsonElement> Fields { get; } = new(StringComparer.Ordinal);
}

/// <summary>
/// A tree of scene objects with components, read from a ".castwork" file (format in content/README.md).
/// <see cref="Scene.Instantiate(LayoutTemplate, SceneObject?)"/> builds a copy: objects and components are created,
/// fields set (object paths bound, assets filled in), then Awake and OnEnable run for the active part.
/// </summary>
public sealed class LayoutTemplate
{
    internal LayoutTemplate(string key, string name, TemplateNode root, Dictionary<string, object> assets)
    {
        Key = key;
        Name = name;
        Root = root;
        Assets = assets;
    }

    /// <summary>The asset key it was loaded from.</summary>
    public string Key { get; }

    /// <summary>The asset name (file name without ".castwork").</summary>
    public string Name { get; }

    public TemplateNode Root { get; }

    /// <summary>Assets the fields refer to, by reference text ("key" or "key#sprite").</summary>
    internal Dictionary<string, object> Assets { get; }

    /// <summary>
    /// Reads a template. Component classes are resolved here; <paramref name="loadAsset"/> gives the assets that
    /// fields refer to (by key and type). Problems are reported as one <see cref="TemplateException"/>.
    /// </summary>
    public static LayoutTemplate Parse(string key, string json, Func<string, Type, object> loadAsset)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new TemplateException($"Template \"{key}\": not valid JSON: {e.Message}");
        }
        // Elements of a JsonDocument become unusable once it is disposed, so whatever the template
        // keeps must be copied out inside this block. ReadNode does that by cloning each field
        // value.
        using (doc)
        {
            var rootElement = doc.RootElement;
            if (rootElement.ValueKind != JsonValueKind.Object || !rootElement.TryGetProperty("root", out var rootNode))
            {
                throw new TemplateException($"Template \"{key}\": the file must be an object with a \"root\" object.");
            }
            // Shared by the whole recursive walk, so one load can report several unknown types,
            // unknown members and failed assets instead of only the first.
            var problems = new List<string>();
            var assets = new Dictionary<string, object>(StringComparer.Ordinal);
            // The root gets the path "", and its own name never enters a path. A grandchild is
            // therefore "Panel/Title", relative to the root, which is also the form in which
            // Context.ResolvePath looks up relative references.
            var root = ReadNode(key, rootNode, "", problems, assets, loadAsset, isRoot: true);
            // No template is returned if even one problem was noted, so code that binds later can
            // rely on the stored types and member names being resolved.
            if (problems.Count > 0)
            {
                throw new TemplateException(string.Join(Environment.NewLine, problems));
            }
            return new LayoutTemplate(key, AssetKey.NameOf(key), root, assets);
        }
    }

    /// <summary>
    /// Builds one node and recurses into its children, adding to the shared problems and assets as
    /// it goes. The path serves only for messages and for composing the children's paths; isRoot
    /// changes just how the path is shown.
    /// </summary>
    private static TemplateNode ReadNode(string key, JsonElement e, string path, List<string> problems,
        Dictionary<string, object> assets, Func<string, Type, object> loadAsset, bool isRoot = false)
    {
        var name = e.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "";
        var here = isRoot ? "(root)" : path;
        // Absent settings take the same defaults as TemplateNode itself. "active" is written as
        // "not present, or true", so that leaving it out means active.
        var node = new TemplateNode
        {
            Name = name,
            Active = !e.TryGetProperty("active", out var a) || a.GetBoolean(),
            Tag = e.TryGetProperty("tag", out var t) ? t.GetString() ?? "Untagged" : "Untagged",
            Layer = e.TryGetProperty("layer", out var l) ? l.GetInt32() : 0,
            Position = e.TryGetProperty("position", out var p) ? ReadVector3(p, Vector3.Zero) : Vector3.Zero,
            Scale = e.TryGetProperty("scale", out var s) ? ReadVector3(s, Vector3.One) : Vector3.One,
            Rotation = e.TryGetProperty("rotation", out var r) ? r.GetSingle() : 0f,
        };
        if (e.TryGetProperty("components", out var comps))
        {
            foreach (var c in comps.EnumerateArray())
            {
                var typeName = c.TryGetProperty("type", out var tn) ? tn.GetString() ?? "" : "";
                // Yields null for an unknown name and also for a simple name shared by several
                // classes; the full name settles the second case.
                var type = ComponentTypes.Find(typeName, out var problem);
                if (type == null)
                {
                    // The component is skipped but the walk goes on, so its fields are not checked
                    // until its type can be resolved.
                    problems.Add($"Template \"{key}\", path \"{here}\", type \"{typeName}\": {problem}.");
                    continue;
                }
                var tc = new TemplateComponent
                {
                    Type = type,
                    Enabled = !c.TryGetProperty("enabled", out var en) || en.GetBoolean(),
                };
                if (c.TryGetProperty("fields", out var fields))
                {
                    foreach (var f in fields.EnumerateObject())
                    {
                        // Uses the same lookup as Bind, which is why Bind can take the member to
                        // exist. If the two lookups diverged, Bind would meet a null member.
                        var member = FieldBinder.FindMember(type, f.Name);
                        if (member == null)
                        {
                            problems.Add($"Template \"{key}\", path \"{here}\", type {type.Name}: no public field or settable property \"{f.Name}\".");
                            continue;
                        }
                        // Clone detaches the value from the document that Parse disposes; storing
                        // f.Value itself would make Bind fail later.
                        tc.Fields[f.Name] = f.Value.Clone();
                        // The member's declared type goes along because it decides which asset
                        // type is requested from the loader.
                        CollectAssets(key, here, type, f.Name, f.Value, problems, assets, loadAsset, FieldBinder.MemberType(member));
                    }
                }
                node.Components.Add(tc);
            }
        }
        if (e.TryGetProperty("children", out var children))
        {
            foreach (var child in children.EnumerateArray())
            {
                var childName = child.TryGetProperty("name", out var cn) ? cn.GetString() ?? "" : "";
                // Direct children of the root get their bare name and deeper ones are joined with
                // a slash: "Panel", then "Panel/Title".
                node.Children.Add(ReadNode(key, child, path.Length == 0 ? childName : path + "/" + childName, problems, assets, loadAsset));
            }
        }
        return node;
    }

    /// <summary>
    /// Loads the assets that one field value refers to, so that Convert later needs only a
    /// dictionary lookup. Arrays are walked item by item; an object counts as a reference only if
    /// it has an "asset" property itself, and other values are ignored.
    /// </summary>
    private static void CollectAssets(string key, string path, Type type, string field, JsonElement value, List<string> problems,
        Dictionary<string, object> assets, Func<string, Type, object> loadAsset, Type memberType)
    {
        if (value.ValueKind == JsonValueKind.Array)
        {
            // For a member of type Sprite[] or List<Sprite> the items are treated as Sprite. Any
            // other member type gives object, which leaves the choice of asset type to the loader.
            var element = FieldBinder.ElementType(memberType) ?? typeof(object);
            foreach (var item in value.EnumerateArray())
            {
                CollectAssets(key, path, type, field, item, problems, assets, loadAsset, element);
            }
            return;
        }
        if (value.ValueKind != JsonValueKind.Object || !value.TryGetProperty("asset", out var assetKey))
        {
            return;
        }
        var k = assetKey.GetString() ?? "";
        var sprite = value.TryGetProperty("sprite", out var sp) ? sp.GetString() : null;
        // The key "ui/main" with the sprite "ok" becomes "ui/main#ok"; without a sprite it stays
        // "ui/main". Convert looks assets up by this text.
        var refText = sprite == null ? k : k + "#" + sprite;
        // A reference already loaded is not loaded again, whatever the type of the later field. A
        // failed load stores nothing, so another field with the same reference tries again and
        // reports its own path.
        if (assets.ContainsKey(refText))
        {
            return;
        }
        try
        {
            if (sprite != null)
            {
                var atlas = (SpriteAtlas)loadAsset(k, typeof(SpriteAtlas));
                // Thrown inside the try on purpose of reaching the catch below, which turns a
                // missing sprite into a problem with path and field, just like a failed load.
                assets[refText] = atlas.GetSprite(sprite)
                    ?? throw new TemplateException($"the atlas has no sprite \"{sprite}\"");
            }
            else
            {
                var assetType = FieldBinder.AssetTypeFor(memberType) ?? typeof(object);
                assets[refText] = loadAsset(k, assetType);
            }
        }
        catch (Exception e)
        {
            // Catching here keeps one bad asset from ending the walk.
            problems.Add($"Template \"{key}\", path \"{path}\", type {type.Name}, field {field}: asset \"{refText}\" could not be loaded: {e.Message}");
        }
    }

    /// <summary>
    /// Missing trailing numbers come from the fallback and extra ones are ignored. The scale [2]
    /// thus becomes (2, 1, 1), while the position [2] becomes (2, 0, 0).
    /// </summary>
    private static Vector3 ReadVector3(JsonElement e, Vector3 fallback)
    {
        var values = e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        return new Vector3(
            values.Length > 0 ? values[0] : fallback.X,
            values.Length > 1 ? values[1] : fallback.Y,
            values.Length > 2 ? values[2] : fallback.Z);
    }
}

/// <summary>Turns template JSON into field values at instantiation.</summary>
internal static class FieldBinder
{
    /// <summary>
    /// IncludeFields lets plain structs and classes with public fields be deserialized, since
    /// System.Text.Json handles only properties by default.
    /// </summary>
    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true, PropertyNameCaseInsensitive = false };

    /// <summary>
    /// Tries a writable public field, then a property with a public setter, then an event or list
    /// property that can be filled without assignment. Null means that a template cannot set the
    /// name. Both ReadNode and Bind depend on this result, so a new kind of member accepted here
    /// needs handling in Bind too.
    /// </summary>
    public static MemberInfo? FindMember(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        var field = type.GetField(name, flags);
        if (field is { IsInitOnly: false })
        {
            return field;
        }
        var property = type.GetProperty(name, flags);
        if (property is { CanWrite: true } && property.SetMethod!.IsPublic)
        {
            return property;
        }
        // Read-only event or list properties are filled in place.
        if (property is { CanRead: true } && (typeof(PersistentEvent).IsAssignableFrom(property.PropertyType) || typeof(IList).IsAssignableFrom(property.PropertyType)))
        {
            return property;
        }
        return null;
    }

    public static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    /// <summary>
    /// Gives int for int[] and Sprite for List&lt;Sprite&gt;. Other types give null, including
    /// IList&lt;T&gt; and classes derived from List&lt;T&gt;, because only the exact generic
    /// definition is compared.
    /// </summary>
    public static Type? ElementType(Type t) =>
        t.IsArray ? t.GetElementType()
        : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0]
        : null;

    /// <summary>
    /// Returns the type itself when it is an asset type, so the result serves both as a test and as
    /// the type to request. The match is exact; a new asset type has to be added here for loading,
    /// conversion and the required-field check to recognise it.
    /// </summary>
    public static Type? AssetTypeFor(Type t) =>
        t == typeof(Sprite) || t == typeof(SpriteAtlas) || t == typeof(LayoutTemplate) || t == typeof(AudioClip) || t == typeof(TextAsset) ? t : null;

    /// <summary>
    /// Carries what conversion needs, plus the position quoted in errors. Bind overwrites
    /// ComponentType and Field as it proceeds, but Path is left to the caller, so one context
    /// serves one binding at a time.
    /// </summary>
    public sealed class Context(LayoutTemplate template, SceneObject root, Scene scene)
    {
        public LayoutTemplate Template { get; } = template;

        public SceneObject Root { get; } = root;

        public Scene Scene { get; } = scene;

        public string Path { get; set; } = "";

        public Type ComponentType { get; set; } = typeof(Component);

        public string Field { get; set; } = "";

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write "throw ctx.Fail(...)"
        /// inside ?? and switch expressions.
        /// </summary>
        public TemplateException Fail(string what) => new(
            $"Template \"{Template.Key}\", path \"{(Path.Length == 0 ? "(root)" : Path)}\", type {ComponentType.Name}, field {Field}: {what}.");

        /// <summary>
        /// A leading slash searches the scene: "/Canvas/Title" looks up "Canvas/Title" there.
        /// Without it, the search starts at the root of the instantiated template. A missing object
        /// throws, so callers never receive null.
        /// </summary>
        public SceneObject ResolvePath(string path)
        {
            SceneObject? target;
            if (path.StartsWith('/'))
            {
                target = Scene.Find(path[1..]);
                if (target == null)
                {
                    throw Fail($"no object at the scene path \"{path}\"");
                }
                return target;
            }
            target = Root.Find(path);
            return target ?? throw Fail($"no object at the path \"{path}\" in the template");
        }
    }

    /// <summary>
    /// Sets the stored fields on one component and then checks the required ones. The objects and
    /// components that the fields refer to must already exist, since references and event calls are
    /// resolved at once. An error leaves the fields handled before it set.
    /// </summary>
    public static void Bind(Component component, TemplateComponent data, Context ctx)
    {
        ctx.ComponentType = component.GetType();
        foreach (var (name, json) in data.Fields)
        {
            ctx.Field = name;
            // The name was accepted by the same FindMember when the template was parsed, hence no
            // null check.
            var member = FindMember(component.GetType(), name)!;
            var type = MemberType(member);
            // Only a property with no setter at all goes this way; CanWrite is also true for a
            // non-public setter, and such a property is assigned below.
            if (member is PropertyInfo { CanWrite: false } readOnly)
            {
                var existing = readOnly.GetValue(component) ?? throw ctx.Fail("the property is null");
                FillInPlace(existing, type, json, ctx);
                continue;
            }
            var value = Convert(json, type, ctx);
            try
            {
                if (member is FieldInfo f)
                {
                    f.SetValue(component, value);
                }
                else
                {
                    ((PropertyInfo)member).SetValue(component, value);
                }
            }
            catch (Exception e) when (e is ArgumentException or TargetInvocationException)
            {
                // Reflection wraps an exception thrown by a property setter in
                // TargetInvocationException, so the inner message is the one that tells the cause.
                throw ctx.Fail($"cannot be set: {(e.InnerException ?? e).Message}");
            }
        }
        // Runs after the loop because a field counts as set whether the template or the
        // component's own initializer gave it a value; only null is refused.
        foreach (var field in RequiredFields(component.GetType()))
        {
            if (field.GetValue(component) is null)
            {
                ctx.Field = field.Name;
                throw ctx.Fail("the field is required (not nullable) but the template does not set it");
            }
        }
    }

    /// <summary>
    /// Caches the reflection and nullability work per component type, so repeated instantiation
    /// pays for it once the first result is stored.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> Required = new();

    /// <summary>
    /// The public fields of a component that hold an object, a component or an asset and are declared not nullable
    /// (and not <see cref="SetByCodeAttribute"/>): a template that instantiates the component has to set them.
    /// </summary>
    public static FieldInfo[] RequiredFields(Type type) => Required.GetOrAdd(type, static t =>
    {
        var nullability = new NullabilityInfoContext();
        // A public field "Sprite Icon" in nullable-aware code is required, but "Sprite? Icon" is
        // not. Code compiled without nullable annotations gives the state Unknown, so its fields
        // are not required either. Properties are not examined.
        return [.. t.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => !f.IsInitOnly && !f.IsDefined(typeof(SetByCodeAttribute), true)
                && (f.FieldType == typeof(SceneObject) || typeof(Component).IsAssignableFrom(f.FieldType) || AssetTypeFor(f.FieldType) != null)
                && nullability.Create(f).WriteState == NullabilityState.NotNull)];
    });

    /// <summary>
    /// Handles members that can be changed but not assigned. Calls are added to those an event
    /// already holds, whereas a list is emptied first, so the template's items replace its
    /// defaults.
    /// </summary>
    private static void FillInPlace(object existing, Type type, JsonElement json, Context ctx)
    {
        if (existing is PersistentEvent ev)
        {
            ev.PersistentCalls.AddRange(ReadCalls(json, ctx, ev.ValueType));
            return;
        }
        if (existing is IList list)
        {
            var element = ElementType(type) ?? typeof(object);
            list.Clear();
            foreach (var item in json.EnumerateArray())
            {
                list.Add(Convert(item, element, ctx));
            }
        }
    }

    /// <summary>
    /// Turns one JSON value into an object of the given type, calling itself for nullable types and
    /// for items. The order matters: references, assets, events and the special value types must be
    /// caught before the general deserializer at the end, which knows nothing of the context.
    /// </summary>
    public static object? Convert(JsonElement json, Type type, Context ctx)
    {
        if (json.ValueKind == JsonValueKind.Null)
        {
            // JSON null gives a value type its default, so an int becomes 0, while int? and
            // reference types become null.
            return type.IsValueType ? Activator.CreateInstance(type) : null;
        }
        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            // Null was dealt with above, so a value for int? can be converted as a plain int;
            // reflection accepts the boxed int for the nullable member.
            return Convert(json, underlying, ctx);
        }
        try
        {
            if (type == typeof(SceneObject))
            {
                return ctx.ResolvePath(RefPath(json, ctx));
            }
            if (typeof(Component).IsAssignableFrom(type))
            {
                var target = ctx.ResolvePath(RefPath(json, ctx));
                // A component reference names only the object; the member's declared type selects
                // the component on it.
                return target.GetComponent(type) ?? throw ctx.Fail($"the object \"{target.HierarchyPath}\" has no {type.Name}");
            }
            // The second condition lets a member of a general type, such as object, hold an asset
            // as well.
            if (AssetTypeFor(type) != null || (json.ValueKind == JsonValueKind.Object && json.TryGetProperty("asset", out _)))
            {
                var k = json.GetProperty("asset").GetString() ?? "";
                // Nothing is loaded here: CollectAssets stored the asset under a text of this
                // form, so a change to the format must be made in both places.
                var refText = json.TryGetProperty("sprite", out var sp) ? k + "#" + sp.GetString() : k;
                return ctx.Template.Assets.TryGetValue(refText, out var asset) ? asset : throw ctx.Fail($"asset \"{refText}\" is missing");
            }
            if (typeof(PersistentEvent).IsAssignableFrom(type))
            {
                var ev = (PersistentEvent)Activator.CreateInstance(type)!;
                ev.PersistentCalls.AddRange(ReadCalls(json, ctx, ev.ValueType));
                return ev;
            }
            if (type == typeof(Vector2))
            {
                var v = Floats(json);
                // Missing numbers count as 0, so [4] becomes (4, 0).
                return new Vector2(v.ElementAtOrDefault(0), v.ElementAtOrDefault(1));
            }
            if (type == typeof(Vector3))
            {
                var v = Floats(json);
                return new Vector3(v.ElementAtOrDefault(0), v.ElementAtOrDefault(1), v.ElementAtOrDefault(2));
            }
            if (type == typeof(Color))
            {
                return ReadColor(json) ?? throw ctx.Fail("a colour is \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] from 0 to 1");
            }
            if (type.IsEnum)
            {
                // Names must match in case; a number is taken as the underlying value.
                return json.ValueKind == JsonValueKind.String
                    ? Enum.Parse(type, json.GetString()!, ignoreCase: false)
                    : Enum.ToObject(type, json.GetInt64());
            }
            if (ElementType(type) is { } element && json.ValueKind == JsonValueKind.Array)
            {
                // Items go through Convert one by one, so a List<Sprite> or an array of components
                // can hold references that the JSON deserializer could not resolve.
                var items = json.EnumerateArray().Select(i => Convert(i, element, ctx)).ToList();
                if (type.IsArray)
                {
                    var array = Array.CreateInstance(element, items.Count);
                    for (var i = 0; i < items.Count; i++)
                    {
                        array.SetValue(items[i], i);
                    }
                    return array;
                }
                var list = (IList)Activator.CreateInstance(type)!;
                foreach (var item in items)
                {
                    list.Add(item);
                }
                return list;
            }
            return json.Deserialize(type, JsonOptions);
        }
        catch (TemplateException)
        {
            // Such an error, perhaps from a nested item, already names its path and field, so it
            // passes on unchanged.
            throw;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException or OverflowException)
        {
            throw ctx.Fail($"the value {json.GetRawText()} is not a {type.Name}: {e.Message}");
        }
    }

    private static string RefPath(JsonElement json, Context ctx) =>
        json.ValueKind == JsonValueKind.Object && json.TryGetProperty("ref", out var r) ? r.GetString() ?? ""
        : throw ctx.Fail("an object reference is written {\"ref\": \"Path/To/Object\"}");

    private static float[] Floats(JsonElement json) => [.. json.EnumerateArray().Select(x => x.GetSingle())];

    /// <summary>
    /// Null means the value has no accepted form; Convert turns that into an error listing the
    /// forms.
    /// </summary>
    private static Color? ReadColor(JsonElement json)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            var s = json.GetString()!.TrimStart('#');
            if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            {
                return null;
            }
            if (s.Length == 6)
            {
                // Six digits have no alpha, so they move up one byte and FF is put in as opaque:
                // "#336699" parses to 0x336699 and becomes 0x336699FF. The shifts below then read
                // 33, 66, 99 and FF as red, green, blue and alpha.
                v = (v << 8) | 0xFF;
            }
            return new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        }
        if (json.ValueKind == JsonValueKind.Array)
        {
            var f = Floats(json);
            // Three numbers get alpha 1; any other count but four is refused.
            return f.Length is 3 or 4 ? new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f) : null;
        }
        return null;
    }

    /// <summary>
    /// Builds an event's calls and checks each one now, so a wrong component or method name fails
    /// at instantiation and not when the event fires. valueType is the type of value the event
    /// passes, or null if it passes none.
    /// </summary>
    private static List<PersistentCall> ReadCalls(JsonElement json, Context ctx, Type? valueType)
    {
        if (json.ValueKind != JsonValueKind.Array)
        {
            throw ctx.Fail("an event is a list of calls [{\"target\": path, \"component\": type, \"method\": name, \"arg\": value}]");
        }
        var calls = new List<PersistentCall>();
        foreach (var c in json.EnumerateArray())
        {
            var target = ctx.ResolvePath(c.TryGetProperty("target", out var t) ? t.GetString() ?? "" : "");
            var component = c.TryGetProperty("component", out var comp) ? comp.GetString() : null;
            var method = c.TryGetProperty("method", out var m) ? m.GetString() ?? "" : throw ctx.Fail("a call needs a \"method\"");
            // Kept apart from the argument because "arg": null differs from no "arg": the first
            // needs a method whose one parameter accepts null, the second a method with no
            // parameter or one taking the event's value.
            var hasArg = c.TryGetProperty("arg", out var arg);
            object? argument = null;
            if (hasArg)
            {
                // Numbers are held as double whatever the method takes. For a method with an int
                // parameter, 3 is stored as 3.0, accepted by Check as a numeric primitive, and
                // changed to the int 3 when the call is invoked.
                argument = arg.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    JsonValueKind.Number => arg.GetDouble(),
                    JsonValueKind.String => arg.GetString(),
                    JsonValueKind.Null => null,
                    JsonValueKind.Object when arg.TryGetProperty("ref", out var r) => ctx.ResolvePath(r.GetString() ?? ""),
                    _ => throw ctx.Fail($"the call argument {arg.GetRawText()} is not a bool, number, string, null or {{\"ref\": path}}"),
                };
            }
            var call = new PersistentCall(target, component, method, argument, hasArg);
            var problem = call.Check(valueType);
            if (problem != null)
            {
                throw ctx.Fail($"call {call}: {problem}");
            }
            calls.Add(call);
        }
        return calls;
    }
}
