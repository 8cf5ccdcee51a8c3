/*
 * Plans values that point at something outside the field itself. A "ref" path becomes a
 * ReferenceValue that is both returned as the plan and added to the reader's _references list, and
 * nothing here looks the path up. Prefabs and asset files are checked at once against the catalog:
 * a prefab plan keeps only the name, while an asset is loaded during reading and its instance is
 * held in the plan.
 */
using YamlDotNet.RepresentationModel;

namespace Silverback.Platform.SceneData;

/// <summary>References to objects and components, prefab assets and content-file assets.</summary>
internal sealed partial class ValueReader
{
    /// <summary>
    /// Gathers all the keys first and decides afterwards, because the meaning depends on which keys
    /// occur together and YAML keys may come in any order.
    /// </summary>
    private ValuePlan? ReadReference(YamlNode node, Type type, string where)
    {
        if (YamlText.IsNull(node)) return ConstantValue.Null;
        if (node is not YamlMappingNode map) return Expected(node, where, "{ ref: path } or null");
        string? path = null, componentName = null, prefab = null;
        YamlNode? componentNode = null, pathNode = null;
        bool ok = true;
        foreach ((YamlNode k, YamlNode v) in map.Children)
        {
            string? key = YamlText.Key(k, _errors, where);
            switch (key)
            {
                // YamlText.Key has already reported this key, so only the failure is noted.
                case null: ok = false; break;
                // The node is kept beside its text so that the later reference carries the line
                // and column of the path, not of the whole mapping.
                case "ref": pathNode = v; path = ScalarText(v, where, "a path"); ok &= path is not null; break;
                case "component": componentNode = v; componentName = ScalarText(v, where, "a component type name"); ok &= componentName is not null; break;
                case "prefab": prefab = ScalarText(v, where, "a prefab name"); ok &= prefab is not null; break;
                default: Fail(k, where, $"unknown key \"{key}\" in a reference (ref, component, prefab)"); ok = false; break;
            }
        }
        if (!ok) return null;
        if (prefab is not null) return ReadPrefabAsset(map, type, prefab, path, where);
        if (path is null) return Fail(map, where, "a reference needs \"ref: path\"");

        // A field of the base type EngineObject does not say what to look for, so without a
        // "component" key it means a GameObject; other field types are wanted as they are.
        Type wanted = type == typeof(EngineObject) ? typeof(GameObject) : type;
        if (componentName is not null)
        {
            Type? named = NamedTargetType(componentName, componentNode!, where);
            if (named is null) return null;
            // The named type may narrow the field's type but not leave it: a field of type
            // EngineObject accepts "component: Transform", while a GameObject field refuses it.
            if (!type.IsAssignableFrom(named))
                return Fail(componentNode!, where, $"{named.Name} does not fit a field of type {TypeName(type)}");
            wanted = named;
        }
        // The same object goes into the plan and the list, so whatever is done to the listed
        // reference is seen by the plan as well.
        var reference = new ReferenceValue(path, wanted, _context.Scope, Line(pathNode!), Column(pathNode!), where);
        _references.Add(reference);
        return reference;
    }

    /// <summary>GameObject, Transform or a component type named in data; null after reporting.</summary>
    public Type? NamedTargetType(string name, YamlNode node, string where)
    {
        // These two names are matched before the component lookup, so they do not depend on what
        // FindComponentType knows.
        if (name == nameof(GameObject)) return typeof(GameObject);
        if (name == nameof(Transform)) return typeof(Transform);
        Type? t = SceneDataTypes.FindComponentType(name, out string? error);
        if (t is null) Fail(node, where, error!);
        return t;
    }

    /// <summary>
    /// Makes and records a reference from a path the caller has already read, without checking that
    /// the wanted type fits a field; the node supplies only the position.
    /// </summary>
    public ReferenceValue Reference(string path, Type wanted, YamlNode at, string where)
    {
        var reference = new ReferenceValue(path, wanted, _context.Scope, Line(at), Column(at), where);
        _references.Add(reference);
        return reference;
    }

    private ValuePlan? ReadPrefabAsset(YamlMappingNode map, Type type, string name, string? path, string where)
    {
        if (path is not null) return Fail(map, where, "give either ref or prefab, not both");
        // Only a GameObject field or one of a base type, such as EngineObject, can hold a prefab.
        if (!type.IsAssignableFrom(typeof(GameObject)))
            return Fail(map, where, $"{{ prefab: ... }} fits GameObject fields, not {TypeName(type)}");
        if (!_context.Catalog.HasPrefab(name)) return Fail(map, where, $"no prefab named \"{name}\"");
        // A name already in the chain is a prefab now being read, so it is accepted without
        // loading it; otherwise a prefab that mentions itself would be read again without end.
        // Other prefabs are loaded here so that their errors surface with this field.
        if (!Contains(_context.PrefabChain, name))
        {
            PrefabTemplate? template = _context.Catalog.GetPrefab(name, _context.PrefabChain);
            if (template is { IsValid: false })
            {
                // The prefab's own errors are copied first, then one more marks the place that
                // used it.
                _errors.AddRange(template.Errors);
                return Fail(map, where, $"prefab \"{name}\" has errors");
            }
        }
        return new PrefabAssetValue(name);
    }

    private ValuePlan? ReadAsset(YamlNode node, Type type, string where)
    {
        if (YamlText.IsNull(node)) return ConstantValue.Null;
        // Quoted text counts as a path even if it reads "null"; only an unquoted null clears the
        // field.
        string? relative = node is YamlScalarNode ? YamlText.Text(node) : null;
        if (string.IsNullOrEmpty(relative)) return Expected(node, where, $"a file path for {TypeName(type)}");
        string? full = _context.Catalog.ContentPath(relative);
        if (full is null) return Fail(node, where, $"\"{relative}\" is not a path inside the content folder");
        if (!File.Exists(full)) return Fail(node, where, $"no file \"{relative}\" in the content folder");
        try
        {
            // The loader cannot be null here, because Kind answers Asset only for a type that has
            // one.
            object asset = _context.Catalog.LoadAsset(type, full, SceneDataTypes.AssetLoaderFor(type)!);
            if (!type.IsInstanceOfType(asset)) return Fail(node, where, $"the loader for {TypeName(type)} returned a {asset.GetType().Name}");
            return new ConstantValue(asset);
        }
        catch (Exception e)
        {
            // Whatever exception a loader throws becomes one reported error at this node, so the
            // rest of the content is still checked.
            return Fail(node, where, $"cannot load {TypeName(type)} \"{relative}\": {e.Message}");
        }
    }
}
