using Silverback.Platform.SceneData;

namespace Silverback.Game.Tests.Missions;

/// <summary>The Arena level from the shipped content at a chosen level index, stepped headless.</summary>
internal sealed class ArenaLevel : IDisposable
{
    public readonly World World;
    public readonly LogCapture Log;

    public ArenaLevel(int level, bool synchronousReading = true)
    {
        SceneDataTypes.IncludeAssembly(typeof(UIManager).Assembly);
        string? root = ContentLocator.Find();
        Assert.NotNull(root);
        World = new World(new WorldOptions
        {
            Seed = 7,
            DataDirectory = GameWorld.NewDataDir(),
            SynchronousSceneReading = synchronousReading,
            ContentRoot = root,
        });
        Log = World.Log.Capture();
        SceneContent.Install(World, root!);
        World.Prefs.SetInt(PrefKeys.Activity, level);
        World.Scenes.LoadScene("Arena");
    }

    public GameObject Find(string path) => World.Find(path) ?? throw new InvalidOperationException("no " + path);

    public HealthScript Health(string path) => Find(path).GetComponent<HealthScript>()!;

    public void Frames(int n) => World.Frames(n);

    public void Press(string button, int holdFrames = 2)
    {
        World.Input.SetButton(button, true);
        Frames(holdFrames);
        World.Input.SetButton(button, false);
    }

    /// <summary>A touch at a screen pixel of the 1280x720 screen (from the top left), released a frame later.</summary>
    public void Click(float x, float y)
    {
        var ui = World.GetSystem<Silverback.Platform.UI.UiSystem>();
        ui.ProcessPointer(9, new System.Numerics.Vector2(x, y), true);
        Frames(1);
        ui.ProcessPointer(9, new System.Numerics.Vector2(x, y), false);
        Frames(1);
    }

    public List<string> Screens() => AnalyticsTracker.ScreensSent.Skip(_screensBefore).ToList();

    /// <summary>The process-wide record of screens starts empty for each level (it keeps a bounded number).</summary>
    private readonly int _screensBefore = StartScreenRecord();

    private static int StartScreenRecord()
    {
        AnalyticsTracker.ResetRecord();
        return 0;
    }

    public void Dispose()
    {
        Log.Dispose();
        World.Dispose();
    }
}
