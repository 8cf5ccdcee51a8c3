/*
 * Builds worlds that behave the same on every run and steps them by a fixed frame time, so tests
 * can state exact times as frame counts. A test creates a world, adds objects, calls StepFrames
 * and then checks the result; the caller owns the world and disposes it.
 */
namespace Silverback.Platform.Tests;

/// <summary>Worlds for tests: a private temporary data folder, synchronous scene reading, a fixed seed.</summary>
internal static class TestWorld
{
    public const float Frame = 1f / 60f;

    public static World Create(string? dataDir = null, int seed = 1) => new(new WorldOptions
    {
        Seed = seed,
        DataDirectory = dataDir ?? NewDataDir(),
        SynchronousSceneReading = true,
    });

    /// <summary>
    /// The new GUID in the path gives every call its own folder, so two worlds share stored data
    /// only when a test passes the same dataDir to both.
    /// </summary>
    public static string NewDataDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "silverback-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// Simulated time is frames times dt: 30 frames at the default are half a second. Zero or fewer
    /// frames do nothing.
    /// </summary>
    public static void StepFrames(this World world, int frames, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) world.Step(dt);
    }
}

/// <summary>A component that writes every lifecycle call it gets into a shared journal.</summary>
internal class Recorder : Component
{
    public List<string>? Journal;
    public string Label = "";

    /// <summary>
    /// With no Journal set, the call is dropped silently.
    /// </summary>
    private void Note(string what) => Journal?.Add($"{Label}.{what}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void OnAfterAnimation() => Note("AfterAnimation");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
