using System.Numerics;
using Silverback.Platform.Terrains;

namespace Silverback.Platform.Rendering;

/// <summary>
/// Draws the <see cref="Terrain"/> on the same object with a material. The drawn surface is a copy of
/// the terrain's height grid, refreshed when the grid changes, so what is drawn is exactly what the
/// collider and navigation use (same samples, same triangle split).
/// </summary>
public sealed class TerrainRenderer : Component, IRenderListItem
{
    public Material? Material;

    /// <summary>Gentle ground rarely shadows itself visibly; off by default to save the shadow pass.</summary>
    public bool CastShadows;

    public bool ReceiveShadows = true;

    private HeightGrid? _grid;
    private int _gridVersion = -1;
    private Mesh? _mesh;

    int IRenderListItem.RenderSlot { get; set; } = -1;

    /// <summary>The surface to draw now (null without a terrain on the object), rebuilt when the heights changed.</summary>
    public Mesh? CurrentMesh()
    {
        if (!GameObject.TryGetComponent(out Terrain terrain))
        {
            return null;
        }

        HeightGrid grid = terrain.Grid;
        if (_mesh is not null && ReferenceEquals(grid, _grid) && grid.Version == _gridVersion)
        {
            return _mesh;
        }

        // Heights are in world units already: a field one unit high stores them as they are.
        HeightField field = _mesh?.HeightField is { } existing && existing.SamplesX == grid.ResolutionX && existing.SamplesZ == grid.ResolutionZ
            && existing.Size.X == grid.SizeX && existing.Size.Z == grid.SizeZ
            ? existing
            : new HeightField(grid.ResolutionX, grid.ResolutionZ, new Vector3(grid.SizeX, 1f, grid.SizeZ));
        field.SetHeights(grid.Heights);
        _mesh ??= new Mesh { Shape = MeshShape.HeightField };
        _mesh.HeightField = field;
        _mesh.Size = new Vector3(grid.SizeX, 1f, grid.SizeZ);
        _grid = grid;
        _gridVersion = grid.Version;
        return _mesh;
    }

    protected internal override void OnEnable() => World.GetSystem<RenderRegistry>().TerrainRenderers.Add(this);

    protected internal override void OnDisable() => World.GetSystem<RenderRegistry>().TerrainRenderers.Remove(this);
}
