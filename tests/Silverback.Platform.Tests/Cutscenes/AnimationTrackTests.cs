using Silverback.Platform.Animation;
using Silverback.Platform.Cutscenes;
using Silverback.Platform.Tests.Animation;

namespace Silverback.Platform.Tests.Cutscenes;

[Collection("cutscene probes")]
public class AnimationTrackTests
{
    private const string Timeline = """
        duration: 4
        tracks:
          - kind: animation
            name: Hero
            clips:
              - { clip: Dead, start: 1, duration: 2, blendIn: 1, blendOut: 0.5 }
        """;

    /// <summary>The hips' pitch in degrees after the frame (the Dead clip tips the hips to 90 over its 0.5 s).</summary>
    private static float HipsPitch(CharacterBody body) => MathX.ToEuler(body.Instance!.Pose.LocalRotations[0]).X;

    [Fact]
    public void A_clip_blends_in_over_the_animator_pose_holds_at_full_weight_and_blends_out()
    {
        (World world, Animator animator, CharacterBody body, _) = AnimationFixture.Character();
        using (world)
        {
            animator.Controller = null; // a body with no controller of its own keeps its rest pose
            var director = world.CreateObject("Director").AddComponent<PlayableDirector>();
            director.Timeline = TimelineFile.Parse(Timeline, "hero.yaml");
            director.SetBinding("Hero", animator);
            director.Play();

            var pitch = new List<(double, float)>();
            foreach (double at in new[] { 0.5, 1.5, 2.2, 2.75, 3.5 })
            {
                director.CurrentTime = at;
                world.Step(0.01f);
                pitch.Add((at, MathF.Round(HipsPitch(body))));
            }

            // 1.5: half blended in, clip at 0.5 s (90 degrees) -> 45; 2.2: full weight, clip clamped at its end -> 90;
            // 2.75: half blended out -> 45; outside the clip the body's own pose (rest) again.
            Assert.Equal([(0.5, 0f), (1.5, 45f), (2.2, 90f), (2.75, 45f), (3.5, 0f)], pitch);
        }
    }

    [Fact]
    public void A_clip_the_rig_lacks_is_skipped_with_one_warning()
    {
        (World world, Animator animator, CharacterBody body, _) = AnimationFixture.Character();
        using (world)
        using (LogCapture log = world.Log.Capture())
        {
            var director = world.CreateObject("Director").AddComponent<PlayableDirector>();
            director.Timeline = TimelineFile.Parse(Timeline.Replace("clip: Dead", "clip: Dance"), "hero.yaml");
            director.SetBinding("Hero", animator);
            director.Play();
            world.StepFrames(120);

            Assert.Single(log.Messages(), m => m.Contains("rig \"tester\" has no clip \"Dance\""));
        }
    }
}
