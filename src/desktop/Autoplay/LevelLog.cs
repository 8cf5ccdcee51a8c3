using System.Globalization;
using System.Text.Json;

namespace Silverback.Desktop.Autoplay;

/// <summary>One level as the bot played it: how long it took (game time), how many tries, the lowest health seen.</summary>
public sealed record LevelFigures(int Level, double GameSeconds, int Attempts, float LowestHealth)
{
    /// <summary>The stderr line for this level.</summary>
    public string Line() => string.Create(CultureInfo.InvariantCulture,
        $"autoplay: level {Level} passed in {GameSeconds:F1} s of game time, {Attempts} attempt{(Attempts == 1 ? "" : "s")}, lowest health {LowestHealth * 100f:F0}%");
}

/// <summary>The per-level figures of a run, their lines on standard error and their part of the --stats JSON.</summary>
public sealed class LevelLog(TextWriter output)
{
    private readonly List<LevelFigures> _levels = new();
    private double _started = double.NaN;
    private int _attempts;
    private float _lowest = 1f;

    public IReadOnlyList<LevelFigures> Levels => _levels;

    public int Failures { get; private set; }

    /// <summary>The first sight of a level's play (counts the first attempt and starts its clock).</summary>
    public void Started(double gameTime)
    {
        if (double.IsNaN(_started))
        {
            _started = gameTime;
            _attempts = 1;
            _lowest = 1f;
        }
    }

    public void Health(float fraction)
    {
        if (!double.IsNaN(_started) && float.IsFinite(fraction) && fraction < _lowest)
        {
            _lowest = Math.Max(0f, fraction);
        }
    }

    /// <summary>The level was lost: the next attempt is one more of the same level.</summary>
    public void Failed()
    {
        Failures++;
        _attempts++;
    }

    public LevelFigures Passed(int level, double gameTime)
    {
        var figures = new LevelFigures(level, double.IsNaN(_started) ? 0 : gameTime - _started, Math.Max(1, _attempts), _lowest);
        _levels.Add(figures);
        output.WriteLine(figures.Line());
        _started = double.NaN;
        return figures;
    }

    /// <summary>The closing line: levels, total game time, attempts and the lowest health over the run.</summary>
    public string Summary(double wallSeconds, bool finished)
    {
        double game = 0;
        int attempts = 0;
        float lowest = 1f;
        foreach (LevelFigures l in _levels)
        {
            game += l.GameSeconds;
            attempts += l.Attempts;
            lowest = Math.Min(lowest, l.LowestHealth);
        }

        return string.Create(CultureInfo.InvariantCulture,
            $"autoplay: {(finished ? "story finished" : "stopped")}: {_levels.Count} level{(_levels.Count == 1 ? "" : "s")} passed in {game:F1} s of game time and {wallSeconds:F1} s of wall time, {attempts} attempts, lowest health {lowest * 100f:F0}%");
    }

    /// <summary>Writes "autoplay": [{ "level", "game_seconds", "attempts", "lowest_health" }, ...].</summary>
    public void WriteJson(Utf8JsonWriter w)
    {
        w.WriteStartArray("autoplay");
        foreach (LevelFigures l in _levels)
        {
            w.WriteStartObject();
            w.WriteNumber("level", l.Level);
            w.WriteNumber("game_seconds", Math.Round(l.GameSeconds, 2));
            w.WriteNumber("attempts", l.Attempts);
            w.WriteNumber("lowest_health", Math.Round(l.LowestHealth * 100f, 1));
            w.WriteEndObject();
        }

        w.WriteEndArray();
    }
}
