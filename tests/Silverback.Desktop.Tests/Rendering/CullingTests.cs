/*
 * Checks which bounding spheres a view frustum keeps and which mesh detail level is picked for a
 * distance. Both are plain calculations called directly, so no window or graphics device is opened
 * here.
 */
using System.Numerics;
using Silverback.Desktop.Rendering;
using Silverback.Platform.Rendering;

namespace Silverback.Desktop.Tests.Rendering;

public class CullingTests
{
    // A camera at the origin looking along +z with a 90 degree field of view, square picture, depth 1..100.
    private static readonly Frustum View = Frustum.FromViewProjection(Projection.Perspective(MathF.PI / 2f, 1f, 1f, 100f));

    /// <summary>
    /// With a 90 degree view the picture reaches as far sideways as it is deep: 10 at depth 10. A
    /// centre at x = 12 lies about 1.41 outside the slanted side plane, so radius 0.5 is culled and
    /// radius 2 is kept.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]
    [InlineData(0f, 0f, -10f, 0.5f, false)]
    [InlineData(0f, 0f, -10f, 12f, true)]
    [InlineData(9f, 0f, 10f, 0.5f, true)]
    [InlineData(12f, 0f, 10f, 0.5f, false)]
    [InlineData(12f, 0f, 10f, 2f, true)]
    [InlineData(0f, -30f, 10f, 1f, false)]
    [InlineData(0f, 0f, 150f, 10f, false)]
    [InlineData(0f, 0f, 0.5f, 0.2f, false)]
    public void SpheresAreKeptWhenAnyPartIsInView(float x, float y, float z, float radius, bool visible) =>
        Assert.Equal(visible, View.Intersects(new Vector3(x, y, z), radius));

    /// <summary>
    /// Comparisons with NaN are false, so a check that only looks for spheres outside a plane would
    /// let this one through.
    /// </summary>
    [Fact]
    public void ABadTransformIsCulledRatherThanDrawn() =>
        Assert.False(View.Intersects(new Vector3(float.NaN, 0f, 10f), 1f));

    /// <summary>
    /// The level never passes the last one the mesh has: at distance 200 three levels give 2 and a
    /// single level gives 0. A NaN distance gives full detail.
    /// </summary>
    [Theory]
    [InlineData(false, 3, 5f, 0.5f, 0)]
    [InlineData(false, 3, 20f, 0.5f, 1)]
    [InlineData(false, 3, 200f, 0.5f, 2)]
    [InlineData(false, 1, 200f, 0.5f, 0)]
    [InlineData(true, 4, 30f, 35f, 0)]
    [InlineData(true, 4, 50f, 35f, 1)]
    [InlineData(true, 4, 90f, 35f, 2)]
    [InlineData(true, 4, 500f, 35f, 3)]
    [InlineData(true, 4, float.NaN, 35f, 0)]
    public void DetailDropsWithDistance(bool terrain, int lods, float distance, float radius, int level) =>
        Assert.Equal(level, GpuMesh.DetailLevel(terrain, lods, distance, radius));
}
