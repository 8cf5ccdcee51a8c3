namespace Silverback.Platform.Navigation;

/// <summary>
/// Agent dimensions and voxel resolution of a bake. The mesh keeps agent centres
/// <see cref="AgentRadius"/> away from walls, needs <see cref="AgentHeight"/> of clearance,
/// accepts surfaces up to <see cref="MaxSlopeDegrees"/> and steps up to <see cref="StepHeight"/>.
/// </summary>
public sealed record NavBakeSettings
{
    public float AgentRadius { get; init; } = 0.5f;
    public float AgentHeight { get; init; } = 2f;
    public float MaxSlopeDegrees { get; init; } = 45f;
    public float StepHeight { get; init; } = 0.4f;

    /// <summary>Horizontal voxel size in world units.</summary>
    public float CellSize { get; init; } = 0.25f;

    /// <summary>Vertical voxel size in world units.</summary>
    public float CellHeight { get; init; } = 0.1f;

    /// <summary>Longest side of one polygon, in cells; bounds polygon size so path costs stay accurate.</summary>
    public int MaxPolygonCells { get; init; } = 48;

    /// <summary>Throws <see cref="ArgumentException"/> naming the first setting that cannot be baked with.</summary>
    public void Validate()
    {
        RequirePositive(AgentRadius, nameof(AgentRadius), allowZero: true);
        RequirePositive(AgentHeight, nameof(AgentHeight), allowZero: false);
        RequirePositive(StepHeight, nameof(StepHeight), allowZero: true);
        RequirePositive(CellSize, nameof(CellSize), allowZero: false);
        RequirePositive(CellHeight, nameof(CellHeight), allowZero: false);
        if (!float.IsFinite(MaxSlopeDegrees) || MaxSlopeDegrees < 0f || MaxSlopeDegrees >= 90f)
            throw new ArgumentException($"Navigation bake setting {nameof(MaxSlopeDegrees)} must be in [0, 90), got {MaxSlopeDegrees}.");
        if (MaxPolygonCells < 1 || MaxPolygonCells > 4096)
            throw new ArgumentException($"Navigation bake setting {nameof(MaxPolygonCells)} must be in [1, 4096], got {MaxPolygonCells}.");
        if (AgentHeight / CellHeight > 60000f || StepHeight / CellHeight > 60000f)
            throw new ArgumentException($"Navigation bake setting {nameof(CellHeight)} {CellHeight} is too small for agent height {AgentHeight}.");
    }

    private static void RequirePositive(float value, string name, bool allowZero)
    {
        bool ok = float.IsFinite(value) && (allowZero ? value >= 0f : value > 0f);
        if (!ok)
            throw new ArgumentException($"Navigation bake setting {name} must be a finite {(allowZero ? "non-negative" : "positive")} number, got {value}.");
    }
}
