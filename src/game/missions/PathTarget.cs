using Silverback.Platform;

namespace Silverback;

/// <summary>Marks an objective for the guidance line: <see cref="PathManager.FindPath"/> routes to the first active one.</summary>
public sealed class PathTarget : Component
{
}
