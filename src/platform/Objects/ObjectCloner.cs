/*
 * Builds a copy in two passes that share one map from each original object or component to its
 * copy. CreateShell first makes the objects, transforms and components and fills the map; only
 * then does Clone copy component fields, so a reference to something later in the hierarchy
 * already has a copy to point to. CopyValue decides by type whether a value is shared, redirected
 * through the map or rebuilt, and recurses into containers and records.
 */
using System.Collections;
using System.Reflection;

namespace Silverback.Platform;

/// <summary>
/// Copies an object hierarchy with its components' settings. References to objects and components inside the
/// copied hierarchy point to their copies; references outside keep pointing where they did. Plain serialisable
/// records, arrays and lists are copied deeply; scene event lists keep their configured entries (retargeted),
/// not the listeners code added at run time.
/// </summary>
internal static class ObjectCloner
{
    public static GameObject Clone(World world, GameObject original, string name)
    {
        // Keyed by identity, so an Equals override on a component type cannot merge two entries.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        GameObject copy = CreateShell(world, original, map);
        copy.Name = name;
        // CopyValue only reads the map, which must not grow while it is enumerated here.
        // Transforms are left out because CreateShell has already set their placement.
        foreach ((EngineObject from, EngineObject to) in map)
        {
            if (from is Component src && to is Component dst && from is not Transform)
                CopyFields(src, dst, map);
        }
        return copy;
    }

    private static GameObject CreateShell(World world, GameObject original, Dictionary<EngineObject, EngineObject> map)
    {
        GameObject copy = world.CreateDetached(original.Name);
        copy.Tag = original.Tag;
        copy.Layer = original.Layer;
        // Written straight to the field because SetActive would start an activation refresh on a
        // half-built object.
        copy.ActiveSelfFlag = original.ActiveSelfFlag;
        map[original] = copy;
        Transform ot = original.Transform, ct = copy.Transform;
        ct.LocalPosition = ot.LocalPosition;
        ct.LocalRotation = ot.LocalRotation;
        ct.LocalScale = ot.LocalScale;
        map[ot] = ct;
        foreach (Component c in original.Components)
        {
            // A destroyed component gets no map entry, so a copied field that refers to it keeps
            // the original reference.
            if (c is Transform || c.Destroyed) continue;
            var clone = (Component)Activator.CreateInstance(c.GetType())!;
            clone.SetEnabledSilently(c.Enabled);
            copy.AddComponentSilently(clone);
            map[c] = clone;
        }
        for (int i = 0; i < ot.ChildCount; i++)
        {
            Transform child = ot.GetChild(i);
            if (child.Destroyed) continue;
            GameObject childCopy = CreateShell(world, child.GameObject, map);
            ct.AddChildSilently(childCopy.Transform);
        }
        return copy;
    }

    private static void CopyFields(object src, object dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (FieldInfo f in SerializedFields.Of(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), map, 0));
    }

    /// <summary>
    /// The depth counts nesting inside one field: the field's value is at 0, the items of a list in
    /// it at 1, and anything at 33 is shared. Plain data is not entered in the map, so two fields
    /// that hold the same list end up with two separate lists.
    /// </summary>
    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        if (value is null) return null;
        if (depth > 32) return value; // cyclic plain data: share rather than recurse forever
        Type type = value.GetType();
        // A Vector3 holds only floats and stops here, while a struct with a string field goes on
        // to the struct case below.
        if (type.IsPrimitive || type.IsEnum || value is string || type.IsValueType && !ContainsReferences(type)) return value;
        if (value is EngineObject eo) return map.TryGetValue(eo, out EngineObject? mapped) ? mapped : eo;
        if (value is SceneEvent se) return CopyEvent(se, map);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(SceneEvent<>))
            return CopyGenericEvent(value, type, map);
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map, depth + 1), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (object? item in (IList)value) list.Add(CopyValue(item, map, depth + 1));
            return list;
        }
        if (type.IsValueType)
        {
            // Reading a struct-typed field or element through reflection or IList yields a fresh
            // box, so rewriting the fields in it leaves the source's storage alone. Fields outside
            // SerializedFields keep their values in that box.
            object boxed = value; // copy of the struct
            CopyFieldsInPlace(boxed, value, map, depth);
            return boxed;
        }
        // Unlike the struct case, fields outside SerializedFields are not carried over here; they
        // keep what the constructor gave them.
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            object copy = Activator.CreateInstance(type)!;
            CopyFieldsInPlace(copy, value, map, depth);
            return copy;
        }
        return value; // assets and shared data (meshes, clips, controllers) are shared, not copied
    }

    private static void CopyFieldsInPlace(object dst, object src, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        foreach (FieldInfo f in SerializedFields.Of(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), map, depth + 1));
    }

    /// <summary>
    /// Private fields count too, and nested structs are searched, so a false result means a plain
    /// bitwise copy shares nothing with the source.
    /// </summary>
    private static bool ContainsReferences(Type t)
    {
        foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            Type ft = f.FieldType;
            if (!ft.IsValueType) return true;
            if (!ft.IsPrimitive && !ft.IsEnum && ft != t && ContainsReferences(ft)) return true;
        }
        return false;
    }

    private static SceneEvent CopyEvent(SceneEvent se, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = (SceneEvent)Activator.CreateInstance(se.GetType())!;
        for (int i = 0; i < se.PersistentCount; i++) copy.AddPersistentCall(Retarget(se.GetPersistentCall(i), map));
        return copy;
    }

    /// <summary>
    /// The type argument is known only at run time, so the public members are reached by name;
    /// renaming one of them on the generic event type would break this lookup without a compile
    /// error.
    /// </summary>
    private static object CopyGenericEvent(object value, Type type, Dictionary<EngineObject, EngineObject> map)
    {
        object copy = Activator.CreateInstance(type)!;
        var count = (int)type.GetProperty("PersistentCount")!.GetValue(value)!;
        MethodInfo get = type.GetMethod("GetPersistentCall")!;
        MethodInfo add = type.GetMethod("AddPersistentCall")!;
        for (int i = 0; i < count; i++)
            add.Invoke(copy, new object[] { Retarget((PersistentCall)get.Invoke(value, new object[] { i })!, map) });
        return copy;
    }

    private static PersistentCall Retarget(PersistentCall call, Dictionary<EngineObject, EngineObject> map) =>
        map.TryGetValue(call.Target, out EngineObject? t) ? call.WithTarget(t) : call;
}
