/*
 * Draws the batches and the sorted transparent list that Collect filled earlier in the frame.
 * Prepare calls DrawShadowPass first; DrawView later calls Begin3D, DrawOpaque and DrawTransparent
 * in that order, because transparent surfaces are tested against the depth the opaque ones wrote.
 * The passes share _batches, _transparent and _counters, and they change rlgl's global cull and
 * depth state, which has to be put back after use.
 */
using System.Numerics;
using Raylib_cs;
using PMaterial = Silverback.Platform.Rendering.Material;

namespace Silverback.Desktop.Rendering;
/// <summary>The passes: shadow map from the sun, opaque batches, transparent meshes back to front.</summary>
internal sealed unsafe partial class SceneRenderer
{
    private void DrawShadowPass()
    {
        _shadow!.Begin();
        Rlgl.SetCullFace(CullFront);
        for (int i = 0; i < _batches.Count; i++)
        {
            Batch b = _batches[i];
            if (b.CasterCount == 0)
            {
                continue;
            }

            // Add computes the index as chunk * Lods + level, so with 3 levels per chunk, chunk 2
            // at level 1 is part 7.
            Raylib_cs.Mesh part = b.Mesh.Parts[b.Part];
            if (b.CasterCount == 1)
            {
                Raylib.DrawMesh(part, _depth.Material, b.Casters[0]);
            }
            else
            {
                fixed (Matrix4x4* m = b.Casters)
                {
                    Raylib.DrawMeshInstanced(part, _depthInstanced.Material, m, b.CasterCount);
                }
            }

            _counters.ShadowDrawCalls++;
            _counters.ShadowTriangles += part.TriangleCount * b.CasterCount;
        }

        Rlgl.SetCullFace(CullBack);
        _shadow.End();
    }

    private void DrawOpaque()
    {
        for (int i = 0; i < _batches.Count; i++)
        {
            Batch b = _batches[i];
            if (b.VisibleCount == 0)
            {
                continue;
            }

            Raylib_cs.Mesh part = b.Mesh.Parts[b.Part];
            Texture2D detail = _textures.Get(b.Material.Texture);
            bool water = b.Material.Shader == PMaterial.WaterShader;
            // The water shader is built without instancing and takes its model matrix from a
            // uniform, so water is drawn one mesh at a time even when a batch holds several.
            if (b.VisibleCount == 1 || water)
            {
                LitShader shader = water ? _water : _lit;
                shader.SetMaterial(b.Material, detail, b.ReceiveShadows);
                for (int k = 0; k < b.VisibleCount; k++)
                {
                    Raylib.DrawMesh(part, shader.Material, b.Visible[k]);
                    _counters.DrawCalls++;
                }
            }
            else
            {
                _litInstanced.SetMaterial(b.Material, detail, b.ReceiveShadows);
                fixed (Matrix4x4* m = b.Visible)
                {
                    Raylib.DrawMeshInstanced(part, _litInstanced.Material, m, b.VisibleCount);
                }

                _counters.DrawCalls++;
            }

            // Triangles count per instance while an instanced batch is one draw call: 10 instances
            // of a 12-triangle part add 120 triangles and 1 call.
            _counters.Triangles += part.TriangleCount * b.VisibleCount;
        }
    }

    private void DrawTransparent()
    {
        if (_transparent.Count == 0)
        {
            return;
        }

        // Depth writes are off so one transparent surface cannot hide another drawn after it; the
        // depth test stays on, so opaque geometry still covers both.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _transparent.Count; i++)
        {
            TransparentItem t = _transparent[i];
            LitShader shader = t.Material.Shader == PMaterial.WaterShader ? _water : _lit;
            shader.SetMaterial(t.Material, _textures.Get(t.Material.Texture), t.ReceiveShadows);
            Raylib.DrawMesh(t.Mesh.Parts[t.Part], shader.Material, t.Model);
            _counters.DrawCalls++;
            _counters.Triangles += t.Mesh.Parts[t.Part].TriangleCount;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void Begin3D(in Matrix4x4 view, in Matrix4x4 projection)
    {
        // Flushes vertices queued under the old matrices before they are replaced. The projection
        // pushed below is popped by EndMode3D at the end of DrawView, so the two must stay paired.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(RaylibMath.ToRaylib(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(RaylibMath.ToRaylib(view));
        Rlgl.EnableDepthTest();
    }

    /// <summary>A shader with raylib's default vertex stage and the given fragment stage.</summary>
    private readonly record struct TransparentItem(GpuMesh Mesh, int Part, PMaterial Material, Matrix4x4 Model, float DistanceSquared, bool ReceiveShadows);

    /// <summary>Farthest first, so nearer transparent surfaces blend over farther ones.</summary>
    private sealed class TransparentOrder : IComparer<TransparentItem>
    {
        /// <summary>
        /// The operands are swapped to sort descending: for squared distances 25 and 4 the result
        /// is negative, which puts 25 first.
        /// </summary>
        public int Compare(TransparentItem a, TransparentItem b) => b.DistanceSquared.CompareTo(a.DistanceSquared);
    }
}
