using Silverback.Testing;

namespace Silverback.Game.Tests.Player;

public class LocomotionAllocationTests
{
    /// <summary>Walking, running, turning, jumping and landing through the input allocate nothing once warmed up.</summary>
    [Fact]
    public void Steady_locomotion_allocates_nothing_per_frame()
    {
        using var level = new LocomotionLevel(withCamera: true);
        VirtualInput input = level.World.Input;

        void Script(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                int phase = i % 240;
                input.SetAxis("Vertical", phase < 200 ? 1f : 0f);
                input.SetAxis("Horizontal", phase is > 60 and < 120 ? 0.7f : 0f);
                input.SetButton("Run", phase is 100 or 160);
                input.SetButton("Jump", phase == 130);
                level.World.Step(GameWorld.Frame);
            }
        }

        Script(720); // warm-up: every state, blend and probe path has run once
        long allocated = AllocationMeter.Quietest(() => Script(720));
        Assert.Equal(0L, allocated);
        Assert.True(level.Position.Length() > 10f, "the script must have moved the gorilla");
    }
}
