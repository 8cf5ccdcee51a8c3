using System.Diagnostics;
using Silverback.Desktop.Input;
using Silverback.Platform;
using Silverback.Platform.UI;

namespace Silverback.Desktop.Autoplay;

/// <summary>
/// Plays the story as a player does, through the virtual input alone: it reads the screen (menus, HUD, mission
/// screens, dialogue box, skip button) and the view (its gorilla, the guidance line, enemies in sight), and decides
/// each frame what to press. From the splash it goes through the menus to the first level card, plays each level,
/// presses Next on the mission-complete screen and Restart on the failed one, and is done after the last level's
/// mission-complete screen. It never calls the game's operations nor moves anything itself.
/// </summary>
public sealed class AutoplayBot
{
    /// <summary>Frames a mission screen is looked at before its button is pressed.</summary>
    public const int ScreenLook = 75;

    /// <summary>Frames a sentence of a dialogue stays before the next is asked for (it types one letter a frame).</summary>
    public const int SentenceFrames = 45;

    /// <summary>Frames a skippable cutscene is watched before it is skipped.</summary>
    public const int SkipAfter = 30;

    /// <summary>An attempt that has not passed after this much game time is restarted from the pause panel.</summary>
    public const double GiveUpSeconds = 600;

    private readonly ScreenReader _reader = new();
    private readonly SceneReader _scene = new();
    private readonly BotHands _hands;
    private readonly MenuPilot _menus = new();
    private readonly LevelPilot _pilot = new();
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private readonly TextWriter _output;
    private int _level;
    private int _screenSeen;
    private bool _passedShown;
    private bool _failedShown;
    private int _dialogueWait;
    private int _skipSeen;
    private double _attemptStarted = double.NaN;
    private bool _inLevel;
    private int _pauseWait;
    private bool _gaveUp;

    /// <param name="sink">Where the bot's presses go: the world's virtual input.</param>
    /// <param name="output">Where the per-level lines and the summary go (standard error).</param>
    /// <param name="firstLevel">The level the run starts with (the chosen level of a run started in a level scene).</param>
    /// <param name="lastLevel">The level after whose mission-complete screen the bot is done.</param>
    public AutoplayBot(IInputSink sink, TextWriter output, int firstLevel = 0, int lastLevel = StoryLastLevel)
    {
        _hands = new BotHands(sink);
        _output = output;
        LastLevel = Math.Max(0, lastLevel);
        _level = Math.Clamp(firstLevel, 0, LastLevel);
        Log = new LevelLog(output);
    }

    /// <summary>The story's last level index.</summary>
    public const int StoryLastLevel = 4;

    public int LastLevel { get; }

    /// <summary>The level the bot is playing (or has just passed, while its mission-complete screen shows).</summary>
    public int Level => _level;

    public LevelLog Log { get; }

    /// <summary>Frames between two trace lines.</summary>
    public const int TraceEvery = 120;

    /// <summary>
    /// Write a line of what the bot is doing every two seconds of play (set by SILVERBACK_AUTOPLAY_TRACE=1): where a
    /// level holds the bot up, the trace shows where and why.
    /// </summary>
    public bool Trace { get; init; } = Environment.GetEnvironmentVariable("SILVERBACK_AUTOPLAY_TRACE") == "1";

    /// <summary>True once the last level's mission-complete screen has been seen: the host then stops.</summary>
    public bool Finished { get; private set; }

    /// <summary>What the bot is doing now, in a word or two.</summary>
    public string Doing { get; private set; } = "starting";

    /// <summary>One frame: read the screen and the view, then press what this moment needs. Call before the world steps.</summary>
    public void Tick(World world)
    {
        _hands.BeginFrame();
        if (Finished)
        {
            return;
        }

        UiSystem ui = world.GetSystem<UiSystem>();
        _reader.Read(ui);
        ScreenFacts screen = _reader.Facts;
        long frame = world.Time.FrameCount;
        _scene.Read(world, ui.ScreenSize, frame);
        double now = world.Time.Time;

        if (screen.MissionComplete)
        {
            OnMissionComplete(screen, now);
            return;
        }

        if (screen.MissionFailed)
        {
            OnMissionFailed(screen);
            return;
        }

        _passedShown = _failedShown = false;
        _screenSeen = 0;
        if (screen.Loading)
        {
            Doing = "loading";
            _inLevel = false;
            _hands.Release();
            return;
        }

        if (MenuPilot.FindDismiss(screen) is { } close)
        {
            Doing = "close pop-up";
            _hands.Release();
            _hands.Click(close.Point);
            return;
        }

        bool level = screen.Health is >= 0f || screen.Task.Length > 0;
        if (!level)
        {
            Doing = "menus";
            _inLevel = false;
            _hands.Release();
            _menus.Tick(screen, _hands);
            return;
        }

        if (!_inLevel)
        {
            _inLevel = true;
            _gaveUp = false;
            _attemptStarted = now;
            Log.Started(now);
            _pilot.NewLevel(_scene.Player);
        }

        if (screen.Health is >= 0f)
        {
            Log.Health(screen.Health);
        }

        if (screen.Paused)
        {
            Doing = "paused";
            _hands.Release();
            bool giveUp = now - _attemptStarted > GiveUpSeconds;
            if (giveUp && !_gaveUp && screen.Find("Restart") is not null)
            {
                _gaveUp = true;
                Log.Failed();
                _output.WriteLine($"autoplay: level {_level} not passed after {GiveUpSeconds:F0} s of game time, restarting it");
            }

            Press(screen, giveUp ? "Restart" : "Resume");
            return;
        }

        if (screen.DialogueOpen)
        {
            Doing = "dialogue";
            _hands.Release();
            if (++_dialogueWait >= SentenceFrames)
            {
                _dialogueWait = 0;
                _hands.Tap("Submit");
            }

            return;
        }

        _dialogueWait = 0;
        if (screen.Skip is { } skip)
        {
            Doing = "cutscene";
            _hands.Release();
            if (++_skipSeen >= SkipAfter)
            {
                _skipSeen = 0;
                _hands.Click(skip.Point);
            }

            return;
        }

        _skipSeen = 0;
        if (!screen.ControlsShown)
        {
            // A cutscene, a camera shot or a refill holds the gorilla: wait with the stick at rest.
            Doing = "watching";
            _hands.Release();
            return;
        }

        if (now - _attemptStarted > GiveUpSeconds && --_pauseWait <= 0)
        {
            // Lost for too long: a player would restart the level from the pause panel.
            _hands.Release();
            _hands.Tap("Pause");
            _pauseWait = 60;
            return;
        }

        _pilot.Tick(world, screen, _scene, _hands, frame);
        Doing = _pilot.Doing;
        if (Trace && frame % TraceEvery == 0)
        {
            _output.WriteLine(FormattableString.Invariant(
                $"autoplay trace {frame}: {Doing} at {_scene.Player:F1}, task \"{screen.Task}\", health {screen.Health:F2}, enemy {_scene.NearestEnemyDistance:F1} m, named thing {_scene.NamedThing:F1}, run {screen.RunOn}"));
        }
    }

    private void OnMissionComplete(ScreenFacts screen, double now)
    {
        Doing = "mission complete";
        _hands.Release();
        if (!_passedShown)
        {
            _passedShown = true;
            _screenSeen = 0;
            _inLevel = false;
            Log.Passed(_level, now);
            if (_level >= LastLevel)
            {
                Finished = true;
                _output.WriteLine(Log.Summary(_wall.Elapsed.TotalSeconds, finished: true));
                return;
            }
        }

        if (++_screenSeen == ScreenLook)
        {
            _level++;
        }

        if (_screenSeen >= ScreenLook && _screenSeen % 30 == 15)
        {
            Press(screen, "Next");
        }
    }

    private void OnMissionFailed(ScreenFacts screen)
    {
        Doing = "mission failed";
        _hands.Release();
        if (!_failedShown)
        {
            _failedShown = true;
            _screenSeen = 0;
            _inLevel = false;
            Log.Failed();
            _output.WriteLine($"autoplay: level {_level} failed, trying again");
        }

        if (++_screenSeen >= ScreenLook && _screenSeen % 30 == 15)
        {
            Press(screen, "Restart");
        }
    }

    private void Press(ScreenFacts screen, string label)
    {
        if (screen.Find(label) is { } b)
        {
            _hands.Click(b.Point);
        }
    }

    /// <summary>The run's closing line when it stops before the story is done.</summary>
    public string StoppedSummary() => Log.Summary(_wall.Elapsed.TotalSeconds, Finished);
}
