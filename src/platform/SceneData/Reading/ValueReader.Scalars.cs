/*
 * Converts leaf values into ConstantValue plans. Each method tests the node's form and range
 * before it narrows or casts, and on failure reports the problem and returns null. Numbers is the
 * shared base for vectors, rotations and colours given as sequences. EnumName and LayerIndex each
 * resolve a single entry, so a lone name and a list of names follow the same rules.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using YamlDotNet.RepresentationModel;

namespace Silverback.Platform.SceneData;

/// <summary>Scalar values: text, numbers, enums, vectors, rotations, layer masks and colours.</summary>
internal sealed partial class ValueReader
{
    private ValuePlan? ReadText(YamlNode node, string where)
    {
        if (YamlText.IsNull(node)) return new ConstantValue(""); // text fields are never left null
        // The raw scalar is taken whatever its quoting, so an unquoted 12 or true in a text field
        // becomes "12" or "true".
        return node is YamlScalarNode s ? new ConstantValue(s.Value ?? "") : Expected(node, where, "a string");
    }

    private ValuePlan? ReadInteger(YamlNode node, Type type, string where)
    {
        // The second parse only picks the message: 1.5 is a number but not a whole one, and "abc"
        // is no number at all. Forms such as 1.0 and 1e3 are refused too, since only digits and a
        // leading sign are read.
        if (!YamlText.TryInteger(node, out long v))
            return YamlText.TryNumber(node, out _) ? Fail(node, where, $"expected a whole number, got {YamlText.Describe(node)}") : Expected(node, where, "a whole number");
        (long min, long max) = type == typeof(int) ? (int.MinValue, int.MaxValue)
            : type == typeof(uint) ? (0, uint.MaxValue)
            : type == typeof(short) ? (short.MinValue, short.MaxValue)
            : type == typeof(ushort) ? (0, ushort.MaxValue)
            : type == typeof(byte) ? (0, byte.MaxValue)
            : type == typeof(sbyte) ? (sbyte.MinValue, sbyte.MaxValue)
            : (long.MinValue, long.MaxValue);
        // Tested while the value is still a long, so 300 for a byte is reported with the limits 0
        // to 255 and never reaches the conversion.
        if (v < min || v > max) return Fail(node, where, $"{v} is out of range for {TypeName(type)} ({min} to {max})");
        // The constant is boxed as the field's exact type, because a boxed long cannot be unboxed
        // as an int or a byte.
        return new ConstantValue(Convert.ChangeType(v, type, CultureInfo.InvariantCulture));
    }

    private ValuePlan? ReadReal(YamlNode node, Type type, string where)
    {
        if (!YamlText.TryNumber(node, out double v)) return Expected(node, where, "a number");
        if (type == typeof(float))
        {
            // A double such as 1e39 is finite but would turn into infinity as a float, so it is
            // refused before the cast.
            if (Math.Abs(v) > float.MaxValue) return Fail(node, where, $"{v} is out of range for a float");
            return new ConstantValue((float)v);
        }
        return type == typeof(decimal) ? new ConstantValue((decimal)v) : new ConstantValue(v);
    }

    /// <summary>
    /// A single name works for every enum, a sequence only for one marked Flags. The names in a
    /// sequence are combined with OR: members worth 1 and 4 give 5, and an empty sequence gives 0.
    /// </summary>
    private ValuePlan? ReadEnum(YamlNode node, Type type, string where)
    {
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        if (node is YamlSequenceNode seq)
        {
            if (!flags) return Fail(node, where, $"{TypeName(type)} takes one name, got a sequence");
            ulong bits = 0;
            bool ok = true;
            foreach (YamlNode item in seq.Children)
            {
                if (EnumName(item, type, where) is { } value) bits |= Convert.ToUInt64(value, CultureInfo.InvariantCulture) & ulong.MaxValue;
                else ok = false;
            }
            // Built from the combined bits, since the result may be a value that no single member
            // has.
            return ok ? new ConstantValue(Enum.ToObject(type, bits)) : null;
        }
        object? single = EnumName(node, type, where);
        return single is null ? null : new ConstantValue(single);
    }

    private object? EnumName(YamlNode node, Type type, string where)
    {
        string? name = node is YamlScalarNode ? YamlText.Text(node) : null;
        if (name is null)
        {
            Expected(node, where, $"a name of {TypeName(type)}");
            return null;
        }
        // Names must match exactly, case included. Comparing before Enum.Parse keeps out what
        // Parse alone would accept, such as "3" or "A, B".
        foreach (string candidate in Enum.GetNames(type))
            if (candidate == name) return Enum.Parse(type, candidate);
        Fail(node, where, $"{TypeName(type)} has no value \"{name}\" (one of {string.Join(", ", Enum.GetNames(type))})");
        return null;
    }

    /// <summary>A sequence of exactly <paramref name="count"/> finite numbers.</summary>
    public float[]? Numbers(YamlNode node, int count, string where, int maxCount = -1)
    {
        // With maxCount left at -1 the length must be exactly count; ReadColour passes 3 and 4 to
        // allow either.
        if (maxCount < count) maxCount = count;
        if (node is not YamlSequenceNode seq || seq.Children.Count < count || seq.Children.Count > maxCount)
        {
            string size = maxCount == count ? $"{count}" : $"{count} or {maxCount}";
            Expected(node, where, $"a sequence of {size} numbers");
            return null;
        }
        var values = new float[seq.Children.Count];
        bool ok = true;
        for (int i = 0; i < values.Length; i++)
        {
            // The float limit is tested on the double, so the cast cannot give infinity. A bad
            // element does not stop the loop, and each one is reported at its own node.
            if (YamlText.TryNumber(seq.Children[i], out double v) && Math.Abs(v) <= float.MaxValue)
            {
                values[i] = (float)v;
            }
            else
            {
                Expected(seq.Children[i], where, "a finite number");
                ok = false;
            }
        }
        return ok ? values : null;
    }

    private ValuePlan? ReadVector(YamlNode node, Type type, string where)
    {
        int n = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
        float[]? v = Numbers(node, n, where);
        if (v is null) return null;
        // Typed as object because the three vector structs share no other common type; the value
        // is boxed as the one that was chosen.
        object value = n switch
        {
            2 => new Vector2(v[0], v[1]),
            3 => new Vector3(v[0], v[1], v[2]),
            _ => new Vector4(v[0], v[1], v[2], v[3]),
        };
        return new ConstantValue(value);
    }

    private ValuePlan? ReadRotation(YamlNode node, string where)
    {
        // Exactly three angles are accepted, so a quaternion written as four numbers is reported
        // as an error.
        float[]? v = Numbers(node, 3, where);
        return v is null ? null : new ConstantValue(MathX.Euler(v[0], v[1], v[2]));
    }

    private ValuePlan? ReadMask(YamlNode node, string where)
    {
        // A bare integer is the whole mask and not a layer number: 5 sets bits 0 and 2, while [5]
        // sets only bit 5, which is 32.
        if (YamlText.TryInteger(node, out long raw))
        {
            // The range covers both the signed and the unsigned 32-bit spelling, so -1 and
            // 4294967295 both give a mask with all bits set.
            if (raw is < int.MinValue or > uint.MaxValue) return Fail(node, where, $"layer mask {raw} does not fit 32 bits");
            return new ConstantValue(new LayerMask(unchecked((int)raw)));
        }
        IList<YamlNode> items = node is YamlSequenceNode seq ? seq.Children : new[] { node };
        // Must follow the line above, which would have wrapped the null node as a single layer
        // name; null means an empty mask.
        if (YamlText.IsNull(node)) items = Array.Empty<YamlNode>();
        int mask = 0;
        bool ok = true;
        foreach (YamlNode item in items)
        {
            int layer = LayerIndex(item, where, _errors);
            // Layers 0 and 3 give 1 | 8 = 9; a layer named twice changes nothing.
            if (layer < 0) ok = false;
            else mask |= 1 << layer;
        }
        return ok ? new ConstantValue(new LayerMask(mask)) : null;
    }

    /// <summary>A layer given by name (from the layer table) or by number 0-31; -1 after reporting.</summary>
    public static int LayerIndex(YamlNode node, string where, ErrorSink errors)
    {
        if (YamlText.TryInteger(node, out long number))
        {
            // The bounds check keeps the number usable as a shift count and makes the cast to int
            // lossless.
            if (number is >= 0 and < Layers.Count) return (int)number;
            errors.Add(node, $"{where}: layer {number} is out of range (0-31)");
            return -1;
        }
        string? name = node is YamlScalarNode ? YamlText.Text(node) : null;
        if (name is null)
        {
            errors.Add(node, $"{where}: expected a layer name or number, got {YamlText.Describe(node)}");
            return -1;
        }
        int layer = Layers.NameToLayer(name);
        if (layer < 0) errors.Add(node, $"{where}: no layer named \"{name}\"");
        return layer;
    }

    private ValuePlan? ReadColour(YamlNode node, Type type, string where)
    {
        // Not null, because Kind answers Colour only after finding this constructor.
        ConstructorInfo ctor = ColourConstructor(type)!;
        int arity = ctor.GetParameters().Length;
        float[]? c;
        // In YAML an unquoted # after a space starts a comment, so a hex colour must be quoted;
        // without quotes the node is null and fails below as a missing sequence.
        if (node is YamlScalarNode s && YamlText.Text(s) is { } hex && hex.StartsWith('#'))
        {
            c = Hex(hex);
            if (c is null) return Fail(node, where, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", got \"{hex}\"");
        }
        else
        {
            c = Numbers(node, 3, where, 4);
            if (c is null) return null;
        }
        var args = new object[arity];
        for (int i = 0; i < arity; i++) args[i] = i < c.Length ? c[i] : 1f; // alpha defaults to opaque
        return new ConstantValue(ctor.Invoke(args));
    }

    private static float[]? Hex(string text)
    {
        // Seven characters give three channels and nine give four, the first being the # sign.
        if (text.Length is not (7 or 9)) return null;
        var c = new float[(text.Length - 1) / 2];
        for (int i = 0; i < c.Length; i++)
        {
            // Reads two digits per channel, at 1, 3, 5 and 7. "#FF8000" gives the bytes 255, 128
            // and 0, scaled to 1, about 0.502 and 0.
            if (!byte.TryParse(text.AsSpan(1 + i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out byte b)) return null;
            c[i] = b / 255f;
        }
        return c;
    }
}
