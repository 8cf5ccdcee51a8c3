/*
 * Fills context.Tree from the object mappings of one file. Read sends a mapping with a "prefab"
 * key to ReadInstance and others to ReadPlain; both place the node first and then go back through
 * ReadList for its children, so parents precede children in the tree. Components and overrides
 * meet in ReadField, which stores a value plan on the planned component. Problems are reported to
 * the context's error sink and reading goes on with a default, a placeholder or the next item, so
 * the finished tree is meaningful only when that sink has no errors.
 */
using System.Numerics;
using System.Reflection;
using YamlDotNet.RepresentationModel;

namespace Silverback.Platform.SceneData;

/// <summary>
/// Reads objects (name, tag, layer, active flag, local placement, components, children) and prefab instances
/// (the prefab's tree copied in, with placement, added parts and field overrides) into the file's tree.
/// </summary>
internal sealed class ObjectReader(ReadContext context)
{
    /// <summary>
    /// Built on the same context, so values are read against the same tree and catalog that this
    /// reader uses.
    /// </summary>
    private readonly ValueReader _values = new(context);
    private ErrorSink Errors => context.Errors;

    public ValueReader Values => _values;

    /// <summary>Reads a sequence of objects under <paramref name="parent"/> (-1: as roots).</summary>
    public void ReadList(YamlNode node, int parent, string where)
    {
        // An empty "children:" key gives a null node, which counts as no objects.
        if (YamlText.IsNull(node)) return;
        if (node is not YamlSequenceNode seq)
        {
            _values.Expected(node, where, "a sequence of objects");
            return;
        }
        foreach (YamlNode item in seq.Children) Read(item, parent);
    }

    /// <summary>Reads one object or prefab instance; returns its index, or -1 when it could not be placed at all.</summary>
    public int Read(YamlNode node, int parent)
    {
        // Uses the parent's Path, so a parent must be in the tree with its path refreshed before
        // its children are read.
        string where = parent < 0 ? "object" : $"child of \"{context.Tree[parent].Path}\"";
        if (node is not YamlMappingNode map)
        {
            _values.Expected(node, where, "an object mapping");
            return -1;
        }
        // The mere presence of the key decides: "prefab:" with an unusable value still goes to
        // ReadInstance, which reports it there.
        return Find(map, "prefab") is not null ? ReadInstance(map, parent) : ReadPlain(map, parent);
    }

    private int ReadPlain(YamlMappingNode map, int parent)
    {
        var obj = new PlannedObject { Parent = parent };
        YamlNode? nameNode = Find(map, "name");
        // A missing or bad name has been reported by ReadName; "?" lets the object be placed
        // anyway, so that its components and children are checked in the same load.
        obj.Name = ReadName(nameNode, map, parent) ?? "?";
        // Added before the keys are read, because the children need this index as their parent and
        // must come later in the tree.
        int index = context.Tree.Add(obj);
        context.Tree.RefreshPaths(index);
        string where = $"object \"{obj.Path}\"";

        foreach ((YamlNode k, YamlNode v) in map.Children)
        {
            string? key = YamlText.Key(k, Errors, where);
            switch (key)
            {
                // The name was handled above, whatever its place in the mapping, and a null key
                // has nothing to look up.
                case null or "name": break;
                case "components": ReadComponents(v, obj, where); break;
                case "children": ReadList(v, index, where + " children"); break;
                case "overrides": _values.Fail(k, where, "overrides apply to prefab instances only (add \"prefab: Name\")"); break;
                default:
                    if (!ReadSetting(key, v, obj, where))
                        _values.Fail(k, where, $"unknown key \"{key}\" (name, tag, layer, active, position, rotation, scale, components, children, prefab, overrides)");
                    break;
            }
        }
        return index;
    }

    private int ReadInstance(YamlMappingNode map, int parent)
    {
        YamlNode prefabNode = Find(map, "prefab")!;
        string where0 = parent < 0 ? "prefab instance" : $"prefab instance under \"{context.Tree[parent].Path}\"";
        string? prefabName = _values.ScalarText(prefabNode, where0, "a prefab name");
        YamlNode? nameNode = Find(map, "name");
        // An instance may leave out its name and take the prefab's, so ReadName, which reports a
        // missing name, is called only when the key is there.
        string? givenName = nameNode is null ? null : ReadName(nameNode, map, parent);
        if (prefabName is null) return Placeholder(givenName ?? "?", parent);

        PrefabTemplate? template = null;
        // Must come before GetPrefab. A template is cached only after its read has finished, so a
        // prefab that reaches itself would start the same read again without end. With the chain
        // A, B and an instance of A, the message shows A > B > A.
        if (Contains(context.PrefabChain, prefabName))
        {
            _values.Fail(prefabNode, where0, $"prefab \"{prefabName}\" contains itself ({string.Join(" > ", context.PrefabChain)} > {prefabName})");
        }
        else if (!context.Catalog.HasPrefab(prefabName))
        {
            _values.Fail(prefabNode, where0, $"no prefab named \"{prefabName}\"");
        }
        else
        {
            // The ! holds because HasPrefab has just found the name in the same index, which is
            // filled once in the catalog's constructor.
            template = context.Catalog.GetPrefab(prefabName, context.PrefabChain)!;
            if (!template.IsValid)
            {
                // Brings the prefab's own errors, with their file and position, into this file's
                // report. The sink skips equal errors while below its limit, so two instances of
                // one bad prefab do not list them twice.
                Errors.AddRange(template.Errors);
                _values.Fail(prefabNode, where0, $"prefab \"{prefabName}\" has errors");
                template = null;
            }
        }
        // Ends the read for every failure above. The instance's settings, overrides, components
        // and children are not looked at, since there are no prefab parts to check them against.
        if (template is null) return Placeholder(givenName ?? prefabName, parent);

        // Graft appends rebased copies, so the renaming and overrides below change this tree and
        // not the cached template. With 5 nodes already present, the prefab's root lands at index
        // 5 and its node 2 at index 7.
        int index = context.Tree.Graft(template.Tree, parent);
        PlannedObject root = context.Tree[index];
        root.Name = givenName ?? prefabName;
        // The copied nodes still carry paths from the prefab's own tree. The whole branch is
        // recomputed, so that "Soldier/Hips" becomes, say, "Squad/Soldier 1/Hips" in later
        // messages.
        context.Tree.RefreshPaths(index);
        string where = $"object \"{root.Path}\"";

        // Overrides first, so that they reach the prefab's own parts only; added components and children come after.
        if (Find(map, "overrides") is { } overrides) ReadOverrides(overrides, index, where);
        foreach ((YamlNode k, YamlNode v) in map.Children)
        {
            string? key = YamlText.Key(k, Errors, where);
            switch (key)
            {
                case null or "name" or "prefab" or "overrides": break;
                // Appends to the components the prefab already has: naming a type that is present
                // adds a second one. Changing an existing component is what overrides are for.
                case "components": ReadComponents(v, root, where); break;
                case "children": ReadList(v, index, where + " children"); break;
                default:
                    // A setting given here replaces the prefab root's value instead of combining
                    // with it; settings left out keep what the prefab says.
                    if (!ReadSetting(key, v, root, where))
                        _values.Fail(k, where, $"unknown key \"{key}\" for a prefab instance (prefab, name, tag, layer, active, position, rotation, scale, overrides, components, children)");
                    break;
            }
        }
        return index;
    }

    /// <summary>An empty stand-in for an instance that failed, so that paths through it add no second error.</summary>
    private int Placeholder(string name, int parent)
    {
        // Broken makes ObjectPaths.Find stop with throughBroken when a path continues below this
        // node, instead of reporting a missing child.
        int index = context.Tree.Add(new PlannedObject { Parent = parent, Name = name, Broken = true });
        context.Tree.RefreshPaths(index);
        return index;
    }

    private string? ReadName(YamlNode? nameNode, YamlMappingNode map, int parent)
    {
        string where = parent < 0 ? "object" : $"child of \"{context.Tree[parent].Path}\"";
        if (nameNode is null)
        {
            _values.Fail(map, where, "an object needs a name");
            return null;
        }
        string? name = _values.ScalarText(nameNode, where + " name", "a name");
        if (name is null) return null;
        // ObjectPaths.Find splits paths at '/' and rejects empty parts, so an object with such a
        // name could not be reached by any path.
        if (name.Length == 0 || name.Contains('/'))
        {
            _values.Fail(nameNode, where, $"object names must be non-empty and free of '/', got \"{name}\"");
            return null;
        }
        return name;
    }

    /// <summary>The object settings shared by plain objects and instances; false when the key is none of them.</summary>
    private bool ReadSetting(string key, YamlNode v, PlannedObject obj, string where)
    {
        // True means the key is known, not that its value was good. A bad value leaves the current
        // setting in place, and the caller must not add an unknown-key error to it.
        switch (key)
        {
            case "tag":
                if (_values.ScalarText(v, where + " tag", "a tag") is { Length: > 0 } tag) obj.Tag = tag;
                else if (v is YamlScalarNode { Value: "" }) _values.Fail(v, where, "a tag must not be empty");
                return true;
            case "layer":
                // A negative result marks a layer that could not be read; 0 is a valid layer.
                int layer = ValueReader.LayerIndex(v, where, Errors);
                if (layer >= 0) obj.Layer = layer;
                return true;
            case "active":
                if (v is YamlScalarNode s && YamlText.TryBool(s, out bool active)) obj.Active = active;
                else _values.Expected(v, where + " active", "true or false");
                return true;
            case "position":
                // The vector is assigned only when all three numbers were read, so a failed read
                // never leaves it half changed. Rotation and scale follow the same rule.
                if (_values.Numbers(v, 3, where + " position") is { } p) obj.Position = new Vector3(p[0], p[1], p[2]);
                return true;
            case "rotation":
                if (_values.Numbers(v, 3, where + " rotation") is { } r) obj.Rotation = MathX.Euler(r[0], r[1], r[2]);
                return true;
            case "scale":
                if (_values.Numbers(v, 3, where + " scale") is { } sc) obj.Scale = new Vector3(sc[0], sc[1], sc[2]);
                return true;
            default:
                return false;
        }
    }

    // ---- components -------------------------------------------------------------------------------------------

    private void ReadComponents(YamlNode node, PlannedObject obj, string where)
    {
        if (YamlText.IsNull(node)) return;
        if (node is not YamlSequenceNode seq)
        {
            _values.Expected(node, where + " components", "a sequence of components");
            return;
        }
        // An entry whose type cannot be settled is left out, and the ones after it are still read.
        foreach (YamlNode item in seq.Children)
            if (ReadComponent(item, where) is { } c) obj.Components.Add(c);
    }

    private PlannedComponent? ReadComponent(YamlNode node, string where)
    {
        if (node is not YamlMappingNode map)
        {
            _values.Expected(node, where + " component", "a component mapping with \"type\"");
            return null;
        }
        // Looked up ahead of the loop because each other key is matched against the fields of this
        // type, and "type" need not be the first key.
        YamlNode? typeNode = Find(map, "type");
        if (typeNode is null)
        {
            _values.Fail(map, where, "a component needs \"type\"");
            return null;
        }
        string? typeName = _values.ScalarText(typeNode, where + " component type", "a component type name");
        if (typeName is null) return null;
        // Caught by name before the type lookup, so the message can point to the object's own
        // placement keys.
        if (typeName == nameof(Transform))
        {
            _values.Fail(typeNode, where, "every object has a Transform; set position, rotation and scale on the object instead");
            return null;
        }
        Type? type = SceneDataTypes.FindComponentType(typeName, out string? error);
        if (type is null)
        {
            _values.Fail(typeNode, where, error!);
            return null;
        }
        var component = new PlannedComponent(type);
        string cwhere = $"{where}, component {type.Name}";
        // Count includes errors dropped past the sink's limit, so a new problem in this component
        // raises it even when the sink is full.
        int errorsBefore = Errors.Count;
        foreach ((YamlNode k, YamlNode v) in map.Children)
        {
            string? key = YamlText.Key(k, Errors, cwhere);
            switch (key)
            {
                case null or "type": break;
                case "enabled":
                    if (v is YamlScalarNode s && YamlText.TryBool(s, out bool on)) component.Enabled = on;
                    else _values.Expected(v, cwhere + " enabled", "true or false");
                    break;
                default:
                    ReadField(component, key, k, v, cwhere);
                    break;
            }
        }
        // The cross-setting check runs only if the keys added no error; with values missing from
        // the probe it could complain about settings the file did give. The component itself is
        // returned either way, so errors in its fields do not remove it from the object.
        if (Errors.Count == errorsBefore) CheckSettings(component, map, cwhere);
        return component;
    }

    /// <summary>Lets a component with rules across its settings check the values of the file (see <see cref="ISceneDataCheck"/>).</summary>
    private void CheckSettings(PlannedComponent component, YamlMappingNode map, string where)
    {
        if (!typeof(ISceneDataCheck).IsAssignableFrom(component.Type)) return;
        var problems = new SceneDataProblems();
        try
        {
            // A throwaway instance that is never attached to an object. Settings absent from the
            // file keep the values its constructor gives them, so the check sees those defaults
            // too.
            object probe = Activator.CreateInstance(component.Type, nonPublic: true)!;
            // Only constant values can be created without a BuildState, which is why null is
            // passed; other fields, such as references into a tree not yet built, stay at their
            // defaults.
            foreach (PlannedField f in component.Fields)
                if (f.Value.IsConstant) f.Field.SetValue(probe, f.Value.Create(null!));
            ((ISceneDataCheck)probe).CheckSceneData(problems);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // An exception from the constructor, a field assignment or the check becomes an error
            // of the file, and the rest of the file is still read.
            _values.Fail(map, where, $"its settings could not be checked ({e.GetType().Name}: {e.Message})");
            return;
        }
        foreach ((string? field, string message) in problems.Found)
        {
            // Points at the field's value when the file sets it. A problem with a field left at
            // its default, or with the component as a whole, is placed at the component mapping.
            YamlNode at = field is not null && Find(map, field) is { } value ? value : map;
            _values.Fail(at, field is null ? where : $"{where}, field {field}", message);
        }
    }

    private void ReadField(PlannedComponent component, string key, YamlNode keyNode, YamlNode value, string where)
    {
        // Serves both component keys and overrides; keyNode is where an unknown field name is
        // reported, which for an override is the value of its "field" key.
        FieldInfo? field = SerializedFields.Find(component.Type, key);
        if (field is null)
        {
            _values.Fail(keyNode, where, ValueReader.UnknownField(component.Type, key));
            return;
        }
        // Set replaces an earlier plan for the same field, which is how an override wins: a
        // prefab's speed of 3 overridden with 5 leaves one entry holding 5. If the read fails, the
        // earlier plan or the type's default stays.
        if (_values.Read(value, field.FieldType, $"{where}, field {key}") is { } plan) component.Set(field, plan);
    }

    // ---- overrides --------------------------------------------------------------------------------------------

    private void ReadOverrides(YamlNode node, int instance, string where)
    {
        if (YamlText.IsNull(node)) return;
        if (node is not YamlSequenceNode seq)
        {
            _values.Expected(node, where + " overrides", "a sequence of { path, component, field, value }");
            return;
        }
        // Applied in file order, so of two overrides of the same field the later one counts.
        foreach (YamlNode item in seq.Children) ReadOverride(item, instance, where);
    }

    private void ReadOverride(YamlNode node, int instance, string where)
    {
        if (node is not YamlMappingNode map)
        {
            _values.Expected(node, where + " override", "a mapping { path, component, field, value }");
            return;
        }
        YamlNode? pathNode = null, componentNode = null, fieldNode = null, valueNode = null;
        foreach ((YamlNode k, YamlNode v) in map.Children)
        {
            // Unlike in the components, a single bad key ends this override, and nothing of it is
            // applied.
            switch (YamlText.Key(k, Errors, where))
            {
                case null: return;
                case "path": pathNode = v; break;
                case "component": componentNode = v; break;
                case "field": fieldNode = v; break;
                case "value": valueNode = v; break;
                case var other:
                    _values.Fail(k, where, $"unknown key \"{other}\" in an override (path, component, field, value)");
                    return;
            }
        }
        if (componentNode is null || fieldNode is null || valueNode is null)
        {
            _values.Fail(map, where, "an override needs component, field and value (and path, \"\" for the instance root)");
            return;
        }
        string path = pathNode is null ? "" : (pathNode is YamlScalarNode ps ? ps.Value ?? "" : "\u0000");
        if (path == "\u0000")
        {
            _values.Expected(pathNode!, where + " override path", "a path");
            return;
        }
        // The search starts at the instance's root, so "Hips/Gun" is a part of this prefab copy
        // and objects elsewhere in the file are out of reach.
        int target = ObjectPaths.Find(context.Tree, instance, path, out string? pathError, out _);
        if (target < 0)
        {
            _values.Fail(pathNode ?? map, where, $"override path: {pathError}");
            return;
        }
        PlannedObject obj = context.Tree[target];
        // Both texts are read before either is tested, so two bad ones are reported together.
        string? componentName = _values.ScalarText(componentNode, where + " override component", "a component type name");
        string? fieldName = _values.ScalarText(fieldNode, where + " override field", "a field name");
        if (componentName is null || fieldName is null) return;
        Type? type = SceneDataTypes.FindComponentType(componentName, out string? typeError);
        if (type is null)
        {
            _values.Fail(componentNode, where, typeError!);
            return;
        }
        // The first component assignable to the named type is taken, so a base type name matches a
        // derived component, and with two of the same type the first in the list gets the value.
        PlannedComponent? component = null;
        foreach (PlannedComponent c in obj.Components)
            if (type.IsAssignableFrom(c.Type)) { component = c; break; }
        if (component is null)
        {
            _values.Fail(componentNode, where, $"object \"{obj.Path}\" has no {type.Name} to override");
            return;
        }
        // The field is looked up on the component's actual type, so fields of a derived class can
        // be set even when the override names its base.
        ReadField(component, fieldName, fieldNode, valueNode, $"object \"{obj.Path}\", component {component.Type.Name}");
    }

    // ---- helpers ----------------------------------------------------------------------------------------------

    internal static YamlNode? Find(YamlMappingNode map, string key)
    {
        // Exact, case-sensitive match on scalar keys; other kinds of key are passed over silently,
        // since the loops over the mapping hand each key to YamlText.Key.
        foreach ((YamlNode k, YamlNode v) in map.Children)
            if (k is YamlScalarNode s && s.Value == key) return v;
        return null;
    }

    private static bool Contains(IReadOnlyList<string> list, string name)
    {
        foreach (string s in list)
            if (s == name) return true;
        return false;
    }
}
