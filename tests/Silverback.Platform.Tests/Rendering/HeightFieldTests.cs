/*
 * Checks the height grid that terrain is drawn from: storing samples, reading between them,
 * refusing bad dimensions, generating hills and handing the result to a mesh. Each test builds its
 * own fields. Stored heights are fractions that the size's Y scales to world units, so expected
 * values come from that product.
 */
using System.Numerics;
using Silverback.Platform.Rendering;

namespace Silverback.Platform.Tests.Rendering;

public class HeightFieldTests
{
    [Fact]
    public void SamplingIsBilinearBetweenSamplesAndClampedOutside()
    {
        // Three samples span 2 units, so samples lie 1 unit apart, and a stored 1 reads back as
        // 10.
        var field = new HeightField(3, 3, new Vector3(2f, 10f, 2f));
        field.SetHeight(0, 0, 0f);
        field.SetHeight(1, 0, 1f);
        field.SetHeight(0, 1, 0.5f);
        field.SetHeight(1, 1, 0.5f);

        Assert.Equal(10f, field.SampleWorldHeight(1f, 0f), 4);
        Assert.Equal(5f, field.SampleWorldHeight(0.5f, 0f), 4);
        // The middle of a cell weighs its four corners equally: (0 + 10 + 5 + 5) / 4 = 5.
        Assert.Equal((0f + 10f + 5f + 5f) / 4f, field.SampleWorldHeight(0.5f, 0.5f), 4);
        Assert.Equal(field.SampleWorldHeight(0f, 0f), field.SampleWorldHeight(-7f, -3f), 4);
    }

    [Fact]
    public void NonFiniteHeightsAreStoredAsZero()
    {
        var field = new HeightField(2, 2, new Vector3(1f, 1f, 1f));
        field.SetHeight(1, 1, float.NaN);
        field.SetHeight(0, 1, float.PositiveInfinity);
        Assert.Equal(0f, field[1, 1]);
        Assert.Equal(0f, field[0, 1]);
    }

    [Theory]
    [InlineData(1, 5, 1f, 1f)]
    [InlineData(5, 5, 0f, 1f)]
    [InlineData(5, 5, 1f, float.NaN)]
    public void BadDimensionsAreRefused(int samplesX, int samplesZ, float sizeX, float sizeZ)
    {
        // One sample has no cell to interpolate across, and a zero or NaN size gives no usable
        // spacing.
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => new HeightField(samplesX, samplesZ, new Vector3(sizeX, 1f, sizeZ)));
    }

    [Fact]
    public void HillsAreDeterministicPerSeedAndStayInRange()
    {
        var a = new HeightField(16, 16, new Vector3(10f, 2f, 10f));
        var b = new HeightField(16, 16, new Vector3(10f, 2f, 10f));
        var c = new HeightField(16, 16, new Vector3(10f, 2f, 10f));
        a.FillRollingHills(4);
        b.FillRollingHills(4);
        c.FillRollingHills(5);
        bool differs = false;
        for (int z = 0; z < 16; z++)
        {
            for (int x = 0; x < 16; x++)
            {
                Assert.Equal(a[x, z], b[x, z]);
                Assert.InRange(a[x, z], 0f, 1f);
                // Neighbouring seeds may agree at some samples, so one difference anywhere is
                // enough.
                differs |= a[x, z] != c[x, z];
            }
        }

        Assert.True(differs);
    }

    [Fact]
    public void MeshDataDescribesHillsThatAreBuiltOnce()
    {
        var mesh = new Mesh(MeshShape.HeightField, new Vector3(20f, 3f, 20f)) { HillSamples = 17, HillSeed = 2 };
        HeightField? field = mesh.ResolveHeightField();
        Assert.NotNull(field);
        Assert.Same(field, mesh.ResolveHeightField());
        Assert.Equal(17, field!.SamplesX);
        // One vertex per sample gives 17 * 17 = 289.
        Assert.Equal(17 * 17, MeshBuilder.Build(mesh).VertexCount);
    }
}
