namespace Silverback.Platform.Animation;

/// <summary>A rig, clip or controller file is malformed or names something that does not exist. The
/// message starts with "file:line:column:" so it can be found at once.</summary>
public sealed class AnimationDataException : Exception
{
    public AnimationDataException(string file, int line, int column, string problem)
        : base($"{file}:{line}:{column}: {SceneData.OneLine.Clean(problem)}")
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
