using System.Globalization;

namespace Silverback;

/// <summary>Numbers shown as whole numbers (rounded half away from zero), with the common small ones kept as strings.</summary>
internal static class WholeNumberText
{
    private static readonly string[] Small = Enumerable.Range(0, 1000).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    public static string Of(float value)
    {
        float rounded = MathF.Round(value, MidpointRounding.AwayFromZero);
        return rounded >= 0f && rounded < Small.Length
            ? Small[(int)rounded]
            : rounded.ToString("F0", CultureInfo.InvariantCulture);
    }

    public static string Of(int value) =>
        value >= 0 && value < Small.Length ? Small[value] : value.ToString(CultureInfo.InvariantCulture);
}
