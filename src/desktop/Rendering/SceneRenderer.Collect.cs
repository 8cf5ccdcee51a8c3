using System.Numerics;
using Silverback.Platform;
using Silverback.Platform.Animation;
using Silverback.Platform.Rendering;
using PMaterial = Silverback.Platform.Rendering.Material;

namespace Silverback.Desktop.Rendering;
/// <summary>Collection: which mesh renderers and body parts each pass draws, culled against the camera and the sun, batched or sorted.</summary>
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>Sorts this frame's mesh renderers and character body parts into batches (opaque) and a back-to-front list (transparent), culled per pass.</summary>
    private void Collect(World world, RenderRegistry registry, in Frustum cameraFrustum, in Frustum lightFrustum, bool shadowsOn, Vector3 cameraPosition,
        float shadowTexel)
    {
        _batches.BeginFrame();
        _transparent.Clear();
        var pass = new CollectPass(cameraFrustum, lightFrustum, shadowsOn, cameraPosition, shadowTexel);
        for (int i = 0; i < registry.MeshRenderers.Count; i++)
        {
            MeshRenderer r = registry.MeshRenderers[i];
            if (r.Mesh is not { } mesh || r.Material is not { } material)
            {
                continue;
            }

            if (mesh.Shape == MeshShape.HeightField && mesh.ResolveHeightField() is null)
            {
                continue;
            }

            GpuMesh gpu = _meshes.Get(mesh, out MeshKey key);
            Add(pass, gpu, key, material, r.Transform.LocalToWorldMatrix, r.CastShadows, r.ReceiveShadows);
        }

        for (int i = 0; i < registry.TerrainRenderers.Count; i++)
        {
            TerrainRenderer t = registry.TerrainRenderers[i];
            if (t.Material is { } material && t.CurrentMesh() is { } mesh)
            {
                GpuMesh gpu = _meshes.Get(mesh, out MeshKey key);
                Add(pass, gpu, key, material, t.Transform.LocalToWorldMatrix, t.CastShadows, t.ReceiveShadows);
            }
        }

        CollectBodies(world, pass);
        _transparent.Sort(_transparentOrder);
    }

    /// <summary>Character rigs: every body part of every enabled body, as a shared primitive mesh and colour material.</summary>
    private void CollectBodies(World world, in CollectPass pass)
    {
        if (world.TryGetSystem<AnimationSystem>() is not { } animation)
        {
            return;
        }

        for (int i = 0; i < animation.BodyCount; i++)
        {
            CharacterBody? body = animation.GetBody(i);
            if (body is null || !body.IsActiveAndEnabled)
            {
                continue;
            }

            if (_parts.Length < body.BodyPartCount)
            {
                _parts = new PosedBodyPart[Math.Max(body.BodyPartCount, _parts.Length * 2)];
            }

            int n = body.CopyWorldBodyParts(_parts);
            for (int k = 0; k < n; k++)
            {
                ref readonly PosedBodyPart part = ref _parts[k];
                GpuMesh gpu = _meshes.Get(_bodyShapes.Mesh(part.Kind, part.Size), out MeshKey key);
                Add(pass, gpu, key, _bodyShapes.Material(part.Colour, part.Surface), part.Placement, castShadows: true, receiveShadows: true);
            }
        }
    }

    private void Add(in CollectPass pass, GpuMesh gpu, in MeshKey key, PMaterial material, in Matrix4x4 model, bool castShadows, bool receiveShadows)
    {
        float scale = MaxScale(model);
        bool counted = false;
        for (int chunk = 0; chunk < gpu.ChunkCount; chunk++)
        {
            Vector4 b = gpu.Bounds[chunk];
            Vector3 centre = Vector3.Transform(new Vector3(b.X, b.Y, b.Z), model);
            float radius = b.W * scale;
            bool visible = pass.Camera.Intersects(centre, radius);

            // Terrain receives shadows but does not cast them: self-shadowing of gentle ground is rarely seen and costly here.
            // A caster narrower than one shadow-map texel cannot darken a whole texel reliably: it only flickers.
            bool casts = pass.ShadowsOn && castShadows && !material.Transparent && !gpu.IsTerrain
                && radius * 2f >= pass.ShadowTexel && pass.Light.Intersects(centre, radius);
            if (!visible && !casts)
            {
                continue;
            }

            // Distant terrain chunks and small objects draw coarser. The shadow map takes the coarsest level that still
            // spans a few texels per facet: a silhouette in a soft-filtered map shows no more detail than that.
            int level = gpu.LevelFor(Vector3.Distance(centre, pass.CameraPosition), radius);
            int part = chunk * gpu.Lods + level;
            int casterLevel = radius * 2f < pass.ShadowTexel * 24f ? gpu.Lods - 1 : Math.Min(level + 1, gpu.Lods - 1);
            int casterPart = chunk * gpu.Lods + casterLevel;
            Matrix4x4 gl = RaylibMath.ToRaylib(model);
            if (material.Transparent)
            {
                if (visible)
                {
                    _transparent.Add(new TransparentItem(gpu, part, material, gl, Vector3.DistanceSquared(centre, pass.CameraPosition), receiveShadows));
                }
            }
            else
            {
                if (visible)
                {
                    _batches.Get(new BatchKey(key, part, material, receiveShadows), gpu).AddVisible(gl);
                }

                if (casts)
                {
                    _batches.Get(new BatchKey(key, casterPart, material, receiveShadows), gpu).AddCaster(gl);
                }
            }

            if (visible && !counted)
            {
                _counters.Objects++;
                counted = true;
            }
        }
    }

    /// <summary>What one frame's collection culls against.</summary>
    private readonly record struct CollectPass(Frustum Camera, Frustum Light, bool ShadowsOn, Vector3 CameraPosition, float ShadowTexel);

    private static float MaxScale(in Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(Math.Max(x, Math.Max(y, z)));
    }
}
