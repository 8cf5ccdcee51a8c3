using System.IO.Compression;
using System.Numerics;

namespace Silverback.Platform.Navigation;

/// <summary>
/// Saves a baked mesh with a scene's content and loads it instead of baking again. The file is an
/// 8-byte tag and a version, then the mesh deflate-compressed. Loading checks every count, index and
/// number and throws <see cref="NavMeshFormatException"/> naming the source and the field, so a damaged
/// file never yields a mesh that breaks queries later.
/// </summary>
public static class NavMeshSerializer
{
    private static ReadOnlySpan<byte> Magic => "SBNAVMSH"u8;
    public const int FormatVersion = 1;
    private const int EndMarker = 0x00444E45; // "END"

    public static void Save(NavMeshData mesh, string path)
    {
        using var buffer = new MemoryStream();
        Write(mesh, buffer);
        AtomicFile.WriteAllBytes(path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
    }

    public static NavMeshData Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new NavMeshFormatException($"Navigation mesh {path}: cannot be read ({e.Message}).", e);
        }
        using var stream = new MemoryStream(bytes, writable: false);
        return Read(stream, path);
    }

    public static void Write(NavMeshData mesh, Stream stream)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(stream);
        stream.Write(Magic);
        using (var header = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
            header.Write(FormatVersion);

        using var deflate = new DeflateStream(stream, CompressionLevel.Fastest, leaveOpen: true);
        using var w = new BinaryWriter(deflate);
        var s = mesh.Settings;
        w.Write(s.AgentRadius); w.Write(s.AgentHeight); w.Write(s.MaxSlopeDegrees); w.Write(s.StepHeight);
        w.Write(s.CellSize); w.Write(s.CellHeight); w.Write(s.MaxPolygonCells);
        w.Write(mesh.SourceHash);
        w.Write(mesh.Origin.X); w.Write(mesh.Origin.Y); w.Write(mesh.Origin.Z);
        w.Write(mesh.Width); w.Write(mesh.Depth);
        w.Write(mesh.SpanCount);

        int columns = mesh.Width * mesh.Depth;
        for (int c = 0; c < columns; c++)
            w.Write((ushort)(mesh.ColumnStart[c + 1] - mesh.ColumnStart[c]));
        for (int i = 0; i < mesh.SpanCount; i++)
            w.Write((int)MathF.Round((mesh.SpanY[i] - mesh.Origin.Y) / s.CellHeight));
        foreach (int p in mesh.SpanPoly) w.Write(p);
        foreach (int n in mesh.SpanNeighbours) w.Write(n);

        w.Write(mesh.PolygonCount);
        foreach (var p in mesh.Polygons)
        {
            w.Write(p.X0); w.Write(p.Z0); w.Write(p.X1); w.Write(p.Z1);
            w.Write(p.Area); w.Write(p.Component); w.Write(p.FirstLink); w.Write(p.LinkCount);
        }
        w.Write(mesh.LinkCount);
        foreach (var l in mesh.Links)
        {
            w.Write(l.Neighbour);
            w.Write(l.A.X); w.Write(l.A.Y); w.Write(l.A.Z);
            w.Write(l.B.X); w.Write(l.B.Y); w.Write(l.B.Z);
            w.Write(l.Side);
        }
        w.Write(EndMarker);
    }

    public static NavMeshData Read(Stream stream, string sourceName = "stream")
    {
        ArgumentNullException.ThrowIfNull(stream);
        try
        {
            return ReadChecked(stream, sourceName);
        }
        catch (NavMeshFormatException)
        {
            throw;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException)
        {
            throw new NavMeshFormatException($"Navigation mesh {sourceName}: data is truncated or damaged ({e.Message}).", e);
        }
    }

    private static NavMeshData ReadChecked(Stream stream, string source)
    {
        Span<byte> magic = stackalloc byte[8];
        stream.ReadExactly(magic);
        if (!magic.SequenceEqual(Magic))
            throw Bad(source, "does not start with the navigation mesh tag");
        using (var header = new BinaryReader(stream, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            int version = header.ReadInt32();
            if (version != FormatVersion)
                throw Bad(source, $"format version {version} is not supported (expected {FormatVersion})");
        }

        using var deflate = new DeflateStream(stream, CompressionMode.Decompress, leaveOpen: true);
        using var r = new BinaryReader(deflate);
        NavBakeSettings settings;
        try
        {
            settings = new NavBakeSettings
            {
                AgentRadius = r.ReadSingle(), AgentHeight = r.ReadSingle(), MaxSlopeDegrees = r.ReadSingle(),
                StepHeight = r.ReadSingle(), CellSize = r.ReadSingle(), CellHeight = r.ReadSingle(), MaxPolygonCells = r.ReadInt32(),
            };
            settings.Validate();
        }
        catch (ArgumentException e)
        {
            throw Bad(source, $"bake settings are invalid: {e.Message}");
        }
        ulong hash = r.ReadUInt64();
        var origin = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        if (!NavMeshQuery.IsFinite(origin)) throw Bad(source, $"origin {origin} is not finite");
        int width = r.ReadInt32(), depth = r.ReadInt32();
        if (width < 0 || depth < 0 || (long)width * depth > NavMeshBuilder.MaxColumns)
            throw Bad(source, $"grid size {width} x {depth} is out of range");
        int spanCount = r.ReadInt32();
        if (spanCount < 0 || spanCount > 16 * ((long)width * depth + 1))
            throw Bad(source, $"span count {spanCount} is out of range");

        int columns = width * depth;
        var columnStart = new int[columns + 1];
        long total = 0;
        for (int c = 0; c < columns; c++)
        {
            columnStart[c] = (int)total;
            total += r.ReadUInt16();
            if (total > spanCount) throw Bad(source, $"column {c} runs past the {spanCount} spans");
        }
        if (total != spanCount) throw Bad(source, $"columns hold {total} spans, header says {spanCount}");
        columnStart[columns] = spanCount;

        var spanY = new float[spanCount];
        for (int i = 0; i < spanCount; i++)
        {
            int floor = r.ReadInt32();
            if (floor < 0) throw Bad(source, $"span {i} floor {floor} is negative");
            spanY[i] = origin.Y + floor * settings.CellHeight;
        }
        var spanPoly = new int[spanCount];
        for (int i = 0; i < spanCount; i++) spanPoly[i] = r.ReadInt32();
        var neighbours = new int[spanCount * 4];
        for (int i = 0; i < neighbours.Length; i++)
        {
            int n = r.ReadInt32();
            if (n < NavMeshData.NoSpan || n >= spanCount) throw Bad(source, $"span {i / 4} neighbour {i % 4} is {n}, outside -1..{spanCount - 1}");
            neighbours[i] = n;
        }

        int polyCount = r.ReadInt32();
        if (polyCount < 0 || polyCount > spanCount) throw Bad(source, $"polygon count {polyCount} is out of range");
        var polygons = new NavPolygon[polyCount];
        var polyRecords = new (int X0, int Z0, int X1, int Z1, byte Area, int Component, int First, int Count)[polyCount];
        for (int i = 0; i < polyCount; i++)
            polyRecords[i] = (r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadByte(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
        int linkCount = r.ReadInt32();
        if (linkCount < 0 || linkCount > 8L * spanCount + 8) throw Bad(source, $"link count {linkCount} is out of range");
        for (int i = 0; i < polyCount; i++)
        {
            var p = polyRecords[i];
            if (p.X0 < 0 || p.Z0 < 0 || p.X1 > width || p.Z1 > depth || p.X0 >= p.X1 || p.Z0 >= p.Z1)
                throw Bad(source, $"polygon {i} rectangle [{p.X0}, {p.X1}) x [{p.Z0}, {p.Z1}) is outside the {width} x {depth} grid");
            if (p.Area >= NavArea.MaxAreas) throw Bad(source, $"polygon {i} area {p.Area} is out of range");
            if (p.Component < 0 || p.Component >= polyCount) throw Bad(source, $"polygon {i} component {p.Component} is out of range");
            if (p.First < 0 || p.Count < 0 || (long)p.First + p.Count > linkCount)
                throw Bad(source, $"polygon {i} links {p.First}+{p.Count} exceed the {linkCount} links");
            polygons[i] = new NavPolygon(p.X0, p.Z0, p.X1, p.Z1, p.Area, p.Component, p.First, p.Count);
        }
        for (int i = 0; i < spanCount; i++)
            if ((uint)spanPoly[i] >= (uint)polyCount) throw Bad(source, $"span {i} polygon {spanPoly[i]} is outside 0..{polyCount - 1}");
        CheckPolygonsCoverTheirFloors(source, width, depth, columnStart, spanPoly, polygons);

        var links = new NavLink[linkCount];
        for (int i = 0; i < linkCount; i++)
        {
            int neighbour = r.ReadInt32();
            var a = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            var b = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            byte side = r.ReadByte();
            if ((uint)neighbour >= (uint)polyCount) throw Bad(source, $"link {i} neighbour {neighbour} is outside 0..{polyCount - 1}");
            if (!NavMeshQuery.IsFinite(a) || !NavMeshQuery.IsFinite(b)) throw Bad(source, $"link {i} portal {a} - {b} is not finite");
            if (side > 3) throw Bad(source, $"link {i} side {side} is out of range");
            links[i] = new NavLink(neighbour, a, b, side);
        }
        if (r.ReadInt32() != EndMarker) throw Bad(source, "end marker is missing");

        return new NavMeshData(settings, hash, origin, width, depth, settings.CellSize,
            columnStart, spanY, spanPoly, neighbours, polygons, links);
    }

    /// <summary>Every floor lies inside its polygon's rectangle and every rectangle cell has exactly one floor of it.</summary>
    private static void CheckPolygonsCoverTheirFloors(string source, int width, int depth, int[] columnStart, int[] spanPoly, NavPolygon[] polygons)
    {
        var cells = new long[polygons.Length];
        for (int cz = 0; cz < depth; cz++)
            for (int cx = 0; cx < width; cx++)
            {
                int c = cx + cz * width;
                for (int s = columnStart[c]; s < columnStart[c + 1]; s++)
                {
                    var p = polygons[spanPoly[s]];
                    if (cx < p.X0 || cx >= p.X1 || cz < p.Z0 || cz >= p.Z1)
                        throw Bad(source, $"span {s} at cell ({cx}, {cz}) lies outside its polygon {spanPoly[s]}");
                    cells[spanPoly[s]]++;
                }
            }
        for (int i = 0; i < polygons.Length; i++)
        {
            var p = polygons[i];
            if (cells[i] != (long)(p.X1 - p.X0) * (p.Z1 - p.Z0))
                throw Bad(source, $"polygon {i} covers {(long)(p.X1 - p.X0) * (p.Z1 - p.Z0)} cells but holds {cells[i]} floors");
        }
    }

    private static NavMeshFormatException Bad(string source, string what) => new($"Navigation mesh {source}: {what}.");
}
