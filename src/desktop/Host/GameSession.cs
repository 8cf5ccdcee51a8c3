using Silverback.Desktop.Cli;
using Silverback.Desktop.Fixtures;
using Silverback.Desktop.Input;
using Silverback.Desktop.Settings;
using Silverback.Platform;
using Silverback.Platform.Audio;
using Silverback.Platform.SceneData;

namespace Silverback.Desktop.Host;

/// <summary>
/// What the windowed and headless hosts share: the world, its data folder and log file, the settings,
/// the input script and the first scene. Construction reports problems as one line and an exit code.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly FileLogSink? _logFile;
    private readonly VirtualInputSink _sink;

    private GameSession(World world, HostSettings settings, InputScript? script, FileLogSink? logFile, DesktopSettingsHost settingsHost)
    {
        World = world;
        Settings = settings;
        SettingsHost = settingsHost;
        Script = script;
        _logFile = logFile;
        _sink = new VirtualInputSink(world);
    }

    public World World { get; }

    public HostSettings Settings { get; }

    /// <summary>The settings screen's door to the settings file; it holds the settings as they are now.</summary>
    public DesktopSettingsHost SettingsHost { get; }

    public InputScript? Script { get; }

    /// <summary>The random soak input, when the run has one (<see cref="AttachMonkey"/>).</summary>
    public Monkey.MonkeyInput? Monkey { get; private set; }

    /// <summary>Whether the input is played (a script, the monkey or the bot) rather than read from a person: such runs step a fixed 1/60 s.</summary>
    public bool InputIsScripted => Script is not null || Monkey is not null || Bot is not null;

    /// <summary>Lets the monkey drive the input from <paramref name="seed"/>; <paramref name="resize"/> resizes the window, when there is one.</summary>
    public void AttachMonkey(long seed, Action<int, int>? resize)
    {
        Monkey = new Monkey.MonkeyInput(seed, World.GetSystem<Silverback.Platform.UI.UiSystem>(), new Monkey.SinkHands(_sink, resize));
        World.Log.Info($"monkey: random input from seed {seed}");
    }
    /// <summary>The autoplay bot when --autoplay was given: it presses the controls each frame, after the script would.</summary>
    public Autoplay.AutoplayBot? Bot { get; private set; }

    /// <summary>Builds the session, or writes why it cannot start to <paramref name="error"/> and returns null.</summary>
    public static GameSession? Start(HostOptions options, TextWriter error)
    {
        InputScript? script = null;
        if (options.InputScriptPath is { } scriptPath)
        {
            try
            {
                script = InputScript.Load(scriptPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                error.WriteLine($"silverback: cannot use input script: {e.Message}");
                return null;
            }
        }

        World world;
        try
        {
            // Headless runs read scenes on the main thread: an unpaced loop would otherwise outrun a background read, and a
            // scripted run must end the same way every time.
            world = new World(new WorldOptions { DataDirectory = options.DataDirectory, LogToConsole = true, SynchronousSceneReading = options.Headless });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            error.WriteLine($"silverback: cannot use the data folder: {e.Message}");
            return null;
        }

        FileLogSink? logFile = null;
        try
        {
            Directory.CreateDirectory(world.DataDirectory);
            logFile = new FileLogSink(Path.Combine(world.DataDirectory, "silverback.log"));
            world.Log.AddSink(logFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warning($"cannot write the log file in {world.DataDirectory}: {e.Message}");
        }

        var warnings = new List<string>();
        string settingsPath = options.SettingsPath ?? Path.Combine(world.DataDirectory, "settings.json");
        if (options.SettingsPath is not null && Silverback.Platform.Storage.FileKinds.Of(settingsPath) == Silverback.Platform.Storage.FileKind.Missing)
        {
            warnings.Add($"{settingsPath}: settings file not found; using defaults");
        }

        HostSettings settings = HostSettings.Load(settingsPath, warnings);
        KitSettings kits = Services.KitSettingsFile.Read(settingsPath, warnings);
        // Nobody can press an ad's close control in a headless run: ads close by themselves once it would show.
        world.GetSystem<AdKits>().Settings = options.Headless && kits.AutoCloseAfterSeconds is null
            ? new KitSettings { FillRate = kits.FillRate, LoadDelaySeconds = kits.LoadDelaySeconds, Failure = kits.Failure, CloseAfterSeconds = kits.CloseAfterSeconds, RewardedVideoSeconds = kits.RewardedVideoSeconds, AutoCloseAfterSeconds = 0 }
            : kits;
        foreach (string w in warnings)
        {
            world.Log.Warning(w);
        }

        var settingsHost = new DesktopSettingsHost(settings, settingsPath, world.Log);
        world.GetSystem<SettingsService>().Host = settingsHost;
        ApplyVolumes(world, settings);
        InstallContent(world);
        FixtureScenes.Register(world.Scenes);
        var session = new GameSession(world, settings, script, logFile, settingsHost);
        if (options.Autoplay)
        {
            session.Bot = new Autoplay.AutoplayBot(session._sink, error, options.Level ?? 0);
        }

        string first = options.Scene ?? world.Scenes.SceneNameAt(0) ?? FixtureScenes.Fixture;
        if (!world.Scenes.Exists(first))
        {
            IReadOnlyList<string> known = KnownNames.Scenes(world.ContentRoot);
            error.WriteLine($"silverback: no scene named \"{first}\"{KnownNames.Suggest(first, known)}; scenes: {string.Join(", ", known)}");
            session.Dispose();
            return null;
        }

        if (options.Level is { } level)
        {
            world.Prefs.SetInt(Silverback.PrefKeys.Activity, level);
        }

        try
        {
            world.Scenes.LoadScene(first);
        }
        catch (SceneLoadException e)
        {
            error.WriteLine($"silverback: scene \"{first}\" cannot be loaded: {e.Message}");
            session.Dispose();
            return null;
        }

        return session;
    }

    /// <summary>
    /// Registers the content folder's scenes and prefabs. Broken project files are
    /// reported and the built-in scenes still run.
    /// </summary>
    private static void InstallContent(World world)
    {
        if (world.ContentRoot is null)
        {
            world.Log.Warning("no content folder found next to the program or the working folder; only built-in scenes are available");
            return;
        }

        // The game's components are named by scene data before any of the game's code has run, so its assembly
        // is made nameable explicitly.
        SceneDataTypes.IncludeAssembly(typeof(Silverback.GameManager).Assembly);
        try
        {
            SceneContent.Install(world);
        }
        catch (SceneLoadException e)
        {
            world.Log.Error($"content folder {world.ContentRoot} cannot be used: {e.Message}");
        }
    }

    public static void ApplyVolumes(World world, HostSettings settings)
    {
        AudioSystem audio = world.GetSystem<AudioSystem>();
        audio.MasterVolume = settings.MasterVolume;
        audio.MusicVolume = settings.MusicVolume;
        audio.EffectsVolume = settings.EffectsVolume;
    }

    /// <summary>Applies the input script's changes due before frame <paramref name="frame"/>, and the monkey's input of that frame.</summary>
    public void ApplyScript(int frame)
    {
        if (Script is not null)
        {
            Script.Apply(frame, _sink);
        }

        Monkey?.Apply(frame);
        Bot?.Tick(World);
    }

    public void Dispose()
    {
        World.Dispose();
        if (_logFile is not null)
        {
            World.Log.RemoveSink(_logFile);
            _logFile.Dispose();
        }
    }
}

/// <summary>Input script changes into the world's virtual input.</summary>
public sealed class VirtualInputSink(World world) : IInputSink
{
    /// <summary>The pointer id of scripted touches, apart from the mouse's.</summary>
    public const int ScriptPointer = 9;

    public void SetAxis(string name, float value) => world.Input.SetAxis(name, value);

    public void SetButton(string name, bool down) => world.Input.SetButton(name, down);

    public void SetPointer(System.Numerics.Vector2 position, bool down) =>
        world.GetSystem<Silverback.Platform.UI.UiSystem>().ProcessPointer(ScriptPointer, position, down);
}
