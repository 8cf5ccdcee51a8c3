/*
 * Checks that a baked mesh survives a save and load unchanged, and that damaged or missing files
 * raise NavMeshFormatException with a useful message. The damage cases start from the bytes of
 * Save and overwrite single values at fixed offsets, either in the plain 12-byte head or in the
 * deflated body behind it. Those offsets mirror the layout the serializer writes, so a change of
 * format must be followed here.
 */
using System.IO.Compression;
using System.Numerics;
using Silverback.Platform.Navigation;

namespace Silverback.Platform.Tests.Navigation;

public class NavMeshSerializerTests
{
    /// <summary>
    /// Baked once and shared by the tests, which only read it; damage is done to copies of its
    /// saved bytes.
    /// </summary>
    private static readonly NavMeshData Wall = NavTestLevels.WallWithGap();

    [Fact]
    public void Saved_mesh_loads_back_and_answers_queries_identically()
    {
        string path = Path.Combine(TestWorld.NewDataDir(), "level.navmesh");
        NavMeshSerializer.Save(Wall, path);
        var loaded = NavMeshSerializer.Load(path);

        Assert.Equal(Wall.PolygonCount, loaded.PolygonCount);
        Assert.Equal(Wall.SpanCount, loaded.SpanCount);
        Assert.Equal(Wall.SourceHash, loaded.SourceHash);
        Assert.Equal(Wall.Settings, loaded.Settings);
        var original = new NavMeshQuery(Wall);
        var copy = new NavMeshQuery(loaded);
        var pa = new NavMeshPath();
        var pb = new NavMeshPath();
        // The fixed seed repeats the same 20 point pairs on each run, so a mismatch can be
        // reproduced.
        var rng = new Random(7);
        for (int i = 0; i < 20; i++)
        {
            var s = new Vector3(rng.NextSingle() * 60f, 0f, rng.NextSingle() * 60f);
            var e = new Vector3(rng.NextSingle() * 60f, 0f, rng.NextSingle() * 60f);
            Assert.Equal(original.CalculatePath(s, e, NavArea.AllAreas, pa), copy.CalculatePath(s, e, NavArea.AllAreas, pb));
            Assert.Equal(pa.Status, pb.Status);
            // Corners are compared without tolerance, so loading must give back data that leads
            // the path search to the very same floats.
            Assert.Equal(pa.Corners.ToArray(), pb.Corners.ToArray());
        }
    }

    /// <summary>
    /// The first string picks the damage in the switch below, the second is text the error message
    /// must contain.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "truncated", "truncated or damaged" },
        { "magic", "does not start with the navigation mesh tag" },
        { "version", "format version 99 is not supported" },
        { "span polygon", "span 0 polygon 999999 is outside" },
        { "polygon rectangle", "polygon 0 covers" },
        { "empty", "truncated or damaged" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Damaged_files_are_refused_naming_the_file_and_the_field(string damage, string expected)
    {
        var bytes = Save(Wall);
        // Magic and version are patched in the plain head, while table values need PatchPayload
        // because they are compressed. "empty" has no arm of its own and takes the default, a file
        // of zero bytes.
        bytes = damage switch
        {
            "truncated" => bytes[..(bytes.Length / 2)],
            "magic" => Patch(bytes, 0, (byte)'X'),
            "version" => PatchInt(bytes, 8, 99),
            "span polygon" => PatchPayload(bytes, SpanPolygonsAt, 999999),
            // Widen the first polygon to the whole grid: it then claims cells it holds no floors in.
            "polygon rectangle" => PatchPayload(bytes, SpanPolygonsAt + Wall.SpanCount * 8 + 4 + 8, Wall.Width),
            _ => Array.Empty<byte>(),
        };
        string path = Path.Combine(TestWorld.NewDataDir(), "broken.navmesh");
        File.WriteAllBytes(path, bytes);

        var e = Assert.Throws<NavMeshFormatException>(() => NavMeshSerializer.Load(path));
        Assert.Contains(path, e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Missing_file_is_a_format_error_not_a_crash()
    {
        // The directory is new and nothing writes this file, so Load fails on opening it and must
        // still report its own exception type.
        string path = Path.Combine(TestWorld.NewDataDir(), "absent.navmesh");
        var e = Assert.Throws<NavMeshFormatException>(() => NavMeshSerializer.Load(path));
        Assert.Contains("cannot be read", e.Message);
    }

    /// <summary>Offset of the span polygon table in the uncompressed body: header, column counts, floors.</summary>
    private static int SpanPolygonsAt => 60 + Wall.Width * Wall.Depth * 2 + Wall.SpanCount * 4;

    private static byte[] Save(NavMeshData mesh)
    {
        using var ms = new MemoryStream();
        NavMeshSerializer.Write(mesh, ms);
        return ms.ToArray();
    }

    private static byte[] Patch(byte[] b, int at, byte value)
    {
        // Works on a clone, so the caller's array keeps its bytes.
        var copy = (byte[])b.Clone();
        copy[at] = value;
        return copy;
    }

    private static byte[] PatchInt(byte[] b, int at, int value)
    {
        var copy = (byte[])b.Clone();
        BitConverter.GetBytes(value).CopyTo(copy, at);
        return copy;
    }

    /// <summary>Rewrites one 32-bit value inside the compressed body.</summary>
    private static byte[] PatchPayload(byte[] file, int offset, int value)
    {
        using var inflated = new MemoryStream();
        // The body has to be inflated first: changing compressed bytes would upset the stream
        // itself instead of reaching the check on the chosen field.
        using (var d = new DeflateStream(new MemoryStream(file, 12, file.Length - 12), CompressionMode.Decompress))
            d.CopyTo(inflated);
        var body = inflated.ToArray();
        // Overwrites four bytes in place, so the body keeps its length and later tables stay at
        // their offsets.
        BitConverter.GetBytes(value).CopyTo(body, offset);
        using var output = new MemoryStream();
        output.Write(file, 0, 12);
        // Closing the deflate stream writes out its last block, so this must end before ToArray
        // reads the output.
        using (var c = new DeflateStream(output, CompressionLevel.Fastest, leaveOpen: true))
            c.Write(body);
        return output.ToArray();
    }
}
