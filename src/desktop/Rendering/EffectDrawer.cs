/*
 * Turns the registry's line renderers and particle systems into coloured triangles and quads in
 * rlgl's immediate mode. For each line, world positions are fetched into shared scratch arrays,
 * LineRibbon.Build derives the two edges from them, and each segment becomes two triangles.
 * Particles need no scratch space: each becomes one quad spanned by two axes. Both draw methods
 * return how many renderers they drew, not how many vertices.
 */
using System.Numerics;
using Raylib_cs;
using Silverback.Platform;
using Silverback.Platform.Rendering;
using PColor = Silverback.Platform.Rendering.Color;

namespace Silverback.Desktop.Rendering;

/// <summary>
/// Draws line ribbons and particles through raylib's immediate batch, blended, after opaque
/// geometry. Buffers are reused between frames.
/// </summary>
internal sealed class EffectDrawer
{
    /// <summary>
    /// These five arrays are indexed by point and grow together; each line overwrites them, so
    /// nothing in them outlives one pass of the loop.
    /// </summary>
    private Vector3[] _points = new Vector3[64];
    private Vector3[] _left = new Vector3[64];
    private Vector3[] _right = new Vector3[64];
    private float[] _u = new float[64];
    private float[] _t = new float[64];

    public int DrawLines(RenderRegistry registry, uint whiteTexture, Vector3 cameraPosition)
    {
        int drawn = 0;
        Rlgl.SetTexture(whiteTexture);
        for (int i = 0; i < registry.LineRenderers.Count; i++)
        {
            LineRenderer line = registry.LineRenderers[i];
            int n = line.PositionCount;
            // A single point has no segment to draw, and a line without a material is skipped too.
            if (n < 2 || line.Material is not { } material)
            {
                continue;
            }

            // Must come before GetWorldPositions, which fills _points, and before the ribbon is
            // built into the other arrays.
            Ensure(n);
            int count = line.GetWorldPositions(_points);
            // Facing holds a position for view-aligned lines but a direction for the others; the
            // alignment passed along tells Build which.
            Vector3 facing = line.Alignment == LineAlignment.View ? cameraPosition : line.Transform.Forward;
            // A negative width collapses to zero, while NaN or infinity falls back to 0.1.
            float startWidth = float.IsFinite(line.StartWidth) ? Math.Max(line.StartWidth, 0f) : 0.1f;
            float endWidth = float.IsFinite(line.EndWidth) ? Math.Max(line.EndWidth, 0f) : 0.1f;
            LineRibbon.Build(_points.AsSpan(0, count), startWidth, endWidth, line.Alignment, facing, line.TextureMode, _left, _right, _u, _t);
            PColor tint = material.Color.Sanitized();
            float alpha = material.EffectiveAlpha;
            Rlgl.Begin(DrawMode.Triangles);
            // Points bound the segments, so 4 points give 3 segments and 18 vertices.
            for (int k = 0; k < count - 1; k++)
            {
                // Lets rlgl flush first if six more vertices would not fit, so a segment's
                // triangles stay together.
                Rlgl.CheckRenderBatchLimit(6);
                // Both ends are coloured from their own _t, so neighbouring segments agree at the
                // shared point and the gradient has no step.
                Raylib_cs.Color a = Shade(PColor.Lerp(line.StartColor, line.EndColor, _t[k]), tint, alpha);
                Raylib_cs.Color b = Shade(PColor.Lerp(line.StartColor, line.EndColor, _t[k + 1]), tint, alpha);
                Vertex(_left[k], a);
                Vertex(_right[k], a);
                Vertex(_right[k + 1], b);
                Vertex(_left[k], a);
                Vertex(_right[k + 1], b);
                Vertex(_left[k + 1], b);
            }

            Rlgl.End();
            drawn++;
        }

        Rlgl.SetTexture(0);
        return drawn;
    }

    public int DrawParticles(RenderRegistry registry, uint dotTexture, Vector3 cameraRight, Vector3 cameraUp)
    {
        int drawn = 0;
        Rlgl.SetTexture(dotTexture);
        for (int i = 0; i < registry.ParticleSystems.Count; i++)
        {
            ParticleSystem system = registry.ParticleSystems[i];
            ReadOnlySpan<Particle> particles = system.Particles;
            if (particles.Length == 0)
            {
                continue;
            }

            // Local particles follow the system's transform. It moves only their centres: size and
            // orientation are not affected by it.
            bool local = system.SimulationSpace == SimulationSpace.Local;
            Matrix4x4 toWorld = local ? system.Transform.LocalToWorldMatrix : Matrix4x4.Identity;
            // Without a material the particles keep their own colour and alpha.
            PColor tint = system.Material?.Color.Sanitized() ?? PColor.White;
            float alpha = system.Material?.EffectiveAlpha ?? 1f;
            float endSize = float.IsFinite(system.EndSizeFactor) ? Math.Max(system.EndSizeFactor, 0f) : 1f;
            Rlgl.Begin(DrawMode.Quads);
            for (int k = 0; k < particles.Length; k++)
            {
                ref readonly Particle p = ref particles[k];
                float age = p.NormalizedAge;
                PColor c = PColor.Lerp(p.Color, system.EndColor, age);
                // Size runs linearly from full to endSize times full over the particle's life,
                // then is halved because corners are offset from the centre. Size 2 with endSize
                // 0.5 at age 0.5 gives 0.75, a quad 1.5 across.
                float size = p.Size * (1f + (endSize - 1f) * age) * 0.5f;
                Vector3 centre = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                Vector3 right = cameraRight;
                Vector3 up = cameraUp;
                // Oriented particles take their axes from their own rotation instead of turning to
                // the camera.
                if (p.Oriented)
                {
                    Quaternion q = MathX.Euler(p.Rotation.X, p.Rotation.Y, p.Rotation.Z);
                    right = Vector3.Transform(Vector3.UnitX, q);
                    up = Vector3.Transform(Vector3.UnitY, q);
                }

                Rlgl.CheckRenderBatchLimit(4);
                Raylib_cs.Color color = Shade(c, tint, alpha);
                // Corners run round the quad from lower left, with v at 1 along the bottom edge
                // and 0 along the top.
                Vertex(centre - right * size - up * size, 0f, 1f, color);
                Vertex(centre + right * size - up * size, 1f, 1f, color);
                Vertex(centre + right * size + up * size, 1f, 0f, color);
                Vertex(centre - right * size + up * size, 0f, 0f, color);
            }

            Rlgl.End();
            drawn++;
        }

        Rlgl.SetTexture(0);
        return drawn;
    }

    /// <summary>The element's colour times the material's, with the element's alpha times the material's opacity.</summary>
    private static Raylib_cs.Color Shade(PColor c, PColor tint, float alpha) =>
        RaylibMath.ToRaylib(new PColor(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A), alpha);

    /// <summary>
    /// rlgl stamps the current colour on a vertex as it is emitted, so the colour has to be set
    /// first; the same holds for texture coordinates below.
    /// </summary>
    private static void Vertex(Vector3 p, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void Vertex(Vector3 p, float u, float v, Raylib_cs.Color c)
    {
        Rlgl.TexCoord2f(u, v);
        Vertex(p, c);
    }

    /// <summary>
    /// At least doubles, so slowly growing lines do not reallocate each time: from 64, a need for
    /// 100 gives 128 and a need for 300 gives 300. Old contents are dropped, since the caller
    /// refills the arrays.
    /// </summary>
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
