/*
 * Checks the ASMethods helpers: exponential damping, nearest-transform search, yaw-only look-at,
 * alignment and a two-way choice. The damping tests are plain calls, while the others build a
 * fresh world, because a Transform comes with an object created in one, and dispose of it at the
 * end. Expected numbers follow from the factor k = 1 - e^(-speed * dt), which also drives the
 * smoothed look-at.
 */
using System.Numerics;

namespace Silverback.Game.Tests.Frame;

public class ASMethodsTests
{
    /// <summary>
    /// Results are compared to four decimals. The NaN row must give back the source, so one bad
    /// speed cannot spread NaN into a position.
    /// </summary>
    [Theory]
    [InlineData(5f, 10f, 3f, 0f, 5f)]          // dt = 0 keeps the source
    [InlineData(5f, 10f, 1000f, 0f, 5f)]
    [InlineData(0f, 10f, 1f, 1f, 6.3212056f)]  // 10 * (1 - e^-1)
    [InlineData(0f, 10f, 100f, 1f, 10f)]       // large product: at the target, no overshoot
    [InlineData(2f, 10f, -1f, 1f, 2f)]         // negative product: the source
    [InlineData(5f, 10f, float.PositiveInfinity, 0f, 5f)] // an infinite speed over no time is still no step
    [InlineData(5f, 10f, float.PositiveInfinity, 1f, 10f)]
    [InlineData(5f, 10f, float.NaN, 1f, 5f)]
    public void Scalar_damp(float source, float target, float speed, float dt, float expected) =>
        Assert.Equal(expected, ASMethods.Damp(source, target, speed, dt), 4);

    [Fact]
    public void Vector_damp_uses_one_factor_for_all_components()
    {
        // With speed 1 and dt 1, k is 0.63212, so the components land at 63.2% of 10, 20 and -10.
        Vector3 r = ASMethods.Damp(Vector3.Zero, new Vector3(10, 20, -10), 1f, 1f);
        Assert.Equal(6.3212f, r.X, 3);
        Assert.Equal(12.6424f, r.Y, 3);
        Assert.Equal(-6.3212f, r.Z, 3);
    }

    [Fact]
    public void Closest_transform_empty_ties_and_colliders()
    {
        using World world = GameWorld.Create();
        Transform a = world.CreateObject("a").Transform;
        Transform b = world.CreateObject("b").Transform;
        Transform c = world.CreateObject("c").Transform;
        a.Position = new Vector3(3, 0, 0);
        b.Position = new Vector3(-3, 0, 0);
        c.Position = new Vector3(10, 0, 0);

        Assert.Null(ASMethods.GetClosestTranfrom(Array.Empty<Transform>(), Vector3.Zero));
        Assert.Same(a, ASMethods.GetClosestTranfrom(new[] { a, b, c }, Vector3.Zero)); // tie: first wins
        // Both a and b lie 3 units from the origin. Reversing the array makes b win, so position
        // in the input breaks the tie.
        Assert.Same(b, ASMethods.GetClosestTranfrom(new[] { c, b, a }, Vector3.Zero));
        Transform from = world.CreateObject("from").Transform;
        from.Position = new Vector3(9, 0, 0);
        // From x = 9 the distances are 6, 12 and 1, so c wins through the overload that takes a
        // Transform.
        Assert.Same(c, ASMethods.GetClosestTranfrom(new[] { a, b, c }, from));
    }

    [Fact]
    public void LookAt_turns_about_the_vertical_axis_only()
    {
        using World world = GameWorld.Create();
        Transform t = world.CreateObject("t").Transform;
        t.Rotation = MathX.Euler(20, 0, 10); // tilt that must be removed
        // The target is 8 units up as well as 5 along X, so a full look-at would pitch upwards.
        // Only (1, 0, 0) is accepted as forward.
        ASMethods.LookAt(new Vector3(5, 8, 0), t);
        Vector3 f = t.Forward;
        Assert.Equal(0f, f.Y, 4);
        Assert.Equal(1f, f.X, 4);
        Assert.Equal(0f, t.Up.X, 4);

        // Smoothed: part of the way there, by k = 1 - e^(-dt * smoothness).
        t.Rotation = Quaternion.Identity;
        // The step sets the frame time to 0.1 s. With smoothness 5 the exponent is -0.5 and k is
        // 0.3935, so about 35.4 of the 90 degrees are turned.
        world.Step(0.1f);
        ASMethods.LookAt(new Vector3(5, 0, 0), t, 5f);
        float turned = MathX.Angle(Quaternion.Identity, t.Rotation);
        Assert.Equal(90f * (1f - MathF.Exp(-0.5f)), turned, 1);
    }

    [Fact]
    public void Align_and_bool_condition()
    {
        using World world = GameWorld.Create();
        Transform target = world.CreateObject("target").Transform;
        Transform to = world.CreateObject("to").Transform;
        to.SetPositionAndRotation(new Vector3(1, 2, 3), MathX.Euler(0, 45, 0));
        ASMethods.Align(target, to);
        Assert.Equal(to.Position, target.Position);
        Assert.Equal(2.5f, ASMethods.BoolCondition(true, 2.5f, 1f));
        Assert.Equal("n", ASMethods.BoolCondition(false, "p", "n"));
    }
}
