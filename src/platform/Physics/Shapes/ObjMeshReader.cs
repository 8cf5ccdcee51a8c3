/*
 * Turns OBJ text into vertex and index lists in one pass, then hands them to TriangleMesh. The
 * path overload opens the file and delegates to the reader overload, which takes one line at a
 * time and sends vertex lines to ParseVertex. Faces are resolved against the vertices read so far,
 * so a vertex must come before its first use. Any malformed vertex or face ends the read with a
 * FormatException built by Fail.
 */
using System.Globalization;
using System.Numerics;

namespace Silverback.Platform.Physics;

/// <summary>
/// Reads the geometry of a Wavefront OBJ file (vertex positions and faces; polygons become triangle fans) into a
/// <see cref="TriangleMesh"/>. Texture coordinates, normals, groups and materials are ignored. Problems are
/// reported with the file, line and what was wrong.
/// </summary>
public static class ObjMeshReader
{
    public static TriangleMesh Read(string path)
    {
        using var reader = new StreamReader(path);
        return Read(reader, Path.GetFileName(path));
    }

    public static TriangleMesh Read(TextReader reader, string sourceName)
    {
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        var face = new List<int>(8);
        string? line;
        int lineNumber = 0;
        while ((line = reader.ReadLine()) is not null)
        {
            lineNumber++;
            ReadOnlySpan<char> text = line.AsSpan().Trim();
            if (text.IsEmpty || text[0] == '#') continue;
            // The separator is part of the match, so "vn" and "vt" lines fall through and are
            // ignored.
            if (text.StartsWith("v ") || text.StartsWith("v\t"))
            {
                vertices.Add(ParseVertex(text[2..], sourceName, lineNumber));
            }
            else if (text.StartsWith("f ") || text.StartsWith("f\t"))
            {
                face.Clear();
                foreach (Range r in text[2..].Split(' '))
                {
                    ReadOnlySpan<char> token = text[2..][r].Trim();
                    // Repeated spaces produce empty pieces, which are not corners.
                    if (token.IsEmpty) continue;
                    int slash = token.IndexOf('/');
                    // Only the part before the first slash is the position index: "7/2/5" yields
                    // 7.
                    ReadOnlySpan<char> number = slash < 0 ? token : token[..slash];
                    if (!int.TryParse(number, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index) || index == 0)
                        throw Fail(sourceName, lineNumber, $"face index \"{token.ToString()}\" is not a vertex number");
                    // Positive indices count from 1; negative ones count back from the last vertex read.
                    int resolved = index > 0 ? index - 1 : vertices.Count + index;
                    // With 4 vertices read, -1 resolves to 3, while 5 resolves to 4 and -5 to -1,
                    // and both of those are rejected.
                    if (resolved < 0 || resolved >= vertices.Count)
                        throw Fail(sourceName, lineNumber, $"face refers to vertex {index}, but only {vertices.Count} are defined so far");
                    face.Add(resolved);
                }
                if (face.Count < 3) throw Fail(sourceName, lineNumber, $"a face needs at least 3 vertices, got {face.Count}");
                // Each triangle shares corner 0, so n corners give n - 2 triangles: a quad becomes
                // (0, 1, 2) and (0, 2, 3).
                for (int k = 1; k + 1 < face.Count; k++)
                {
                    indices.Add(face[0]);
                    indices.Add(face[k]);
                    indices.Add(face[k + 1]);
                }
            }
        }
        if (indices.Count == 0) throw Fail(sourceName, lineNumber, "the file has no faces");
        return new TriangleMesh(vertices.ToArray(), indices.ToArray());
    }

    private static Vector3 ParseVertex(ReadOnlySpan<char> text, string source, int line)
    {
        Span<float> xyz = stackalloc float[3];
        int n = 0;
        foreach (Range r in text.Split(' '))
        {
            ReadOnlySpan<char> token = text[r].Trim();
            if (token.IsEmpty) continue;
            // Stops before parsing, so extra values are not checked and n never passes the end of
            // xyz.
            if (n == 3) break; // an optional w or vertex colour follows
            // TryParse accepts "NaN" and "Infinity", so finiteness is checked here, where the line
            // number is still known.
            if (!float.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value))
                throw Fail(source, line, $"vertex coordinate \"{token.ToString()}\" is not a finite number");
            xyz[n++] = value;
        }
        if (n < 3) throw Fail(source, line, $"a vertex needs 3 coordinates, got {n}");
        return new Vector3(xyz[0], xyz[1], xyz[2]);
    }

    /// <summary>
    /// Returns the exception for the caller to throw, with text such as "rock.obj:12: a face needs
    /// at least 3 vertices, got 2."
    /// </summary>
    private static FormatException Fail(string source, int line, string what) => new($"{source}:{line}: {what}.");
}
