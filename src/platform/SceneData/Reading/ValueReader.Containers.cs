/*
 * Plans container values from YAML nodes, sending each element or field back through Read one
 * level deeper. ReadSequence and ReadRecord carry on past a bad child, so one pass reports the
 * problems of its siblings too, and then return null so that no half-filled plan leaves them. A
 * record key is matched to a field through SerializedFields, and UnknownField words the error when
 * there is no match.
 */
using System.Reflection;
using YamlDotNet.RepresentationModel;

namespace Silverback.Platform.SceneData;

/// <summary>Containers: arrays, lists and nested plain records.</summary>
internal sealed partial class ValueReader
{
    private ValuePlan? ReadSequence(YamlNode node, Type type, Type element, string where, int depth)
    {
        // Checked before the node is looked at, so an unsupported element type is reported even
        // when the sequence is empty or null.
        if (Kind(element) is null) return Fail(node, where, $"fields of type {TypeName(type)} cannot be set from scene data");
        var items = new List<ValuePlan>();
        // A null node skips the loop, so the field gets an empty array or list, not null.
        if (!YamlText.IsNull(node))
        {
            if (node is not YamlSequenceNode seq) return Expected(node, where, "a sequence");
            bool ok = true;
            for (int i = 0; i < seq.Children.Count; i++)
            {
                ValuePlan? item = Read(seq.Children[i], element, $"{where}[{i}]", depth + 1);
                if (item is null) ok = false;
                else items.Add(item);
            }
            if (!ok) return null;
        }
        return type.IsArray ? new ArrayValue(element, items.ToArray()) : new ListValue(type, items.ToArray());
    }

    private ValuePlan? ReadRecord(YamlNode node, Type type, string where, int depth)
    {
        // A struct cannot hold null, so it gets a default instance; a class field gets null.
        if (YamlText.IsNull(node)) return type.IsValueType ? new ConstantValue(Activator.CreateInstance(type)) : ConstantValue.Null;
        if (node is not YamlMappingNode map) return Expected(node, where, $"a mapping of {TypeName(type)} fields");
        var fields = new List<PlannedField>();
        bool ok = true;
        foreach ((YamlNode k, YamlNode v) in map.Children)
        {
            string? key = YamlText.Key(k, _errors, where);
            if (key is null) { ok = false; continue; }
            FieldInfo? field = SerializedFields.Find(type, key);
            if (field is null)
            {
                Fail(k, where, UnknownField(type, key));
                ok = false;
                continue;
            }
            ValuePlan? value = Read(v, field.FieldType, $"{where}.{key}", depth + 1);
            if (value is null) ok = false;
            else fields.Add(new PlannedField(field, value));
        }
        // Only keys present in the mapping are planned, so an empty mapping gives a record plan
        // with no fields.
        return ok ? new RecordValue(type, fields.ToArray()) : null;
    }

    public static string UnknownField(Type type, string key)
    {
        foreach (FieldInfo f in SerializedFields.Of(type))
        {
            // A key wrong only in case earns a hint: "speed" against a field Speed ends in "(did
            // you mean Speed?)".
            if (string.Equals(f.Name, key, StringComparison.OrdinalIgnoreCase))
                return $"{TypeName(type)} has no field \"{key}\" (did you mean {f.Name}?)";
        }

        return $"{TypeName(type)} has no field \"{key}\"";
    }
}
