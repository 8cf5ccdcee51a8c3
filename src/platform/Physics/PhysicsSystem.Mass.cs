using System.Numerics;

namespace Silverback.Platform.Physics;

public sealed partial class PhysicsSystem
{
    /// <summary>
    /// Centre of mass and inertia of a body from its solid colliders, the body's mass spread over their
    /// volumes. A body without solid colliders turns like a unit cube of its mass about its origin.
    /// </summary>
    internal void RefreshMass(Rigidbody body)
    {
        if (!body.MassDirty) return;
        body.MassDirty = false;
        float totalVolume = 0f;
        Vector3 centroid = Vector3.Zero;
        foreach (Collider c in body.Colliders)
        {
            c.RefreshShapeIfStale();
            if (c.IsTrigger || !c.ShapeValid || !c.MassProperties(out float v, out Vector3 cc, out _)) continue;
            totalVolume += v;
            centroid += cc * v;
        }
        Transform t = body.Transform;
        float mass = body.Mass;
        if (!(totalVolume > 1e-12f))
        {
            body.LocalCenterOfMass = Vector3.Zero;
            body.InverseInertiaLocal = Mat3.Diagonal(new Vector3(6f / mass));
            return;
        }
        centroid /= totalVolume;
        Mat3 inertiaWorld = Mat3.Zero;
        foreach (Collider c in body.Colliders)
        {
            if (c.IsTrigger || !c.ShapeValid || !c.MassProperties(out float v, out Vector3 cc, out Mat3 unit)) continue;
            float m = mass * v / totalVolume;
            inertiaWorld = inertiaWorld + unit * m + Mat3.PointMass(m, cc - centroid);
        }
        // Into the body's frame: I_local = R^T I_world R.
        Mat3 r = Mat3.FromQuaternion(t.Rotation);
        Mat3 local = r.Transposed() * inertiaWorld * r;
        body.LocalCenterOfMass = Vector3.Transform(centroid - t.Position, Quaternion.Inverse(t.Rotation));
        body.InverseInertiaLocal = local.InverseOrZero();
    }
}
