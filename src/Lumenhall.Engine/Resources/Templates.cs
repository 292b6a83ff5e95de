/*
 * Turns JSON templates into trees of scene objects in two stages. Templates.Load takes the text
 * from Assets, Parse checks it and converts each value to its member's type, and the outcome is
 * cached by path, failures included. Template.Instantiate then creates fresh objects from the
 * parsed tree with their plain values, fills in the "@" references, attaches the components and
 * last sets the root's active state. The parsed tree is shared by all its instances, so lists and
 * arrays are kept in wrappers and copied for each one. Faults inside the nodes are collected
 * rather than thrown, and a single one withholds the template.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Lumenhall.Engine;

/// <summary>
/// An object template: a tree of named nodes with transforms, tags, layers and components whose
/// public fields and properties are given values. Templates are JSON files under the resources
/// (the game keeps them under "Prefab/" and "ui/Win_"):
/// <code>
/// { "name": "Shelf", "position": [0,0,0], "euler": [0,90,0], "scale": [1,1,1],
///   "active": true, "tag": "Shelf", "layer": 3,
///   "components": [ { "type": "ShapeRenderer", "Shape": "Box", "Color": "#FFAA33", "Size": [1,2,1] } ],
///   "children": [ { "name": "goodsRoot", "position": [0,1,0] } ] }
/// </code>
/// Values: numbers, booleans, strings, enum member names, colours as "#RRGGBB" or "#RRGGBBAA",
/// [x,y] / [x,y,z] / [x,y,z,w] vectors,
/// arrays of those for lists, and "@child/path" for a reference to a node of the same template
/// ("@" alone is the root) typed as a scene object, a transform or a component. Other value types
/// are read by converters registered with <see cref="Templates.RegisterConverter"/>.
/// Every fault names the file and the node path; a faulty template is not used.
/// </summary>
public sealed class Template
{
    /// <summary>
    /// Parse calls this only when reading the tree added no fault. References are not part of that
    /// check: their targets are looked up in Instantiate.
    /// </summary>
    internal Template(string source, TemplateNode root)
    {
        Source = source;
        Root = root;
    }

    public string Source { get; }

    public TemplateNode Root { get; }

    public string Name => Root.Name;

    /// <summary>Builds the objects. Components get their values before their Awake; the tree is
    /// activated (as the template says) once everything is in place.</summary>
    public SceneObject Instantiate(SceneObject? parent = null, string? name = null)
    {
        // Build adds a node before its children, so the passes below run from the root down, and
        // within a node in the order the template lists its components.
        var built = new List<(TemplateNode Node, SceneObject Obj, List<Component> Comps)>();
        var root = Build(Root, null, built);
        if (name != null)
        {
            root.Name = name;
        }

        // Holds the tree inactive while it is incomplete. Without this, a component could start up
        // while others are still unattached.
        root.SetActive(false);
        // The new components sit in these lists and not yet on their objects, so a reference to
        // one of them has to be looked up here.
        var prepared = new Dictionary<SceneObject, List<Component>>(built.Count);
        foreach (var (_, obj, comps) in built)
        {
            prepared[obj] = comps;
        }

        // References get a pass of their own once the whole tree exists, because a node may point
        // at one built after it, such as its own child or a later sibling.
        foreach (var (node, obj, comps) in built)
        {
            // comps[i] was made from node.Components[i]; Build creates one component per entry in
            // the same order, and the two lists must stay in step.
            for (int i = 0; i < node.Components.Count; i++)
            {
                node.Components[i].AssignReferences(comps[i], root, prepared, Source, node.Path);
            }
        }

        foreach (var (_, obj, comps) in built)
        {
            foreach (var c in comps)
            {
                obj.AttachPrepared(c);
            }
        }

        // The tree is built without the caller's parent, so references are resolved from the
        // template's own root; the parent is joined only now, before activation.
        if (parent != null)
        {
            root.SetParent(parent, false);
        }

        // Build applies the active flag to child nodes only, so the root's is applied here. A
        // template with "active": false comes back as an inactive root for the caller to switch
        // on.
        root.SetActive(Root.Active);
        return root;
    }

    /// <summary>
    /// Creates the object of one node, then its components with their plain values, then recurses
    /// into the children. The components are only recorded in the built list; Instantiate attaches
    /// them after the references are set.
    /// </summary>
    private static SceneObject Build(TemplateNode node, SceneObject? parent, List<(TemplateNode, SceneObject, List<Component>)> built)
    {
        var obj = new SceneObject(node.Name, parent)
        {
            Tag = node.Tag,
            Layer = node.Layer,
        };
        obj.Transform.LocalPosition = node.Position;
        obj.Transform.LocalRotation = MathUtil.FromEuler(node.Euler);
        obj.Transform.LocalScale = node.Scale;
        if (parent != null && !node.Active)
        {
            obj.SetActive(false);
        }

        var comps = new List<Component>(node.Components.Count);
        foreach (var entry in node.Components)
        {
            comps.Add(entry.Create());
        }

        built.Add((node, obj, comps));
        foreach (var child in node.Children)
        {
            Build(child, obj, built);
        }

        return obj;
    }
}

/// <summary>One node of a template.</summary>
public sealed class TemplateNode
{
    public string Name { get; internal set; } = "Object";

    /// <summary>
    /// Node names joined from the root down, root included, as in "Shelf/goodsRoot". It serves
    /// fault messages; Find takes paths that leave out the starting node's name.
    /// </summary>
    public string Path { get; internal set; } = string.Empty;

    public bool Active { get; internal set; } = true;

    public string Tag { get; internal set; } = "Untagged";

    /// <summary>
    /// 0 to 31; ReadNode reports anything else as a fault.
    /// </summary>
    public int Layer { get; internal set; }

    public Vector3 Position { get; internal set; }

    public Vector3 Euler { get; internal set; }

    public Vector3 Scale { get; internal set; } = Vector3.One;

    public List<TemplateComponent> Components { get; } = new();

    public List<TemplateNode> Children { get; } = new();

    /// <summary>The node at a path relative to this one ("a/b"), or null.</summary>
    public TemplateNode? Find(string relativePath)
    {
        // Empty parts are dropped, so "a//b" means "a/b" and an empty path gives this node itself.
        var cur = this;
        foreach (var part in relativePath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            // Names match by exact case. ReadNode reports siblings that share a name, so in a
            // template that passed Parse at most one child fits.
            cur = cur.Children.FirstOrDefault(c => c.Name == part);
            if (cur == null)
            {
                return null;
            }
        }

        return cur;
    }
}

/// <summary>A component of a template node with the values to give it.</summary>
public sealed class TemplateComponent
{
    /// <summary>
    /// Kept in the order of the JSON fields, and Create applies them in that order, which matters
    /// when one setter depends on what another has set.
    /// </summary>
    private readonly List<(MemberInfo Member, object? Value)> _values = new();
    /// <summary>
    /// Paths without the leading "@", empty for the root. They are held apart from the values
    /// because their targets differ for each instance and do not exist at parse time.
    /// </summary>
    private readonly List<(MemberInfo Member, string Path)> _references = new();

    internal TemplateComponent(Type type) => Type = type;

    public Type Type { get; }

    internal void AddValue(MemberInfo member, object? value) => _values.Add((member, value));

    internal void AddReference(MemberInfo member, string path) => _references.Add((member, path));

    /// <summary>
    /// Makes a component and sets its plain values through reflection. This happens before the
    /// component is attached, so a setter that templates use cannot rely on an owner object.
    /// </summary>
    internal Component Create()
    {
        var c = (Component)Activator.CreateInstance(Type)!;
        foreach (var (member, value) in _values)
        {
            // Lists and arrays are copied here; without the copy, a change made by one instance
            // would show up in the template and in later instances.
            Templates.SetMember(c, member, value is ICloneableValue cv ? cv.CloneValue() : value);
        }

        return c;
    }

    /// <summary>
    /// Looks up each recorded path from the instance's root and picks from the target what the
    /// member's type asks for. A path that leads nowhere, or to a node lacking that type, is logged
    /// and skipped: the member keeps the value it had and the instance is still built.
    /// </summary>
    internal void AssignReferences(Component c, SceneObject root, Dictionary<SceneObject, List<Component>> prepared, string source, string nodePath)
    {
        foreach (var (member, path) in _references)
        {
            var target = path.Length == 0 ? root : root.Find(path);
            var type = Templates.MemberType(member);
            // Scene object and transform are decided first, since the prepared lists hold only
            // components created from template entries. For a component type the first entry that
            // is of that type or derives from it wins, so order matters when a node has two.
            object? value = target == null ? null
                : type == typeof(SceneObject) ? target
                : type == typeof(Transform) ? target.Transform
                : (prepared.TryGetValue(target, out var list) ? list : (IReadOnlyList<Component>)target.Components).FirstOrDefault(type.IsInstanceOfType);
            if (value == null)
            {
                Log.Error($"template {source}: {nodePath}: {Type.Name}.{member.Name} refers to @{path}, which holds no {type.Name}");
                continue;
            }

            Templates.SetMember(c, member, value);
        }
    }
}

/// <summary>
/// Marks a parsed value that must be copied for each instance. Anything else, including an object
/// returned by a converter, is handed to all instances as it is.
/// </summary>
internal interface ICloneableValue
{
    object CloneValue();
}

/// <summary>Loads, validates and caches templates.</summary>
public static class Templates
{
    /// <summary>
    /// A null entry records a path that was missing or faulty.
    /// </summary>
    private static readonly Dictionary<string, Template?> Cache = new(StringComparer.Ordinal);
    /// <summary>
    /// Used while a template is parsed, so a converter has to be registered before the first Load
    /// that needs it; afterwards the cached outcome stands until ClearCache.
    /// </summary>
    private static readonly Dictionary<Type, Func<JsonElement, object?>> Converters = new();
    /// <summary>
    /// Component types by short name without namespace; null until the first component entry is
    /// resolved.
    /// </summary>
    private static Dictionary<string, Type>? _componentTypes;
    /// <summary>
    /// Short names borne by more than one component type. They are kept out of _componentTypes, and
    /// ReadComponent uses this set to word its error.
    /// </summary>
    private static readonly HashSet<string> Ambiguous = new(StringComparer.Ordinal);

    /// <summary>Registers a reader for values of a type (a sprite by name, say). The reader
    /// throws <see cref="FormatException"/> for a value it cannot read.</summary>
    public static void RegisterConverter(Type type, Func<JsonElement, object?> read) => Converters[type] = read;

    /// <summary>The template at a resource path, parsed once and cached; null (and an ERROR naming the
    /// file and node) when missing or faulty.</summary>
    public static Template? Load(string path)
    {
        // A cached null is returned too, so a bad template logs its errors once and is not read
        // again until ClearCache, even if a new text is registered under the path meanwhile.
        if (Cache.TryGetValue(path, out var cached))
        {
            return cached;
        }

        Template? t = null;
        var text = Assets.LoadText(path);
        if (text == null)
        {
            Log.Error($"template {path}: not found");
        }
        else
        {
            var errors = new List<string>();
            t = Parse(text, path, errors);
            foreach (var e in errors)
            {
                Log.Error(e);
            }
        }

        Cache[path] = t;
        return t;
    }

    /// <summary>Forgets cached templates (after resources change; tests).</summary>
    public static void ClearCache() => Cache.Clear();

    /// <summary>Parses a template text. Returns null when anything is wrong; every fault is added to
    /// <paramref name="errors"/> as "template &lt;source&gt;: &lt;node path&gt;: &lt;what&gt;".</summary>
    public static Template? Parse(string json, string source, List<string> errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        // The caller's list may already hold errors, so success is judged by growth: with 2 on
        // entry, the template is accepted only if there are still 2 at the end.
        int before = errors.Count;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            errors.Add($"template {source}: not valid JSON: {e.Message}");
            return null;
        }

        // JSON elements are valid only until the document is disposed. Everything kept in the tree
        // must therefore be converted during ReadNode, and a converter must not hold on to the
        // element it is given.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                errors.Add($"template {source}: the root must be an object");
                return null;
            }

            var root = ReadNode(doc.RootElement, null, source, errors);
            return errors.Count == before ? new Template(source, root) : null;
        }
    }

    /// <summary>
    /// ReadNode reports any other field, so that a misspelt one such as "postion" is a fault
    /// instead of being silently ignored. A new node field must be added here as well as read
    /// below.
    /// </summary>
    private static readonly HashSet<string> NodeKeys = new(StringComparer.Ordinal)
    {
        "name", "position", "euler", "scale", "active", "tag", "layer", "components", "children",
    };

    /// <summary>
    /// Reads a node and, recursively, its children. After a fault it carries on with a default so
    /// that one run reports as many faults as it can; Parse then discards the tree.
    /// </summary>
    private static TemplateNode ReadNode(JsonElement e, TemplateNode? parent, string source, List<string> errors)
    {
        var node = new TemplateNode();
        if (e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String && !string.IsNullOrEmpty(n.GetString()))
        {
            node.Name = n.GetString()!;
        }
        else
        {
            node.Name = parent == null ? "Object" : "(unnamed)";
            if (parent != null)
            {
                errors.Add($"template {source}: {parent.Path}/?: a node needs a name");
            }
        }

        node.Path = parent == null ? node.Name : parent.Path + "/" + node.Name;
        string where = $"template {source}: {node.Path}";
        foreach (var p in e.EnumerateObject())
        {
            if (!NodeKeys.Contains(p.Name))
            {
                errors.Add($"{where}: unknown node field \"{p.Name}\"");
            }
        }

        if (e.TryGetProperty("position", out var pos))
        {
            node.Position = ReadVector3(pos, where + ": position", errors);
        }

        if (e.TryGetProperty("euler", out var eu))
        {
            node.Euler = ReadVector3(eu, where + ": euler", errors);
        }

        if (e.TryGetProperty("scale", out var sc))
        {
            node.Scale = ReadVector3(sc, where + ": scale", errors);
        }

        if (e.TryGetProperty("active", out var act))
        {
            if (act.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                node.Active = act.GetBoolean();
            }
            else
            {
                errors.Add($"{where}: active must be true or false");
            }
        }

        if (e.TryGetProperty("tag", out var tag))
        {
            node.Tag = tag.ValueKind == JsonValueKind.String ? tag.GetString()! : node.Tag;
        }

        if (e.TryGetProperty("layer", out var layer))
        {
            // The kind is tested first because TryGetInt32 throws on anything but a number; for a
            // number such as 1.5 it returns false, which leads to the error below.
            if (layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out int l) && l is >= 0 and < 32)
            {
                node.Layer = l;
            }
            else
            {
                errors.Add($"{where}: layer must be a whole number 0..31");
            }
        }

        if (e.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array)
            {
                errors.Add($"{where}: components must be a list");
            }
            else
            {
                foreach (var c in comps.EnumerateArray())
                {
                    var entry = ReadComponent(c, where, errors);
                    if (entry != null)
                    {
                        node.Components.Add(entry);
                    }
                }
            }
        }

        if (e.TryGetProperty("children", out var kids))
        {
            if (kids.ValueKind != JsonValueKind.Array)
            {
                errors.Add($"{where}: children must be a list");
            }
            else
            {
                // Sibling names must differ, or a reference path could mean either node. The set
                // is per parent, so nodes under different parents may share a name.
                var names = new HashSet<string>(StringComparer.Ordinal);
                foreach (var k in kids.EnumerateArray())
                {
                    if (k.ValueKind != JsonValueKind.Object)
                    {
                        errors.Add($"{where}: a child must be an object");
                        continue;
                    }

                    var child = ReadNode(k, node, source, errors);
                    if (!names.Add(child.Name))
                    {
                        errors.Add($"template {source}: {child.Path}: two children share the name \"{child.Name}\"");
                    }

                    node.Children.Add(child);
                }
            }
        }

        return node;
    }

    /// <summary>
    /// Resolves the type, then sorts each remaining field into a reference or a converted value. It
    /// returns null only when the type itself cannot be determined; a faulty field is reported and
    /// left out while the others are still read.
    /// </summary>
    private static TemplateComponent? ReadComponent(JsonElement c, string where, List<string> errors)
    {
        if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String)
        {
            errors.Add($"{where}: a component needs a \"type\"");
            return null;
        }

        string typeName = t.GetString()!;
        var type = ResolveComponentType(typeName);
        if (type == null)
        {
            errors.Add(Ambiguous.Contains(typeName)
                ? $"{where}: component type {typeName} is ambiguous"
                : $"{where}: unknown component type {typeName}");
            return null;
        }

        var entry = new TemplateComponent(type);
        foreach (var p in c.EnumerateObject())
        {
            if (p.Name == "type")
            {
                continue;
            }

            var member = FindMember(type, p.Name);
            if (member == null)
            {
                errors.Add($"{where}: {typeName} has no settable field or property {p.Name}");
                continue;
            }

            var mtype = MemberType(member);
            if ((mtype == typeof(SceneObject) || mtype == typeof(Transform) || typeof(Component).IsAssignableFrom(mtype)) &&
                p.Value.ValueKind == JsonValueKind.String && p.Value.GetString()!.StartsWith('@'))
            {
                entry.AddReference(member, p.Value.GetString()![1..]);
                continue;
            }

            try
            {
                // These are the kinds of exception a value or converter may raise to report a bad
                // value. Any other kind passes through and ends the whole Parse with an exception.
                entry.AddValue(member, ReadValue(p.Value, mtype));
            }
            catch (Exception ex) when (ex is FormatException or InvalidOperationException or OverflowException or ArgumentException)
            {
                errors.Add($"{where}: {typeName}.{p.Name}: {ex.Message}");
            }
        }

        return entry;
    }

    internal static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    /// <summary>
    /// The value must fit the member's type, since reflection throws otherwise; a converter
    /// therefore has to return something assignable to the type it was registered for.
    /// </summary>
    internal static void SetMember(object target, MemberInfo m, object? value)
    {
        if (m is FieldInfo f)
        {
            f.SetValue(target, value);
        }
        else
        {
            ((PropertyInfo)m).SetValue(target, value);
        }
    }

    /// <summary>
    /// Finds a public instance member by exact-case name, trying properties before fields. On
    /// ShapeRenderer, "Size" is accepted, but "IsVisible" is refused because its setter is
    /// internal. Readonly fields are refused too.
    /// </summary>
    private static MemberInfo? FindMember(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        var prop = type.GetProperty(name, flags);
        if (prop != null && prop.CanWrite && prop.SetMethod!.IsPublic)
        {
            return prop;
        }

        var field = type.GetField(name, flags);
        return field != null && !field.IsInitOnly ? field : null;
    }

    /// <summary>Reads one JSON value as the given type.</summary>
    public static object? ReadValue(JsonElement v, Type type)
    {
        // Converters come first, so one registered for a type handled below, such as int, replaces
        // the built-in reading.
        if (Converters.TryGetValue(type, out var conv))
        {
            return conv(v);
        }

        // The recursive call looks at the converters again, so a converter for a value type also
        // serves its nullable form, with JSON null handled here.
        var under = Nullable.GetUnderlyingType(type);
        if (under != null)
        {
            return v.ValueKind == JsonValueKind.Null ? null : ReadValue(v, under);
        }

        if (type == typeof(string))
        {
            return v.ValueKind == JsonValueKind.Null ? null : v.ValueKind == JsonValueKind.String ? v.GetString() : throw new FormatException("expected a text");
        }

        if (type == typeof(float))
        {
            return v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw new FormatException("expected a number");
        }

        if (type == typeof(double))
        {
            return v.ValueKind == JsonValueKind.Number ? v.GetDouble() : throw new FormatException("expected a number");
        }

        if (type == typeof(int))
        {
            return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : throw new FormatException("expected a whole number");
        }

        if (type == typeof(bool))
        {
            return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw new FormatException("expected true or false");
        }

        if (type.IsEnum)
        {
            // TryParse also takes digits and matches case here, so for Shape "Box" is read and
            // "box" refused. IsDefined turns down numbers without a member, such as "42".
            if (v.ValueKind == JsonValueKind.String && Enum.TryParse(type, v.GetString(), false, out var ev) && Enum.IsDefined(type, ev!))
            {
                return ev;
            }

            throw new FormatException($"expected one of {string.Join(", ", Enum.GetNames(type))}");
        }

        if (type == typeof(Rgba))
        {
            return v.ValueKind == JsonValueKind.String ? Rgba.FromHex(v.GetString()!) : throw new FormatException("expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        }

        if (type == typeof(Vector2))
        {
            var f = Floats(v, 2);
            return new Vector2(f[0], f[1]);
        }

        if (type == typeof(Vector3))
        {
            var f = Floats(v, 3);
            return new Vector3(f[0], f[1], f[2]);
        }

        if (type == typeof(Vector4))
        {
            var f = Floats(v, 4);
            return new Vector4(f[0], f[1], f[2], f[3]);
        }

        if (type == typeof(Quaternion))
        {
            // A rotation is written as three Euler angles, like a node's "euler" field; a list of
            // four numbers is refused.
            return MathUtil.FromEuler(ReadVector3Strict(v));
        }

        if (type.IsArray)
        {
            var el = type.GetElementType()!;
            if (v.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException("expected a list");
            }

            // The array gets the member's exact element type, and each item goes through ReadValue
            // again, so converters and enum names work inside lists too.
            var arr = Array.CreateInstance(el, v.GetArrayLength());
            int k = 0;
            foreach (var item in v.EnumerateArray())
            {
                arr.SetValue(ReadValue(item, el), k++);
            }

            // The caller receives a wrapper, not the array; TemplateComponent.Create takes a copy
            // out of it for each instance.
            return new ArrayValue(arr);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var el = type.GetGenericArguments()[0];
            if (v.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException("expected a list");
            }

            var items = new List<object?>();
            foreach (var item in v.EnumerateArray())
            {
                items.Add(ReadValue(item, el));
            }

            return new ListValue(type, items);
        }

        // Types are matched exactly, so a long or a dictionary ends up here unless a converter is
        // registered for it.
        throw new FormatException($"values of type {type.Name} cannot be given in a template");
    }

    private static Vector3 ReadVector3Strict(JsonElement v)
    {
        var f = Floats(v, 3);
        return new Vector3(f[0], f[1], f[2]);
    }

    /// <summary>
    /// Node fields are read outside the try block that guards component values, so the
    /// FormatException is turned into an error entry here. The zero only lets reading go on, as the
    /// added error makes Parse return null.
    /// </summary>
    private static Vector3 ReadVector3(JsonElement v, string where, List<string> errors)
    {
        try
        {
            return ReadVector3Strict(v);
        }
        catch (FormatException e)
        {
            errors.Add($"{where}: {e.Message}");
            return Vector3.Zero;
        }
    }

    /// <summary>
    /// Reads exactly n finite numbers, or throws FormatException.
    /// </summary>
    private static float[] Floats(JsonElement v, int n)
    {
        // The kind must be tested before the length: GetArrayLength throws
        // InvalidOperationException on a non-array, which ReadVector3 does not catch.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != n)
        {
            throw new FormatException($"expected a list of {n} numbers");
        }

        var f = new float[n];
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number)
            {
                throw new FormatException($"expected a list of {n} numbers");
            }

            f[i] = item.GetSingle();
            // A number beyond the range of float, such as 1e50, can come back as infinity instead
            // of throwing, and would otherwise end up in a transform.
            if (!float.IsFinite(f[i]))
            {
                throw new FormatException("numbers must be finite");
            }

            i++;
        }

        return f;
    }

    /// <summary>
    /// Looks a component type up by its short name. The first call scans the assemblies loaded so
    /// far; null means unknown or ambiguous, which the caller tells apart through Ambiguous.
    /// </summary>
    private static Type? ResolveComponentType(string name)
    {
        if (_componentTypes == null)
        {
            _componentTypes = new Dictionary<string, Type>(StringComparer.Ordinal);
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            {
                AddTypesOf(asm);
            }

            // Assemblies are often loaded only when first used, so those that arrive after the
            // scan are added as they come.
            AppDomain.CurrentDomain.AssemblyLoad += (_, a) => AddTypesOf(a.LoadedAssembly);
        }

        return _componentTypes.TryGetValue(name, out var t) ? t : null;
    }

    /// <summary>
    /// Adds an assembly's usable component types to the index, and withdraws a name as soon as a
    /// second type claims it.
    /// </summary>
    private static void AddTypesOf(Assembly asm)
    {
        if (_componentTypes == null || asm.IsDynamic)
        {
            return;
        }

        Type?[] types;
        try
        {
            types = asm.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // When some types of an assembly cannot be loaded, the exception still carries the
            // others, with null in place of the failed ones; the loop skips those nulls.
            types = e.Types;
        }

        lock (_componentTypes)
        {
            foreach (var t in types)
            {
                // Create needs a concrete class with a public parameterless constructor. Nested
                // classes are left out, so a template cannot name them.
                if (t == null || t.IsAbstract || t.IsNested || !typeof(Component).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) == null)
                {
                    continue;
                }

                // With three types of one name, the second removes the first and marks the name
                // ambiguous; the third finds no entry but is stopped by the check below. Meeting
                // the same type again changes nothing.
                if (_componentTypes.TryGetValue(t.Name, out var other) && other != t)
                {
                    Ambiguous.Add(t.Name);
                    _componentTypes.Remove(t.Name);
                }
                else if (!Ambiguous.Contains(t.Name))
                {
                    _componentTypes[t.Name] = t;
                }
            }
        }
    }

    /// <summary>An array read from a template: each instance gets its own copy.</summary>
    private sealed class ArrayValue : ICloneableValue
    {
        private readonly Array _array;

        public ArrayValue(Array array) => _array = array;

        /// <summary>
        /// The copy is shallow: each instance gets its own array, but elements that are reference
        /// objects are shared.
        /// </summary>
        public object CloneValue() => _array.Clone();
    }

    /// <summary>A list read from a template: each instance gets its own list.</summary>
    private sealed class ListValue : ICloneableValue
    {
        private readonly Type _listType;
        private readonly List<object?> _items;

        public ListValue(Type listType, List<object?> items)
        {
            _listType = listType;
            _items = items;
        }

        /// <summary>
        /// Creates a list of the member's exact type and fills it through the non-generic IList,
        /// which unboxes the items. For a list of int, [1,2] gives each instance a new list holding
        /// 1 and 2.
        /// </summary>
        public object CloneValue()
        {
            var list = (System.Collections.IList)Activator.CreateInstance(_listType)!;
            foreach (var i in _items)
            {
                list.Add(i);
            }

            return list;
        }
    }
}
