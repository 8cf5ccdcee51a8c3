using System.Numerics;
using Silverback.Platform.Navigation;
using Silverback.Platform.Terrains;

namespace Silverback.Platform.Physics;

/// <summary>
/// Hands the static collision geometry of a world to a navigation bake: terrains as height fields, boxes as
/// solid boxes, meshes as triangles, spheres and capsules as the boxes around them. Colliders that move with a
/// body, triggers and colliders off the layer mask are left out, so what agents walk on is what bodies stand on.
/// </summary>
public static class NavigationGeometry
{
    /// <summary>Adds every static solid collider on <paramref name="layerMask"/>; returns how many were added.</summary>
    public static int Collect(PhysicsSystem physics, NavBakeInput input, int layerMask = PhysicsSystem.AllLayers,
        byte area = NavArea.Walkable)
    {
        ArgumentNullException.ThrowIfNull(physics);
        ArgumentNullException.ThrowIfNull(input);
        physics.SyncTransforms();
        int added = 0;
        for (int i = 0; i < physics.ColliderCount; i++)
        {
            Collider c = physics.ColliderAt(i);
            if (c.IsTrigger || !c.ShapeValid || c.Body is not null) continue;
            if ((layerMask & (1 << c.GameObject.Layer)) == 0) continue;
            Add(c, input, area);
            added++;
        }
        return added;
    }

    private static void Add(Collider c, NavBakeInput input, byte area)
    {
        ref WorldShape s = ref c.Shape;
        switch (s.Kind)
        {
            case ShapeKind.HeightField:
                {
                    HeightGrid grid = s.HeightField!.Grid;
                    input.AddHeightField(s.HeightField.Origin, new Vector2(grid.SizeX, grid.SizeZ), grid.ResolutionX,
                        grid.ResolutionZ, grid.Heights, area);
                    break;
                }
            case ShapeKind.Box:
                input.AddBox(s.Center, s.HalfExtents, s.Rotation, area);
                break;
            case ShapeKind.Mesh:
                {
                    TriangleMesh mesh = ((MeshCollider)c).Mesh!;
                    input.AddTriangles(mesh.Vertices, mesh.Indices, c.Transform.LocalToWorldMatrix, area);
                    break;
                }
            default:
                {
                    Aabb b = s.Bounds;
                    input.AddBox(b.Center, b.Extents, Quaternion.Identity, area);
                    break;
                }
        }
    }
}
