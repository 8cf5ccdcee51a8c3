/*
 * Checks how StepTrigger feet and their StepsManager turn contacts into prints, dust, splashes and
 * sounds. Each test builds a FootstepLevel, places a foot, reports contacts and reads the counts.
 * Two things hold a step back: the manager's wait of 0.2 s, shared by both feet and visible as
 * waitrack, and the foot's own HasTrack, which stays set until the foot leaves a collider. Steps
 * that are both meant to count are therefore separated by a Leave and usually 15 frames, or 0.25
 * s. A second class checks that warmed-up steps allocate no memory.
 */
using System.Numerics;
using Silverback.Platform.Physics;
using Silverback.Platform.Rendering;

namespace Silverback.Game.Tests.Player;

public class FootstepTests
{
    [Fact]
    public void Two_feet_within_the_wait_give_one_print_and_one_sound_and_the_next_step_after_it_counts()
    {
        using var level = new FootstepLevel();
        level.Touch(level.Left, level.Ground);
        Assert.True(level.Left.StepAudio!.IsPlaying);
        level.World.Frames(6); // 0.1 s
        level.Touch(level.Right, level.Ground);

        Assert.Equal(1, level.Prints);
        Assert.Equal(level.Manager.DustParticles, level.DustCount);
        Assert.Same(level.StepClip, level.Left.StepAudio.Clip);
        Assert.Null(level.Right.StepAudio!.Clip); // never given a sound

        level.Leave(level.Right, level.Ground);
        // In all 13 frames, about 0.22 s, have passed since the left foot's step but only 7 since
        // the right foot's refused one. The wait being over shows that a refused step does not
        // restart it.
        level.World.Frames(7); // past 0.2 s since the accepted step
        Assert.False(level.Manager.waitrack);
        level.Touch(level.Right, level.Ground);
        Assert.Equal(2, level.Prints);
        Assert.True(level.Right.StepAudio.IsPlaying);
    }

    [Fact]
    public void A_foot_still_touching_is_suppressed_and_leaving_either_collider_clears_it()
    {
        using var level = new FootstepLevel();
        level.Touch(level.Left, level.Ground);
        // At 0.25 s the wait is over, so what holds back the next touch is the foot's own contact.
        level.World.Frames(15);
        level.Touch(level.Left, level.Rock); // taken by the wait, then held back: the foot is still down
        Assert.Equal(1, level.Prints);
        Assert.True(level.Manager.waitrack);

        // The ground contact was never ended, yet leaving the rock alone is enough to free the
        // foot.
        level.Leave(level.Left, level.Rock);
        Assert.False(level.Left.HasTrack);
        level.World.Frames(15);
        level.Touch(level.Left, level.Ground);
        Assert.Equal(2, level.Prints);
    }

    [Theory]
    [InlineData(-2f, 1, 0, "Step")] // ground
    [InlineData(5f, 0, 1, "WaterStep")] // water only
    [InlineData(5f, 0, 1, "WaterStep", 0.45f)] // the water's surface only just in reach
    public void The_probe_under_the_foot_picks_print_and_dust_on_ground_or_a_splash_in_water(float x, int prints, int splashBursts, string clip, float height = 0.1f)
    {
        using var level = new FootstepLevel();
        level.PlaceFoot(level.Left, x, height);
        // The touched collider is the water in each row, even over dry ground, so the outcome can
        // only come from the probe below the foot.
        level.Touch(level.Left, level.Water);
        Assert.Equal(prints, level.Prints);
        Assert.Equal(prints * level.Manager.DustParticles, level.DustCount);
        Assert.Equal(splashBursts * level.Manager.DustParticles, level.Splashes);
        Assert.Equal(clip, level.Left.StepAudio!.Clip!.Name);
    }

    [Fact]
    public void Ground_wins_when_ground_and_water_both_lie_within_reach()
    {
        using var level = new FootstepLevel();
        // A shallow pond over the ground strip: water surface 0.05 under the foot, ground 0.1 under it.
        GameObject shallow = level.World.CreateObject("Shallows");
        shallow.Layer = FootstepLevel.WaterLayer;
        shallow.Transform.Position = new Vector3(-2f, 0f, 0f);
        var box = shallow.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 0.1f, 2f);
        box.IsTrigger = true;
        // The shallow pond was added after the level's first frame, so it must be synced before a
        // probe can find it.
        level.World.Physics.SyncTransforms();

        level.Touch(level.Left, level.Ground);
        // The water is the nearer surface here, so the choice goes by kind and not by distance.
        Assert.Equal(1, level.Prints);
        Assert.Equal(0, level.Splashes);
        Assert.Same(level.StepClip, level.Left.StepAudio!.Clip);
    }

    [Fact]
    public void Nothing_under_the_foot_or_steps_switched_off_make_no_effect_but_still_take_the_wait()
    {
        using var level = new FootstepLevel();
        level.PlaceFoot(level.Left, -2f, height: 3f); // ground 3 below: out of reach
        level.Touch(level.Left, level.Rock);
        Assert.Equal(0, level.Prints + level.Splashes);
        Assert.False(level.Left.StepAudio!.IsPlaying);
        Assert.True(level.Manager.waitrack);

        // The first wait runs out here and the foot is lifted below, so waitrack being true at the
        // end must come from the second touch.
        level.World.Frames(15);
        level.PlaceFoot(level.Left, -2f);
        level.Manager.EnableSteps(false);
        level.Leave(level.Left, level.Rock);
        level.Touch(level.Left, level.Ground);
        Assert.Equal(0, level.Prints);
        Assert.True(level.Manager.waitrack);
        Assert.False(level.Left.StepAudio.IsPlaying);
    }

    [Fact]
    public void A_print_lies_flat_on_the_probed_surface_just_above_it_under_the_foot()
    {
        using var level = new FootstepLevel();
        // Turning the foot about the vertical makes sure its heading does not tilt the print.
        level.Left.Transform.Rotation = MathX.Euler(0f, 30f, 0f);
        level.Touch(level.Left, level.Ground);
        Particle print = level.Manager.Tracks!.Particles[0];
        Vector3 foot = level.Left.Transform.Position;
        // The ground's top is at height 0, so the expected height is the offset alone.
        Assert.True(Vector3.Distance(new Vector3(foot.X, level.Manager.trackOffset, foot.Z), print.Position) < 1e-5f, $"{print.Position}");
        Assert.True(print.Oriented);
        // The quad's face (its local Z) points down into the ground or up out of it: the quad lies flat.
        Vector3 face = Vector3.Transform(Vector3.UnitZ, MathX.Euler(print.Rotation));
        // Either sign is accepted, and 0.999 allows a tilt of roughly 2.5 degrees.
        Assert.True(MathF.Abs(face.Y) > 0.999f, $"{face}");
        Vector3 dustUp = level.Manager.Dust!.Transform.Up;
        Assert.True(Vector3.Distance(Vector3.UnitY, dustUp) < 1e-3f, $"dust bursts up the normal, got {dustUp}");
    }

    [Fact]
    public void Template_emitters_become_one_scene_copy_each_under_the_character_on_the_first_step()
    {
        using var level = new FootstepLevel(templates: true);
        // The template has to be fetched before the first step, because that step replaces Tracks
        // with the copy.
        ParticleSystem template = level.Manager.Tracks!;
        level.Touch(level.Left, level.Ground);
        ParticleSystem prints = level.Manager.Tracks!;
        Assert.NotSame(template, prints);
        Assert.Same(level.Manager.Transform, prints.Transform.Parent);
        // The copy takes the manager's Scale, which the level sets to 0.5.
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), prints.Transform.LocalScale);
        Assert.Equal(Vector3.One, level.Manager.WaterSplash!.Transform.LocalScale); // the splash keeps its own scale
        Assert.Equal(1, prints.ParticleCount);

        level.World.Frames(15);
        level.Leave(level.Left, level.Ground);
        level.Touch(level.Left, level.Ground);
        // The same object holding two particles shows that the second step reused the copy instead
        // of making another.
        Assert.Same(prints, level.Manager.Tracks);
        Assert.Equal(2, prints.ParticleCount);
    }

    [Fact]
    public void A_switched_off_scene_emitter_is_copied_once_and_the_copy_shows()
    {
        using var level = new FootstepLevel();
        ParticleSystem hidden = level.Manager.Tracks!;
        // An inactive emitter cannot show anything, so although it is in the scene it is handled
        // like a template.
        hidden.GameObject.SetActive(false);
        level.Touch(level.Left, level.Ground);
        ParticleSystem prints = level.Manager.Tracks!;
        Assert.NotSame(hidden, prints);
        Assert.True(prints.GameObject.ActiveInHierarchy);

        level.World.Frames(15);
        level.Leave(level.Left, level.Ground);
        level.Touch(level.Left, level.Ground);
        Assert.Same(prints, level.Manager.Tracks);
        Assert.Equal(2, prints.ParticleCount);
    }

    [Fact]
    public void A_foot_finds_its_manager_and_sets_up_its_source_from_the_settings()
    {
        using var level = new FootstepLevel();
        Assert.Same(level.Manager, level.Left._StepsManager);
        Assert.Equal(0.2f, level.Left.StepAudio!.Volume);
        Assert.Equal(0f, level.Left.StepAudio.SpatialBlend);

        GameObject stray = level.World.CreateObject("Stray Foot");
        // The object is off while the component is added, so the sound type is already set when
        // activation prepares the audio source.
        stray.SetActive(false);
        var foot = stray.AddComponent<StepTrigger>();
        foot.m_SoundType = SoundType.ThreeDimensionSound;
        stray.SetActive(true);
        Assert.Null(foot._StepsManager);
        Assert.Equal(1f, foot.StepAudio!.SpatialBlend);
        stray.SendTriggerEnter(level.Ground); // no manager: no step, and no failure
        Assert.False(foot.HasTrack);
    }

    [Fact]
    public void A_foot_lowered_onto_the_ground_by_physics_reports_its_step()
    {
        using var level = new FootstepLevel();
        // The foot's sphere has a radius of 0.08, so here it hangs 0.52 above the ground. At 0.05
        // it reaches 0.03 into it, and physics rather than Touch reports the contact.
        level.PlaceFoot(level.Left, -2f, height: 0.6f);
        level.World.Frames(2);
        Assert.Equal(0, level.Prints);
        level.Left.Transform.Position = new Vector3(-2f, 0.05f, 0f);
        level.World.Frames(2);
        Assert.True(level.Left.HasTrack);
        Assert.Equal(1, level.Prints);
    }
}

/// <summary>
/// Guards the step path against garbage: the effects and sounds of a step must reuse what earlier
/// steps created.
/// </summary>
public class FootstepAllocationTests
{
    [Fact]
    public void Steps_on_ground_and_in_water_allocate_nothing_once_warm()
    {
        using var level = new FootstepLevel();
        // One round takes four steps: left and right on the ground, then left and right in the
        // water. Leave frees the foot from the previous round and 15 frames outlast the wait, so
        // no step is held back.
        void Walk()
        {
            for (int i = 0; i < 4; i++)
            {
                StepTrigger foot = i % 2 == 0 ? level.Left : level.Right;
                level.PlaceFoot(foot, i < 2 ? -2f : 5f);
                level.Leave(foot, level.Ground);
                level.Touch(foot, level.Ground);
                level.World.Frames(15);
            }
        }
        // Two unmeasured rounds let first-time work, such as buffers growing, happen before the
        // measurement.
        Walk();
        Walk();
        Assert.Equal(0, Silverback.Testing.AllocationMeter.Quietest(Walk));
        // Without this check the test would also pass if no step had any effect.
        Assert.True(level.Prints > 0 && level.Splashes > 0);
    }
}
