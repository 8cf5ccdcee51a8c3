using System.Numerics;
using Raylib_cs;
using Silverback.Platform.Rendering;
using PColor = Silverback.Platform.Rendering.Color;

namespace Silverback.Desktop.Rendering;

/// <summary>
/// Draws line ribbons, blended, after opaque geometry and never into the shadow map: camera-facing or flat along
/// their object's Z axis (the guidance line lies on the ground that way), textured with their material's pattern.
/// The pattern goes into the alpha channel of a white texture, so its strong parts show the line's colour and the
/// rest stays faint; colour comes from the line's gradient (or start and end colours) times the material's colour,
/// opacity from the material (colour alpha times "_Alpha"). Buffers and textures are kept between frames.
/// </summary>
internal sealed unsafe class RibbonDrawer : IDisposable
{
    private const int PatternSize = 128;
    private const float PatternFloor = 0.3f;

    private readonly Texture2D[] _patterns = new Texture2D[Enum.GetValues<ProceduralTexture>().Length];
    private Vector3[] _points = new Vector3[64];
    private Vector3[] _left = new Vector3[64];
    private Vector3[] _right = new Vector3[64];
    private float[] _u = new float[64];
    private float[] _t = new float[64];

    public int Draw(RenderRegistry registry, uint whiteTexture, Vector3 cameraPosition)
    {
        int drawn = 0;
        for (int i = 0; i < registry.LineRenderers.Count; i++)
        {
            LineRenderer line = registry.LineRenderers[i];
            int n = line.PositionCount;
            if (n < 2 || line.Material is not { } material)
            {
                continue;
            }

            Ensure(n);
            int count = line.GetWorldPositions(_points);
            Vector3 facing = line.Alignment == LineAlignment.View ? cameraPosition : line.Transform.Forward;
            float startWidth = float.IsFinite(line.StartWidth) ? Math.Max(line.StartWidth, 0f) : 0.1f;
            float endWidth = float.IsFinite(line.EndWidth) ? Math.Max(line.EndWidth, 0f) : 0.1f;
            LineRibbon.Build(_points.AsSpan(0, count), startWidth, endWidth, line.Alignment, facing, line.TextureMode, _left, _right, _u, _t);
            PColor tint = material.Color.Sanitized();
            float alpha = material.EffectiveAlpha;
            Rlgl.SetTexture(material.Texture == ProceduralTexture.None ? whiteTexture : Pattern(material.Texture).Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int k = 0; k < count - 1; k++)
            {
                Rlgl.CheckRenderBatchLimit(4);
                Raylib_cs.Color a = Shade(line.ColorAt(_t[k]), tint, alpha);
                Raylib_cs.Color b = Shade(line.ColorAt(_t[k + 1]), tint, alpha);
                Vertex(_left[k], _u[k], 0f, a);
                Vertex(_right[k], _u[k], 1f, a);
                Vertex(_right[k + 1], _u[k + 1], 1f, b);
                Vertex(_left[k + 1], _u[k + 1], 0f, b);
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
            drawn++;
        }

        return drawn;
    }

    public void Dispose()
    {
        foreach (Texture2D t in _patterns)
        {
            if (t.Id != 0)
            {
                Raylib.UnloadTexture(t);
            }
        }
    }

    /// <summary>The pattern as alpha over white, made once per pattern, repeating.</summary>
    private Texture2D Pattern(ProceduralTexture pattern)
    {
        int index = (int)pattern;
        if (_patterns[index].Id != 0)
        {
            return _patterns[index];
        }

        var pixels = new byte[PatternSize * PatternSize * 4];
        for (int y = 0; y < PatternSize; y++)
        {
            for (int x = 0; x < PatternSize; x++)
            {
                float value = Math.Clamp(TextureGenerator.Sample(pattern, (float)x / PatternSize, (float)y / PatternSize, 7), 0f, 1f);
                int p = (y * PatternSize + x) * 4;
                pixels[p] = pixels[p + 1] = pixels[p + 2] = 255;
                pixels[p + 3] = (byte)MathF.Round((PatternFloor + (1f - PatternFloor) * value) * 255f);
            }
        }

        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = PatternSize, Height = PatternSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Texture2D texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
            _patterns[index] = texture;
        }

        return _patterns[index];
    }

    private static Raylib_cs.Color Shade(PColor c, PColor tint, float alpha) =>
        RaylibMath.ToRaylib(new PColor(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A), alpha);

    private static void Vertex(Vector3 p, float u, float v, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void Ensure(int n)
    {
        if (_points.Length >= n)
        {
            return;
        }

        int size = Math.Max(n, _points.Length * 2);
        _points = new Vector3[size];
        _left = new Vector3[size];
        _right = new Vector3[size];
        _u = new float[size];
        _t = new float[size];
    }
}
