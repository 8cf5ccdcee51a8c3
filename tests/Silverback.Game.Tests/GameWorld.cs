namespace Silverback.Game.Tests;

/// <summary>Worlds for game tests: a private temporary data folder, synchronous scene reading, a fixed seed.</summary>
internal static class GameWorld
{
    public const float Frame = 1f / 60f;

    public static World Create(string? dataDir = null) => new(new WorldOptions
    {
        Seed = 7,
        DataDirectory = dataDir ?? NewDataDir(),
        SynchronousSceneReading = true,
    });

    public static string NewDataDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "silverback-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static void Frames(this World world, int count, float dt = Frame)
    {
        for (int i = 0; i < count; i++) world.Step(dt);
    }
}
