using System.Numerics;

namespace Silverback.Platform.Navigation;

/// <summary>
/// One polygon of the mesh: an axis-aligned rectangle of cells [X0, X1) x [Z0, Z1), its area,
/// its connected component (polygons that can reach each other share it) and its run of links.
/// </summary>
internal readonly record struct NavPolygon(int X0, int Z0, int X1, int Z1, byte Area, int Component, int FirstLink, int LinkCount);

/// <summary>
/// A portal from one polygon into <see cref="Neighbour"/>: the shared edge segment A-B (A at the
/// lower coordinate along the edge) on side <see cref="Side"/> (0 +x, 1 +z, 2 -x, 3 -z).
/// </summary>
internal readonly record struct NavLink(int Neighbour, Vector3 A, Vector3 B, byte Side);
