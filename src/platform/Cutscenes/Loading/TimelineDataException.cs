namespace Silverback.Platform.Cutscenes;

/// <summary>A timeline file is malformed. The message starts with "file:line:column:" and names the field.</summary>
public sealed class TimelineDataException : Exception
{
    public TimelineDataException(string file, int line, int column, string problem)
        : base($"{file}:{line}:{column}: {problem}")
    {
        File = file;
        Line = line;
        Column = column;
        Problem = problem;
    }

    public string File { get; }
    public int Line { get; }
    public int Column { get; }
    public string Problem { get; }
}
