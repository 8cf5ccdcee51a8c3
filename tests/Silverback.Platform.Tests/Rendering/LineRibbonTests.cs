/*
 * Checks how a polyline becomes a ribbon with two edge points, a texture coordinate and a length
 * fraction per input point, and how the line component guards the points it is given. The geometry
 * tests call the static builder, which fills caller-owned buffers and returns the line's length.
 * The last test goes through a world instead, covering replacement of bad points, local-to-world
 * conversion and registration for rendering.
 */
using System.Numerics;
using Silverback.Platform.Rendering;

namespace Silverback.Platform.Tests.Rendering;

public class LineRibbonTests
{
    /// <summary>
    /// The four buffers are reused within a test, and a build of fewer points than 8 fills only the
    /// front, so assertions slice to the point count. xUnit creates a new instance per test, so
    /// nothing carries over between tests.
    /// </summary>
    private readonly Vector3[] _left = new Vector3[8];
    private readonly Vector3[] _right = new Vector3[8];
    private readonly float[] _u = new float[8];
    private readonly float[] _t = new float[8];

    [Fact]
    public void AFlatRibbonWidensFromStartToEndAndLiesOnTheGround()
    {
        Vector3[] points = [new(0f, 0f, 0f), new(0f, 0f, 4f), new(0f, 0f, 10f)];
        float length = LineRibbon.Build(points, 1f, 3f, LineAlignment.TransformZ, Vector3.UnitY, LineTextureMode.Stretch, _left, _right, _u, _t);

        Assert.Equal(10f, length, 4);
        // Fractions follow distance, not index: the middle point is 4 units along a line of 10,
        // giving 0.4 and not 0.5.
        Assert.Equal([0f, 0.4f, 1f], _t.AsSpan(0, 3).ToArray());
        Assert.Equal(1f, Vector3.Distance(_left[0], _right[0]), 4);
        // Width is interpolated by that fraction: 1 + 0.4 * (3 - 1) = 1.8.
        Assert.Equal(1.8f, Vector3.Distance(_left[1], _right[1]), 4);
        Assert.Equal(3f, Vector3.Distance(_left[2], _right[2]), 4);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(0f, _left[i].Y, 5);
            Assert.Equal(0f, _right[i].Y, 5);
            Assert.Equal(points[i], (_left[i] + _right[i]) / 2f);
        }

        Assert.Equal(_t.AsSpan(0, 3).ToArray(), _u.AsSpan(0, 3).ToArray());
    }

    [Fact]
    public void TiledTexturesRepeatPerWidthOfLength()
    {
        Vector3[] points = [new(0f, 0f, 0f), new(6f, 0f, 0f)];
        LineRibbon.Build(points, 2f, 2f, LineAlignment.TransformZ, Vector3.UnitY, LineTextureMode.Tile, _left, _right, _u, _t);
        Assert.Equal(0f, _u[0]);
        // One repeat covers as much length as the ribbon is wide: 6 / 2 = 3.
        Assert.Equal(3f, _u[1], 4);
    }

    [Fact]
    public void CameraFacingRibbonsTurnTowardsTheViewer()
    {
        Vector3[] points = [new(-5f, 0f, 0f), new(5f, 0f, 0f)];
        LineRibbon.Build(points, 1f, 1f, LineAlignment.View, new Vector3(0f, 0f, -10f), LineTextureMode.Stretch, _left, _right, _u, _t);
        Vector3 side = _right[0] - _left[0];
        // The line runs along X and the viewer sits on the Z axis, so a ribbon facing it can only
        // widen along Y.
        Assert.Equal(0f, Vector3.Dot(side, Vector3.UnitZ), 4);
        Assert.Equal(1f, MathF.Abs(side.Y), 4);
    }

    [Fact]
    public void RepeatedAndSinglePointsGiveFiniteGeometry()
    {
        Vector3[] points = [new(1f, 1f, 1f), new(1f, 1f, 1f), new(1f, 1f, 1f)];
        float length = LineRibbon.Build(points, 1f, 1f, LineAlignment.TransformZ, Vector3.UnitY, LineTextureMode.Tile, _left, _right, _u, _t);
        Assert.Equal(0f, length);
        Assert.All(_left.AsSpan(0, 3).ToArray(), v => Assert.True(float.IsFinite(v.X + v.Y + v.Z)));
        // With no length to divide by, the fractions fall back to even steps by index: 0/2, 1/2,
        // 2/2.
        Assert.Equal([0f, 0.5f, 1f], _t.AsSpan(0, 3).ToArray());

        LineRibbon.Build([new Vector3(2f, 0f, 0f)], 1f, 1f, LineAlignment.View, Vector3.Zero, LineTextureMode.Stretch, _left, _right, _u, _t);
        Assert.True(float.IsFinite(_left[0].X));
        // Nine points do not fit buffers of eight.
        Assert.Throws<ArgumentException>(() => LineRibbon.Build(new Vector3[9], 1f, 1f, LineAlignment.View, Vector3.Zero, LineTextureMode.Stretch, _left, _right, _u, _t));
    }

    [Fact]
    public void TheComponentKeepsItsShapeWhenGivenBadPoints()
    {
        using World world = TestWorld.Create();
        using LogCapture log = world.Log.Capture();
        GameObject go = world.CreateObject("Path");
        go.Transform.Position = new Vector3(10f, 0f, 0f);
        LineRenderer line = go.AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(0f, 0f, 0f), new Vector3(float.NaN, 0f, 0f), new Vector3(0f, 0f, 2f)]);

        Assert.Equal(3, line.PositionCount);
        // A bad point in a whole new list has no earlier value to keep, so it becomes zero and the
        // count stays 3. A bad single update, as below, leaves the previous point in place.
        Assert.Equal(Vector3.Zero, line.GetPosition(1));
        line.SetPosition(2, new Vector3(float.PositiveInfinity, 0f, 0f));
        Assert.Equal(new Vector3(0f, 0f, 2f), line.GetPosition(2));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("not finite"));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(3));

        line.UseWorldSpace = false;
        var world3 = new Vector3[3];
        Assert.Equal(3, line.GetWorldPositions(world3));
        // Local points are offset by the object's position: (0, 0, 2) + (10, 0, 0).
        Assert.Equal(new Vector3(10f, 0f, 2f), world3[2]);
        Assert.Equal(1, world.GetSystem<RenderRegistry>().LineRenderers.Count);
    }
}
