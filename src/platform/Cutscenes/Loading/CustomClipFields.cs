/*
 * Writes one named value from a timeline file into the matching public field of a custom clip,
 * using reflection. Set finds the field, checks that its type is supported, has Value convert the
 * node to that type and stores the result. Settable and Value must agree: a type accepted by the
 * first needs a branch in the second.
 */
using System.Numerics;
using System.Reflection;
using Silverback.Platform.Animation;
using YamlDotNet.RepresentationModel;

namespace Silverback.Platform.Cutscenes;

/// <summary>
/// Sets a custom clip's public fields from a timeline file: numbers, bools, text, enums, Vector3 and
/// <see cref="ExposedReference{T}"/> (written as the binding key).
/// </summary>
internal static class CustomClipFields
{
    public static void Set(YamlNodeReader r, CutsceneClipAsset clip, string name, YamlNode keyNode, YamlNode valueNode)
    {
        Type type = clip.GetType();
        FieldInfo? field = type.GetField(name, BindingFlags.Instance | BindingFlags.Public);
        // Readonly fields and unsupported types get the same error as a misspelt name, reported at
        // the key; a bad value is reported at the value node.
        if (field is null || field.IsInitOnly || !Settable(field.FieldType))
            throw r.Error(keyNode, $"unknown field '{name}' in a {type.Name} clip (allowed: start, duration, blendIn, blendOut{Allowed(type)})");
        field.SetValue(clip, Value(r, field.FieldType, name, valueNode));
    }

    private static string Allowed(Type type)
    {
        var names = new List<string>();
        foreach (FieldInfo f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
            if (!f.IsInitOnly && Settable(f.FieldType)) names.Add(f.Name);
        return names.Count == 0 ? "" : ", " + string.Join(", ", names);
    }

    private static bool Settable(Type t) =>
        t == typeof(float) || t == typeof(double) || t == typeof(int) || t == typeof(bool) || t == typeof(string) ||
        t == typeof(Vector3) || t.IsEnum || IsExposed(t);

    private static bool IsExposed(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ExposedReference<>);

    private static object Value(YamlNodeReader r, Type t, string name, YamlNode node)
    {
        if (t == typeof(float)) return r.Float(node, name);
        if (t == typeof(double)) return (double)r.Float(node, name);
        if (t == typeof(int)) return r.Int(node, name);
        if (t == typeof(bool)) return r.Bool(node, name);
        if (t == typeof(string)) return r.Scalar(node, name);
        if (t == typeof(Vector3)) return r.Vector3(node, name);
        if (t.IsEnum)
        {
            string s = r.String(node, name);
            // TryParse also accepts numeric text, even for a number no member has, so IsDefined is
            // needed to reject those.
            return Enum.TryParse(t, s, ignoreCase: false, out object? v) && Enum.IsDefined(t, v!)
                ? v!
                : throw r.Error(node, $"{name} must be one of {string.Join(", ", Enum.GetNames(t))}, not \"{s}\"");
        }
        // Only ExposedReference types get this far, because Set has already checked Settable. The
        // type is built through its constructor taking the key string.
        return Activator.CreateInstance(t, r.String(node, name))!;
    }
}
