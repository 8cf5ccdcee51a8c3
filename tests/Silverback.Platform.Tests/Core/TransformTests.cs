/*
 * Pins down the conventions for rotation and hierarchy that other code computes with: which way
 * the axes turn, how Euler angles and look directions become quaternions, and how a child's world
 * placement follows from its parent's. Expected vectors are worked out by hand and compared
 * through Near, since the results carry float error. The last tests cover refused input, where a
 * non-finite position is ignored and a parenting cycle throws.
 */
using System.Numerics;

namespace Silverback.Platform.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by the distance between the points, not per component, and the distance must be
    /// strictly under the tolerance.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Axes_follow_the_left_handed_convention()
    {
        using World world = TestWorld.Create();
        Transform t = world.CreateObject("t").Transform;
        t.Rotation = MathX.Euler(0, 90, 0);
        Near(Vector3.UnitX, t.Forward); // yaw right turns forward to +X
        Near(-Vector3.UnitZ, t.Right);
        t.Rotation = MathX.Euler(30, 0, 0);
        Assert.True(t.Forward.Y < 0f, "positive pitch looks down");
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(80f, 200f, 350f)]
    [InlineData(0f, 0f, 0f)]
    public void Euler_round_trips(float x, float y, float z)
    {
        Quaternion q = MathX.Euler(x, y, z);
        Quaternion back = MathX.Euler(MathX.ToEuler(q));
        // The rotations are compared, not the angles: different Euler triples can describe the
        // same rotation, such as a yaw of 200 and one of -160.
        Assert.True(MathX.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void LookRotation_points_forward_at_the_direction()
    {
        var dir = Vector3.Normalize(new Vector3(1, 2, -3));
        Near(dir, Vector3.Transform(Vector3.UnitZ, MathX.LookRotation(dir, Vector3.UnitY)));
    }

    [Fact]
    public void Child_world_placement_follows_parent_and_reparenting_keeps_it_when_asked()
    {
        using World world = TestWorld.Create();
        Transform parent = world.CreateObject("p").Transform;
        Transform child = world.CreateObject("c").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = MathX.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);

        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, 1);
        // The parent's yaw turns local +Z to world +X and its scale doubles the length, so 10 + 2
        // = 12.
        Near(new Vector3(12, 0, 0), child.Position);
        int version = child.Version;

        parent.Position = new Vector3(0, 5, 0);
        // Moving the parent must change the child's version too, although the child's local values
        // were not touched.
        Assert.NotEqual(version, child.Version);
        Near(new Vector3(2, 5, 0), child.Position);

        child.SetParent(null, worldPositionStays: true);
        Near(new Vector3(2, 5, 0), child.Position);
        // Without a parent the inherited scale has to move into the local scale for the world size
        // to stay the same.
        Near(new Vector3(2, 2, 2), child.LocalScale);
        var local = new Vector3(1, 2, 3);
        Near(local, parent.InverseTransformPoint(parent.TransformPoint(local)));
        // Scaling (1, 2, 3) by 2 gives (2, 4, 6); the yaw of 90 then maps x to -z and z to x,
        // giving (6, 4, -2).
        Near(new Vector3(0, 5, 0) + new Vector3(6, 4, -2), parent.TransformPoint(local));
    }

    [Fact]
    public void Non_finite_values_are_ignored_with_a_warning()
    {
        using World world = TestWorld.Create();
        using LogCapture log = world.Log.Capture();
        Transform t = world.CreateObject("t").Transform;
        t.Position = new Vector3(1, 2, 3);
        t.Position = new Vector3(float.NaN, 0, 0);
        Near(new Vector3(1, 2, 3), t.Position);
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        using World world = TestWorld.Create();
        Transform a = world.CreateObject("a").Transform;
        Transform b = world.CreateObject("b").Transform;
        b.SetParent(a);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }
}
