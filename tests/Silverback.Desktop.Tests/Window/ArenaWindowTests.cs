namespace Silverback.Desktop.Tests.Window;

/// <summary>The Arena in the real window: the HUD drawn over the level, and the failed screen once the gorilla falls.</summary>
[Collection(WindowCollection.Name)]
public class ArenaWindowTests(XvfbDisplay display)
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    [XvfbFact]
    public void LevelOneEndsOnTheFailedScreenWithAnEmptyHealthBar()
    {
        string shot = Path.Combine(Path.GetTempPath(), "silverback-window-tests", Guid.NewGuid().ToString("N"), "arena-failed.png");
        // 700 frames at 60 per second at most: at least 11 s of game time, the spikes need about 6.
        using HostProcess host = HostProcess.Start(display.Name ?? throw new InvalidOperationException("no virtual display"),
            "--scene", "Arena", "--level", "1", "--screenshot", shot, "--frames", "700");
        Assert.True(host.WaitForExit(Patience) == 0, host.StandardError);
        PngImage png = PngImage.Load(shot);

        AssertColour(png, 515, 348, c => c.R > 0.6f && c.G > 0.4f && c.B < 0.35f, "the Restart button");
        AssertColour(png, 515, 438, c => c.R > 0.55f && c.G < 0.35f && c.B < 0.35f, "the Exit button");
        AssertColour(png, 420, 300, c => c.R > c.G + 0.08f && c.R > c.B + 0.08f, "the failed window");
        AssertColour(png, 150, 38, c => c.G < 0.4f, "the emptied health bar");
    }

    private static void AssertColour(PngImage png, int x, int y, Func<(float R, float G, float B), bool> expected, string what)
    {
        (float R, float G, float B) c = png.Mean(x, y, 3);
        Assert.True(expected(c), $"{what} at ({x}, {y}) has colour ({c.R:0.00}, {c.G:0.00}, {c.B:0.00})");
    }
}
