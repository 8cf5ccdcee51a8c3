using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.RepresentationModel;

namespace Silverback.Platform.SceneData;

/// <summary>Where and why a YAML text was refused.</summary>
public readonly record struct YamlProblem(int Line, int Column, string Message);

/// <summary>
/// Loads YAML text for every content reader (scenes, prefabs, characters, materials, sounds) so that bad text
/// always ends as a positioned problem and never as a crash or a hang. Before the recursive representation model
/// sees a document, one streaming pass over its events refuses nesting deeper than <see cref="MaxDepth"/>, more
/// than <see cref="MaxAliases"/> aliases and documents whose aliases would expand past
/// <see cref="MaxExpandedNodes"/> nodes (a few hundred bytes of nested aliases can otherwise stand for millions of
/// objects). Every failure of the YAML library, whatever its type, becomes a problem at the last place it reached.
/// </summary>
public static class SafeYaml
{
    public const int MaxDepth = 200;
    public const int MaxAliases = 10_000;
    public const long MaxExpandedNodes = 1_000_000;

    /// <summary>The loaded stream, or null with <paramref name="problem"/> saying where and why.</summary>
    public static YamlStream? Load(string text, out YamlProblem problem)
    {
        problem = default;
        if (Check(text) is { } refused)
        {
            problem = refused;
            return null;
        }

        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(text));
            return stream;
        }
        catch (YamlException e)
        {
            problem = new YamlProblem(Line(e.Start), Column(e.Start), Message(e));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The event pass above read the same text, so this is a fault of the model's own checks.
            problem = new YamlProblem(1, 1, $"the YAML cannot be read ({Plain(e)})");
        }
        return null;
    }

    /// <summary>The first reason to refuse the text, or null when it is safe to load.</summary>
    public static YamlProblem? Check(string text)
    {
        var parser = new Parser(new StringReader(text));
        Mark last = Mark.Empty;
        var sizes = new Stack<(string? Anchor, long Size)>();
        var anchors = new Dictionary<string, long>(StringComparer.Ordinal);
        int aliases = 0;
        long total = 0;
        try
        {
            while (parser.MoveNext())
            {
                ParsingEvent e = parser.Current!;
                last = e.Start;
                switch (e)
                {
                    case DocumentStart:
                        anchors.Clear();
                        break;
                    case MappingStart or SequenceStart:
                        if (sizes.Count >= MaxDepth) return At(e.Start, $"values are nested deeper than {MaxDepth} levels");
                        sizes.Push((AnchorOf((NodeEvent)e), 1));
                        break;
                    case MappingEnd or SequenceEnd:
                        (string? anchor, long size) = sizes.Pop();
                        if (anchor is not null) anchors[anchor] = size;
                        Add(sizes, size);
                        break;
                    case Scalar s:
                        if (AnchorOf(s) is { } name) anchors[name] = 1;
                        Add(sizes, 1);
                        total++;
                        break;
                    case AnchorAlias alias:
                        if (++aliases > MaxAliases) return At(e.Start, $"more than {MaxAliases} aliases (*name)");
                        long expanded = anchors.TryGetValue(alias.Value.Value, out long n) ? n : 1;
                        Add(sizes, expanded);
                        total += expanded;
                        break;
                }

                if (e is MappingStart or SequenceStart) total++;
                if (total > MaxExpandedNodes)
                    return At(e.Start, $"the aliases expand to more than {MaxExpandedNodes} values");
            }
        }
        catch (YamlException e)
        {
            return new YamlProblem(Line(e.Start), Column(e.Start), Message(e));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The library trips over some characters with errors of other kinds (a lone carriage return or
            // next-line character inside a flow list): say where it was, in the loader's terms.
            return At(last, $"YAML syntax: unexpected text after this point; look for a stray line-break character ({Plain(e)})");
        }
        return null;
    }

    private static void Add(Stack<(string? Anchor, long Size)> sizes, long size)
    {
        if (sizes.Count == 0) return;
        (string? anchor, long current) = sizes.Pop();
        sizes.Push((anchor, Math.Min(current + size, MaxExpandedNodes + 1)));
    }

    private static string? AnchorOf(NodeEvent e) => e.Anchor.IsEmpty ? null : e.Anchor.Value;

    private static YamlProblem At(Mark mark, string message) => new(Line(mark), Column(mark), message);

    private static string Message(YamlException e)
    {
        string message = e.InnerException is YamlException inner && !string.IsNullOrEmpty(inner.Message) ? inner.Message : e.Message;
        // The library's messages repeat the place ("(Line: 3, Col: 5, Idx: 20) - (...): "), which the problem carries.
        int dash = message.IndexOf("): ", StringComparison.Ordinal);
        if (message.StartsWith("(Line:", StringComparison.Ordinal) && dash > 0) message = message[(dash + 3)..];
        return message.StartsWith("Duplicate key", StringComparison.Ordinal)
            ? $"duplicate key {OneLine.Quote(message["Duplicate key".Length..].Trim())}"
            : "YAML syntax: " + OneLine.Clean(message);
    }

    private static string Plain(Exception e) => e is InvalidOperationException ? "the parser stopped" : e.GetType().Name;

    private static int Line(in Mark mark) => Math.Max(1, (int)mark.Line);
    private static int Column(in Mark mark) => Math.Max(1, (int)mark.Column);
}
