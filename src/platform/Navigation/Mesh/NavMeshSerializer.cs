/*
 * Turns a baked mesh into a byte stream and back. Write collects the fields in a fixed order in a
 * PayloadWriter, then emits the tag and version as plain bytes with the deflated payload behind
 * them; ReadChecked takes the same fields in the same order from a PayloadReader. Fields carry no
 * names or lengths, so a change to one side must be mirrored in the other and calls for a new
 * FormatVersion. On reading, counts are checked before arrays are sized from them and indices
 * before they are followed. Save and Load add the file access around this.
 */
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
    /// <summary>
    /// Taken out of the one-byte range used for neighbour floors, which leaves 0 to 254 for real
    /// places within a column.
    /// </summary>
    private const byte NoLayer = 0xFF;

    public static void Save(NavMeshData mesh, string path)
    {
        using var buffer = new MemoryStream();
        Write(mesh, buffer);
        // GetBuffer exposes the whole backing array, which can be longer than what was written, so
        // it is cut to Length.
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
        // The payload is completed in memory before the stream is touched, so a failure while
        // encoding leaves no partial output there.
        var w = new PayloadWriter();
        var s = mesh.Settings;
        w.Single(s.AgentRadius); w.Single(s.AgentHeight); w.Single(s.MaxSlopeDegrees); w.Single(s.StepHeight);
        w.Single(s.CellSize); w.Single(s.CellHeight); w.Int32(s.MaxPolygonCells);
        w.UInt64(mesh.SourceHash);
        w.Single(mesh.Origin.X); w.Single(mesh.Origin.Y); w.Single(mesh.Origin.Z);
        w.Int32(mesh.Width); w.Int32(mesh.Depth);
        w.Int32(mesh.SpanCount);

        // Stores the number of floors per column instead of running starts: ColumnStart 0, 2, 2, 5
        // is written as 2, 0, 3, and the reader sums it up again.
        int columns = mesh.Width * mesh.Depth;
        for (int c = 0; c < columns; c++)
            w.UInt16((ushort)(mesh.ColumnStart[c + 1] - mesh.ColumnStart[c]));
        // Heights are stored as whole CellHeight steps above the origin, with rounding to absorb
        // float error. For origin 1.0 and step 0.2, a floor at 1.4 is written as 2 and read back
        // as 1.0 + 2 * 0.2.
        for (int i = 0; i < mesh.SpanCount; i++)
            w.Int32((int)MathF.Round((mesh.SpanY[i] - mesh.Origin.Y) / s.CellHeight));
        foreach (int p in mesh.SpanPoly) w.Int32(p);
        // Neighbours as the floor's place within the neighbouring column: one byte instead of an index.
        for (int c = 0; c < columns; c++)
        {
            int cx = c % mesh.Width, cz = c / mesh.Width;
            for (int span = mesh.ColumnStart[c]; span < mesh.ColumnStart[c + 1]; span++)
            {
                for (int dir = 0; dir < 4; dir++)
                {
                    int n = mesh.Neighbour(span, dir);
                    if (n == NavMeshData.NoSpan) { w.Byte(NoLayer); continue; }
                    // Finds the column that the direction leads to, because the stored byte is
                    // relative to that column's start: neighbour 57 in a column starting at 55
                    // becomes 2.
                    int nc = (cx + OpenHeightfield.DirX[dir]) + (cz + OpenHeightfield.DirZ[dir]) * mesh.Width;
                    w.Byte((byte)(n - mesh.ColumnStart[nc]));
                }
            }
        }

        w.Int32(mesh.PolygonCount);
        foreach (var p in mesh.Polygons)
        {
            w.Int32(p.X0); w.Int32(p.Z0); w.Int32(p.X1); w.Int32(p.Z1);
            w.Byte(p.Area); w.Int32(p.Component); w.Int32(p.FirstLink); w.Int32(p.LinkCount);
        }
        w.Int32(mesh.LinkCount);
        foreach (var l in mesh.Links)
        {
            w.Int32(l.Neighbour);
            w.Single(l.A.X); w.Single(l.A.Y); w.Single(l.A.Z);
            w.Single(l.B.X); w.Single(l.B.Y); w.Single(l.B.Z);
            w.Byte(l.Side);
        }
        w.Int32(EndMarker);

        // Tag and version stay outside the compressed part, so a reader can reject a foreign or
        // differently versioned file before inflating anything.
        stream.Write(Magic);
        Span<byte> version = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(version, FormatVersion);
        stream.Write(version);
        // Disposal at the end of the method writes the last compressed block, so the output is
        // complete only after Write returns. leaveOpen keeps the caller's stream usable.
        using var deflate = new DeflateStream(stream, CompressionLevel.Optimal, leaveOpen: true);
        deflate.Write(w.Written);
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
            // Short input surfaces as EndOfStreamException, from ReadExactly or the payload
            // reader, and a corrupt deflate stream as InvalidDataException; callers see both as
            // one exception type with the source name.
            throw new NavMeshFormatException($"Navigation mesh {sourceName}: data is truncated or damaged ({e.Message}).", e);
        }
    }

    private static NavMeshData ReadChecked(Stream stream, string source)
    {
        Span<byte> header = stackalloc byte[12];
        stream.ReadExactly(header);
        if (!header[..8].SequenceEqual(Magic))
            throw Bad(source, "does not start with the navigation mesh tag");
        int version = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
        if (version != FormatVersion)
            throw Bad(source, $"format version {version} is not supported (expected {FormatVersion})");

        using var body = new MemoryStream();
        using (var deflate = new DeflateStream(stream, CompressionMode.Decompress, leaveOpen: true))
            deflate.CopyTo(body);
        // The backing array can be longer than the inflated data, so the true length is passed
        // along to bound the reader.
        var r = new PayloadReader(body.GetBuffer(), (int)body.Length);
        NavBakeSettings settings;
        try
        {
            // Initializers run in the order written, so this order is the file layout and must
            // match the first fields in Write.
            settings = new NavBakeSettings
            {
                AgentRadius = r.Single(),
                AgentHeight = r.Single(),
                MaxSlopeDegrees = r.Single(),
                StepHeight = r.Single(),
                CellSize = r.Single(),
                CellHeight = r.Single(),
                MaxPolygonCells = r.Int32(),
            };
            settings.Validate();
        }
        catch (ArgumentException e)
        {
            throw Bad(source, $"bake settings are invalid: {e.Message}");
        }
        ulong hash = r.UInt64();
        var origin = new Vector3(r.Single(), r.Single(), r.Single());
        if (!MathX.IsFinite(origin)) throw Bad(source, $"origin {origin} is not finite");
        int width = r.Int32(), depth = r.Int32();
        // The product is taken as long because 65536 x 65536 would wrap to 0 as an int and pass.
        // This check must stay ahead of the int multiplication and the allocation below.
        if (width < 0 || depth < 0 || (long)width * depth > NavMeshBuilder.MaxColumns)
            throw Bad(source, $"grid size {width} x {depth} is out of range");
        int spanCount = r.Int32();
        // Allows 16 floors per column on average, plus 16: a 10 x 10 grid may have up to 1616. It
        // limits the arrays that a damaged count could ask for.
        if (spanCount < 0 || spanCount > 16 * ((long)width * depth + 1))
            throw Bad(source, $"span count {spanCount} is out of range");

        int columns = width * depth;
        var columnStart = new int[columns + 1];
        long total = 0;
        // Rebuilds the starts as a running sum: counts 2, 0, 3 give 0, 2, 2 and the closing entry
        // 5. Checking the total after each column keeps it within spanCount, so the cast to int
        // loses nothing.
        for (int c = 0; c < columns; c++)
        {
            columnStart[c] = (int)total;
            total += r.UInt16();
            if (total > spanCount) throw Bad(source, $"column {c} runs past the {spanCount} spans");
        }
        if (total != spanCount) throw Bad(source, $"columns hold {total} spans, header says {spanCount}");
        columnStart[columns] = spanCount;

        var spanY = new float[spanCount];
        for (int i = 0; i < spanCount; i++)
        {
            int floor = r.Int32();
            if (floor < 0) throw Bad(source, $"span {i} floor {floor} is negative");
            spanY[i] = origin.Y + floor * settings.CellHeight;
        }
        var spanPoly = new int[spanCount];
        // The polygon count comes later in the data, so these indices are only stored here and are
        // checked once it is known.
        for (int i = 0; i < spanCount; i++) spanPoly[i] = r.Int32();
        var neighbours = new int[spanCount * 4];
        for (int c = 0; c < columns; c++)
        {
            int cx = c % width, cz = c / width;
            for (int span = columnStart[c]; span < columnStart[c + 1]; span++)
            {
                for (int dir = 0; dir < 4; dir++)
                {
                    byte layer = r.Byte();
                    if (layer == NoLayer) { neighbours[span * 4 + dir] = NavMeshData.NoSpan; continue; }
                    int nx = cx + OpenHeightfield.DirX[dir], nz = cz + OpenHeightfield.DirZ[dir];
                    int nc = nx + nz * width;
                    // As uint, -1 becomes a huge number, so one comparison covers both ends of the
                    // range. Testing nx and nz separately matters: with width 10, nx = -1 and nz =
                    // 1 give column 9, a valid index in the wrong row. The range tests come first
                    // so that columnStart is not read outside the grid.
                    if ((uint)nx >= (uint)width || (uint)nz >= (uint)depth || layer >= columnStart[nc + 1] - columnStart[nc])
                        throw Bad(source, $"span {span} neighbour {dir} names floor {layer} of a column that does not have it");
                    neighbours[span * 4 + dir] = columnStart[nc] + layer;
                }
            }
        }

        int polyCount = r.Int32();
        // A polygon covers at least one cell and needs a floor for each, so there cannot be more
        // polygons than spans.
        if (polyCount < 0 || polyCount > spanCount) throw Bad(source, $"polygon count {polyCount} is out of range");
        var polygons = new NavPolygon[polyCount];
        // Records are held back because the link count follows them in the data, and their link
        // runs cannot be checked without it.
        var polyRecords = new (int X0, int Z0, int X1, int Z1, byte Area, int Component, int First, int Count)[polyCount];
        for (int i = 0; i < polyCount; i++)
            polyRecords[i] = (r.Int32(), r.Int32(), r.Int32(), r.Int32(), r.Byte(), r.Int32(), r.Int32(), r.Int32());
        int linkCount = r.Int32();
        if (linkCount < 0 || linkCount > 8L * spanCount + 8) throw Bad(source, $"link count {linkCount} is out of range");
        for (int i = 0; i < polyCount; i++)
        {
            var p = polyRecords[i];
            // X1 and Z1 are exclusive, so they may equal the grid size; a rectangle with no cells
            // is refused.
            if (p.X0 < 0 || p.Z0 < 0 || p.X1 > width || p.Z1 > depth || p.X0 >= p.X1 || p.Z0 >= p.Z1)
                throw Bad(source, $"polygon {i} rectangle [{p.X0}, {p.X1}) x [{p.Z0}, {p.Z1}) is outside the {width} x {depth} grid");
            if (p.Area >= NavArea.MaxAreas) throw Bad(source, $"polygon {i} area {p.Area} is out of range");
            if (p.Component < 0 || p.Component >= polyCount) throw Bad(source, $"polygon {i} component {p.Component} is out of range");
            // Added as long, since a First near int.MaxValue plus Count would wrap to a negative
            // number and pass.
            if (p.First < 0 || p.Count < 0 || (long)p.First + p.Count > linkCount)
                throw Bad(source, $"polygon {i} links {p.First}+{p.Count} exceed the {linkCount} links");
            polygons[i] = new NavPolygon(p.X0, p.Z0, p.X1, p.Z1, p.Area, p.Component, p.First, p.Count);
        }
        // Has to run before the coverage check, which uses these values to index polygons and its
        // own counters.
        for (int i = 0; i < spanCount; i++)
            if ((uint)spanPoly[i] >= (uint)polyCount) throw Bad(source, $"span {i} polygon {spanPoly[i]} is outside 0..{polyCount - 1}");
        CheckPolygonsCoverTheirFloors(source, width, depth, columnStart, spanPoly, polygons);

        var links = new NavLink[linkCount];
        for (int i = 0; i < linkCount; i++)
        {
            int neighbour = r.Int32();
            var a = new Vector3(r.Single(), r.Single(), r.Single());
            var b = new Vector3(r.Single(), r.Single(), r.Single());
            byte side = r.Byte();
            if ((uint)neighbour >= (uint)polyCount) throw Bad(source, $"link {i} neighbour {neighbour} is outside 0..{polyCount - 1}");
            if (!MathX.IsFinite(a) || !MathX.IsFinite(b)) throw Bad(source, $"link {i} portal {a} - {b} is not finite");
            if (side > 3) throw Bad(source, $"link {i} side {side} is out of range");
            links[i] = new NavLink(neighbour, a, b, side);
        }
        // The marker must also be the last value: missing fields make the reader throw earlier,
        // and surplus bytes leave AtEnd false.
        if (r.Int32() != EndMarker || !r.AtEnd) throw Bad(source, "end marker is missing");

        // Component count, bounds and the polygon grid are not in the file; the constructor
        // derives them from these arrays.
        return new NavMeshData(settings, hash, origin, width, depth, settings.CellSize,
            columnStart, spanY, spanPoly, neighbours, polygons, links);
    }

    /// <summary>Every floor lies inside its polygon's rectangle and every rectangle cell has exactly one floor of it.</summary>
    private static void CheckPolygonsCoverTheirFloors(string source, int width, int depth, int[] columnStart, int[] spanPoly, NavPolygon[] polygons)
    {
        var cells = new long[polygons.Length];
        for (int cz = 0; cz < depth; cz++)
        {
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
        }

        for (int i = 0; i < polygons.Length; i++)
        {
            var p = polygons[i];
            // Floors counted here have already passed the rectangle test, so this compares totals:
            // [2, 5) x [0, 2) needs 3 * 2 = 6.
            if (cells[i] != (long)(p.X1 - p.X0) * (p.Z1 - p.Z0))
                throw Bad(source, $"polygon {i} covers {(long)(p.X1 - p.X0) * (p.Z1 - p.Z0)} cells but holds {cells[i]} floors");
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that the throw at the call site shows the
    /// compiler where the flow ends.
    /// </summary>
    private static NavMeshFormatException Bad(string source, string what) => new($"Navigation mesh {source}: {what}.");
}
