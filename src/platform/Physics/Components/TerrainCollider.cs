using Silverback.Platform.Terrains;

namespace Silverback.Platform.Physics;

/// <summary>The height-field collider of the <see cref="Terrain"/> on the same object; it follows the terrain's heights.</summary>
public sealed class TerrainCollider : Collider
{
    private HeightFieldShape? _field;
    private int _gridVersion = -1;

    internal override ShapeKind Kind => ShapeKind.HeightField;

    internal override string? BuildShape(ref WorldShape shape)
    {
        Terrain? terrain = GetComponent<Terrain>();
        if (terrain is null) return "there is no Terrain on its object";
        HeightGrid grid = terrain.Grid;
        if (_field is null || !ReferenceEquals(_field.Grid, grid)) _field = new HeightFieldShape(grid, Transform.Position);
        else _field.SetOrigin(Transform.Position);
        _gridVersion = grid.Version;
        shape = WorldShape.ForHeightField(_field);
        return null;
    }

    /// <summary>True when the terrain's heights changed since the shape was built.</summary>
    internal bool HeightsChanged()
    {
        Terrain? terrain = GetComponent<Terrain>();
        return terrain is not null && (_field is null || !ReferenceEquals(_field.Grid, terrain.Grid) ||
                                       terrain.Grid.Version != _gridVersion);
    }
}
