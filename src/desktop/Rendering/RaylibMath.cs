/*
 * Hands the platform's matrices and colours to raylib in raylib's own types, with colours passing
 * through Sanitized before their channels are read.
 */
using System.Numerics;
using PColor = Silverback.Platform.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Silverback.Desktop.Rendering;

/// <summary>Conversions between the platform's maths and colours and raylib's.</summary>
internal static class RaylibMath
{
    /// <summary>raylib stores matrices transposed relative to System.Numerics.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    public static RlColor ToRaylib(PColor c, float alphaScale = 1f)
    {
        PColor s = c.Sanitized();
        // alphaScale multiplies alpha after sanitising and before the byte conversion, so
        // RibbonDrawer can apply a material's opacity without touching red, green or blue.
        return new RlColor(PColor.ToByte(s.R), PColor.ToByte(s.G), PColor.ToByte(s.B), PColor.ToByte(s.A * alphaScale));
    }

    public static Vector3 Rgb(PColor c)
    {
        PColor s = c.Sanitized();
        return new Vector3(s.R, s.G, s.B);
    }

    public static Vector4 Rgba(PColor c)
    {
        PColor s = c.Sanitized();
        return new Vector4(s.R, s.G, s.B, s.A);
    }
}
