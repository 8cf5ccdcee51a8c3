using System.Runtime.CompilerServices;

namespace Silverback.Platform;

/// <summary>
/// The one place where a failure of game code called by the platform (a hook, a state behaviour, an animation
/// event, a routine, a UI notification, a dispatcher entry, an image effect) is reported. The first failure of a
/// source and hook is logged as an error with the component, the hook and the stack; later failures of the same
/// pair are only counted, so a tick that throws every frame gives one line instead of a flood. The caller goes on
/// with the next entry.
/// </summary>
public sealed class FaultReporter
{
    private readonly DebugLog _log;

    // Weakly keyed, so a destroyed component that once failed does not stay in memory because of it.
    private readonly ConditionalWeakTable<object, HashSet<string>> _seen = new();
    private readonly HashSet<string> _seenWithoutSource = new(StringComparer.Ordinal);

    public FaultReporter(DebugLog log) => _log = log;

    /// <summary>Failures logged (the first of each source and hook).</summary>
    public int Reported { get; private set; }

    /// <summary>Failures only counted because their source and hook had already been logged.</summary>
    public long Repeated { get; private set; }

    /// <summary>
    /// Reports that <paramref name="hook"/> of <paramref name="source"/> threw <paramref name="error"/>. The line
    /// reads "<paramref name="what"/>: type: message" followed by the stack; <paramref name="what"/> defaults to
    /// "HOOK of SOURCE failed". Returns whether the line was written (false for a repeat).
    /// </summary>
    public bool Report(object? source, string hook, Exception error, string? what = null)
    {
        if (!FirstTime(source, hook))
        {
            Repeated++;
            return false;
        }

        Reported++;
        string head = what ?? $"{hook} of {Describe(source)} failed";
        _log.Error($"{head}: {error.GetType().Name}: {error.Message} (reported once; later failures of it are not logged)\n{error.StackTrace}");
        return true;
    }

    /// <summary>
    /// Reports through the reporter of the source's world (or the current world), for callers that do not hold
    /// one. With no world at all the line goes to standard error.
    /// </summary>
    public static void ReportFor(object? source, string hook, Exception error, string? what = null)
    {
        World? world = source is EngineObject o ? o.World : World.Current;
        if (world is not null)
        {
            world.Faults.Report(source, hook, error, what);
            return;
        }

        Console.Error.WriteLine($"{what ?? $"{hook} of {Describe(source)} failed"}: {error.GetType().Name}: {error.Message}");
    }

    /// <summary>Forgets what was reported: the next failure of every source is logged again.</summary>
    public void Reset()
    {
        _seen.Clear();
        _seenWithoutSource.Clear();
    }

    private bool FirstTime(object? source, string hook)
    {
        if (source is null)
        {
            return _seenWithoutSource.Add(hook);
        }

        return _seen.GetValue(source, static _ => new HashSet<string>(StringComparer.Ordinal)).Add(hook);
    }

    /// <summary>A component as "Type on "object"" (also when destroyed); anything else by its text.</summary>
    public static string Describe(object? source) => source switch
    {
        null => "(static code)",
        Component c => $"{c.GetType().Name} on \"{c.GameObject.Name}\"",
        _ => source.GetType().Name,
    };
}
