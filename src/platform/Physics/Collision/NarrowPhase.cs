namespace Silverback.Platform.Physics;

/// <summary>
/// Contact points between two placed shapes, including points up to <c>margin</c> apart (speculative
/// contacts, so fast bodies stop at a surface instead of passing through it). Normals point from B to A.
/// </summary>
internal static class NarrowPhase
{
    /// <summary>True when the pair is one the narrow phase handles (two height fields or meshes are not).</summary>
    public static bool Supports(ShapeKind a, ShapeKind b) => a <= ShapeKind.Box || b <= ShapeKind.Box;

    public static void Collide(in WorldShape a, in WorldShape b, float margin, ContactBuffer output)
    {
        output.Clear();
        if (a.Kind > b.Kind)
        {
            output.Flip = true;
            CollideOrdered(b, a, margin, output);
            output.Flip = false;
        }
        else
        {
            CollideOrdered(a, b, margin, output);
        }
        output.Reduce(8);
    }

    /// <summary>Whether the two shapes touch or overlap (used for trigger volumes).</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b, ContactBuffer scratch)
    {
        if (!Supports(a.Kind, b.Kind)) return false;
        Collide(a, b, 0f, scratch);
        return scratch.Count > 0 && scratch.MinSeparation <= 0f;
    }

    private static void CollideOrdered(in WorldShape a, in WorldShape b, float margin, ContactBuffer o)
    {
        // a.Kind <= b.Kind here. Spheres are capsules with a zero-length segment.
        switch (a.Kind)
        {
            case ShapeKind.Sphere:
            case ShapeKind.Capsule:
                switch (b.Kind)
                {
                    case ShapeKind.Sphere:
                    case ShapeKind.Capsule:
                        SegmentContacts.SegmentSegment(a.P0, a.P1, a.Radius, b.P0, b.P1, b.Radius, margin, o);
                        return;
                    case ShapeKind.Box:
                        SegmentContacts.SegmentBox(a.P0, a.P1, a.Radius, b, margin, o);
                        return;
                    case ShapeKind.HeightField:
                        TriangleContacts.SegmentHeightField(a.P0, a.P1, a.Radius, b.HeightField!, margin, o);
                        return;
                    default:
                        TriangleContacts.SegmentMesh(a.P0, a.P1, a.Radius, b.Mesh!, margin, o);
                        return;
                }
            case ShapeKind.Box:
                switch (b.Kind)
                {
                    case ShapeKind.Box:
                        BoxBoxContacts.Collide(a, b, margin, o);
                        return;
                    case ShapeKind.HeightField:
                        TriangleContacts.BoxHeightField(a, b.HeightField!, margin, o);
                        return;
                    default:
                        TriangleContacts.BoxMesh(a, b.Mesh!, margin, o);
                        return;
                }
            default:
                return;
        }
    }
}
