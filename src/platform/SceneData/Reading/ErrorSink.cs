using System.Text;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Silverback.Platform.SceneData;

/// <summary>
/// Collects the errors found while reading one content file (and the files it draws on), up to a limit, so that
/// one load reports every problem at once instead of the first one only.
/// </summary>
internal sealed class ErrorSink
{
    public const int Limit = 100;

    private readonly List<DataError> _errors = new();
    private int _dropped;

    public ErrorSink(string file) => File = file;

    /// <summary>The file being read, as shown in messages ("content/scenes/Level.yaml").</summary>
    public string File { get; }

    public bool HasErrors => _errors.Count > 0;

    public int Count => _errors.Count + _dropped;

    public IReadOnlyList<DataError> Errors => _errors;

    public void Add(int line, int column, string message) => Add(new DataError(File, line, column, OneLine.Clean(message)));

    public void Add(in Mark mark, string message) => Add(Line(mark), Column(mark), message);

    public void Add(YamlNode node, string message) => Add(node.Start, message);

    public void Add(DataError error)
    {
        error = error with { Message = OneLine.Clean(error.Message) };
        if (_errors.Count < Limit)
        {
            if (!_errors.Contains(error)) _errors.Add(error);
        }
        else
        {
            _dropped++;
        }
    }

    public void AddRange(IReadOnlyList<DataError> errors)
    {
        foreach (DataError e in errors) Add(e);
    }

    /// <summary>All errors, ordered by file and place, one "file:line:column: message" per line.</summary>
    public string Describe()
    {
        var ordered = new List<DataError>(_errors);
        ordered.Sort(static (a, b) =>
        {
            int c = string.CompareOrdinal(a.File, b.File);
            if (c != 0) return c;
            c = a.Line.CompareTo(b.Line);
            return c != 0 ? c : a.Column.CompareTo(b.Column);
        });
        var text = new StringBuilder();
        foreach (DataError e in ordered)
        {
            if (text.Length > 0) text.Append('\n');
            text.Append(e.ToString());
        }
        if (_dropped > 0) text.Append('\n').Append($"{File}: {_dropped} more errors not shown");
        return text.ToString();
    }

    public SceneLoadException ToException() => new(Describe());

    // YamlDotNet marks are 1-based; a mark of an empty document can read 0.
    private static int Line(in Mark mark) => Math.Max(1, (int)mark.Line);
    private static int Column(in Mark mark) => Math.Max(1, (int)mark.Column);
}
