/*
 * Checks when the keeper's head look-at switches on and how its weight fades. Keeper() builds a
 * level with the solver and its handler, and returns the viewer whose position the tests set. They
 * then step a counted number of frames and compare Look and Weight. The caller owns the returned
 * level and must dispose of it.
 */
using System.Numerics;
using Silverback.Platform.Animation;

namespace Silverback.Game.Tests.Story;

public class LookAtTests
{
    /// <summary>The keeper with a head look-at and its handler, watched by a camera the test places by hand.</summary>
    private static (StoryLevel level, LookAtIKHandler handler, LookAtIK solver, Transform viewer) Keeper()
    {
        // Filled in by the callback, which has to run inside the StoryLevel constructor, as the
        // variable is returned below.
        Transform viewer = null!;
        var level = new StoryLevel(b =>
        {
            GameObject view = b.Create("Viewer");
            viewer = view.Transform;
            GameObject keeper = b.Level.Keeper.GameObject;
            keeper.AddComponent<LookAtIK>().Target = viewer;
            keeper.AddComponent<LookAtIKHandler>().camera = view.AddComponent<Silverback.Platform.Rendering.Camera>();
        });
        level.Frames(1);
        return (level, level.Keeper.GetComponent<LookAtIKHandler>()!, level.Keeper.GetComponent<LookAtIK>()!, viewer);
    }

    // The keeper stands at (0, 0, 4) facing -z; the camera is placed around it at the given bearing from its forward.
    public static TheoryData<float, bool> Bearings => new()
    {
        { 0f, false },   // straight in front
        { 70f, false },  // in front, within 75 degrees
        { 80f, true },   // beside
        { 180f, true },  // straight behind
    };

    [Theory]
    [MemberData(nameof(Bearings))]
    public void The_head_looks_when_the_camera_is_beside_or_behind_and_fades_in_over_half_a_second(float bearing, bool looks)
    {
        var (level, handler, solver, viewer) = Keeper();
        using (level)
        {
            Transform keeper = level.Keeper.Transform;
            // Turns the keeper's forward about the vertical axis. At bearing 0 the viewer lands at
            // Z -1, at 180 at Z 9, five units from the keeper either way.
            Vector3 direction = Vector3.Transform(keeper.Forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, bearing * MathF.PI / 180f));
            viewer.Position = keeper.Position + direction * 5f;

            level.Frames(15);
            Assert.Equal(looks, handler.Look);
            // Fifteen frames are a quarter second, half of the fade; the next 20 pass its end,
            // where the weight must stop at exactly 1.
            Assert.Equal(looks ? 0.5f : 0f, solver.Weight, 2);
            level.Frames(20);
            Assert.Equal(looks ? 1f : 0f, solver.Weight);
        }
    }

    [Fact]
    public void While_the_player_runs_the_look_fades_out_within_half_a_second()
    {
        var (level, handler, solver, viewer) = Keeper();
        using (level)
        {
            viewer.Position = level.Keeper.Transform.Position - level.Keeper.Transform.Forward * 5f;
            level.Frames(40);
            Assert.Equal(1f, solver.Weight);

            level.GorillaRigidbody.Velocity = new Vector3(0f, 0f, 4f);
            level.Frames(1);
            Assert.False(handler.Look);
            Assert.True(solver.Weight < 1f);
            // With the frame above this makes 30, the full half second.
            level.Frames(29);
            Assert.Equal(0f, solver.Weight);
        }
    }
}
