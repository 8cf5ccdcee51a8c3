/*
 * Runs the inverse kinematics components on an animated character and measures where the bones end
 * up. A test takes a world and character from AnimationFixture, adds a component, steps the world
 * so that animation and IK run, then reads bones through TryGetBoneWorld or the instance's model
 * positions. Several tests then change a weight or switch and step again, which shows that the
 * adjustment is worked out afresh from the animated pose and does not build up. For grounding,
 * StepGround answers the ray casts and must be set on the AnimationSystem before the first step.
 */
using System.Numerics;
using Silverback.Platform.Animation;

namespace Silverback.Platform.Tests.Animation;

public class IkTests
{
    private const float Dt = TestWorld.Frame;

    /// <summary>
    /// Offsets in the character's own space. The upper and lower arm are 0.3 long each, so a target
    /// is in reach only within 0.6 of the shoulder.
    /// </summary>
    public static TheoryData<float, float, float> ReachableTargets => new()
    {
        { 0.45f, 1.2f, 0.35f },
        { 0.2f, 1.6f, 0.3f },
        { 0.35f, 1.1f, 0.3f },
    };

    [Theory]
    [MemberData(nameof(ReachableTargets))]
    public void A_two_bone_hand_effector_puts_the_hand_on_a_reachable_target(float x, float y, float z)
    {
        (World world, Animator animator, CharacterBody body, _) = AnimationFixture.Character();
        using (world)
        {
            // Away from the origin and turned, world and model space differ, so a solver that
            // mixed them up would miss the target.
            body.Transform.Position = new Vector3(3f, 0f, -2f);
            body.Transform.Rotation = MathX.Euler(0f, 40f, 0f);
            GameObject target = world.CreateObject("Target");
            target.Transform.Position = body.Transform.TransformPoint(new Vector3(x, y, z));
            FullBodyBipedIK ik = body.GameObject.AddComponent<FullBodyBipedIK>();
            // Keeps the body from helping, so the arm alone has to cover the distance.
            ik.BodyReach = 0f;
            ik.RightHandEffector.Target = target.Transform;
            ik.RightHandEffector.PositionWeight = 1f;

            world.Step(Dt);

            Rig rig = body.Rig!;
            Assert.True(body.TryGetBoneWorld(HumanBodyBones.RightHand, out Vector3 hand, out _));
            VectorAssert.Near(target.Transform.Position, hand, 2e-3f);
            // Bone lengths are kept: IK only rotates.
            Vector3[] p = body.Instance!.ModelPositions;
            // The hand could also land on the target if a bone were stretched, so both arm
            // segments are measured against their length of 0.3.
            Assert.Equal(0.3f, Vector3.Distance(p[rig.FindBone("RightUpperArm")], p[rig.FindBone("RightLowerArm")]), 4);
            Assert.Equal(0.3f, Vector3.Distance(p[rig.FindBone("RightLowerArm")], p[rig.FindBone("RightHand")]), 4);

            // Weight 0 gives the animated hand back on the next frame.
            ik.RightHandEffector.PositionWeight = 0f;
            world.Step(Dt);
            Assert.True(body.TryGetBoneWorld(HumanBodyBones.RightHand, out Vector3 free, out _));
            Assert.True(Vector3.Distance(free, target.Transform.Position) > 0.05f);
        }
    }

    [Fact]
    public void An_unreachable_target_stretches_the_arm_toward_it_and_the_spine_helps_when_allowed()
    {
        (World world, Animator animator, CharacterBody body, _) = AnimationFixture.Character();
        using (world)
        {
            GameObject target = world.CreateObject("Far");
            // About 1.7 away horizontally from the origin, far more than the 0.6 the arm can span.
            target.Transform.Position = new Vector3(1.5f, 1.4f, 0.8f);
            FullBodyBipedIK ik = body.GameObject.AddComponent<FullBodyBipedIK>();
            ik.BodyReach = 0f;
            ik.RightHandEffector.Target = target.Transform;
            ik.RightHandEffector.PositionWeight = 1f;
            world.Step(Dt);

            Rig rig = body.Rig!;
            // These model positions are compared directly with a world position, which holds only
            // while the character stands at the origin without rotation. Moving it in this test
            // would require a conversion first.
            Vector3[] p = body.Instance!.ModelPositions;
            Vector3 shoulder = p[rig.FindBone("RightUpperArm")];
            Vector3 hand = p[rig.FindBone("RightHand")];
            // The dot product of two unit vectors is the cosine of the angle between them, so
            // 0.999 allows the arm to be about 2.6 degrees off.
            float alignment = Vector3.Dot(Vector3.Normalize(hand - shoulder), Vector3.Normalize(target.Transform.Position - shoulder));
            Assert.True(alignment > 0.999f, $"arm points {alignment} toward the target");
            // Taken before the next step poses the character again, as the baseline for the run
            // with body reach.
            float armOnly = Vector3.Distance(hand, target.Transform.Position);

            ik.BodyReach = 1f;
            world.Step(Dt);
            float withBody = Vector3.Distance(body.Instance.ModelPositions[rig.FindBone("RightHand")], target.Transform.Position);
            // The arm was already pointing at the target, so a gain of 0.05 has to come from the
            // body moving the shoulder.
            Assert.True(withBody < armOnly - 0.05f, $"{withBody} vs {armOnly}");
        }
    }

    [Fact]
    public void Hand_rotation_weight_turns_the_hand_to_the_effector_and_a_poser_follows_its_pose_root()
    {
        (World world, Animator animator, CharacterBody body, _) = AnimationFixture.Character();
        using (world)
        {
            FullBodyBipedIK ik = body.GameObject.AddComponent<FullBodyBipedIK>();
            Quaternion wanted = MathX.Euler(0f, 90f, 30f);
            // No Target is given, so the rotation comes from the effector itself, and only the
            // rotation weight is raised.
            ik.LeftHandEffector.Rotation = wanted;
            ik.LeftHandEffector.RotationWeight = 1f;
            GameObject poseRoot = world.CreateObject("Grip");
            poseRoot.Transform.Rotation = MathX.Euler(45f, 0f, 0f);
            HandPoser poser = body.GameObject.AddComponent<HandPoser>();
            poser.Hand = HumanBodyBones.RightHand;
            poser.PoseRoot = poseRoot.Transform;
            world.Step(Dt);

            body.TryGetBoneWorld(HumanBodyBones.LeftHand, out _, out Quaternion left);
            body.TryGetBoneWorld(HumanBodyBones.RightHand, out _, out Quaternion right);
            // The sign of the dot product is dropped because q and -q describe the same rotation.
            Assert.True(MathF.Abs(Quaternion.Dot(left, wanted)) > 0.9999f);
            Assert.True(MathF.Abs(Quaternion.Dot(right, poseRoot.Transform.Rotation)) > 0.9999f);

            poser.Enabled = false;
            world.Step(Dt);
            body.TryGetBoneWorld(HumanBodyBones.RightHand, out _, out right);
            // Below 0.99 the two rotations are more than about 16 degrees apart, so the hand has
            // clearly left the pose root once the poser is disabled.
            Assert.True(MathF.Abs(Quaternion.Dot(right, poseRoot.Transform.Rotation)) < 0.99f);
        }
    }

    [Fact]
    public void Look_at_turns_the_face_to_the_target_and_fades_with_weight()
    {
        (World world, Animator animator, CharacterBody body, _) = AnimationFixture.Character();
        using (world)
        {
            GameObject target = world.CreateObject("Camera");
            target.Transform.Position = new Vector3(2f, 1.8f, 2f);
            LookAtIK look = body.GameObject.AddComponent<LookAtIK>();
            look.Target = target.Transform;
            world.Step(Dt);
            float full = FacingError(body, target.Transform.Position);
            Assert.True(full < 2f, $"head is {full} degrees off");

            look.Weight = 0.5f;
            world.Step(Dt);
            float half = FacingError(body, target.Transform.Position);
            look.Weight = 0f;
            world.Step(Dt);
            float none = FacingError(body, target.Transform.Position);
            // Half weight has to land clearly between the two extremes: with an unweighted error
            // of 45 degrees the accepted range is 10 to 35.
            Assert.InRange(half, 10f, none - 10f);
            // The target has x and z both at 2, so it stands 45 degrees to the side of a head that
            // faces +Z from the origin.
            Assert.InRange(none, 40f, 50f);
        }
    }

    /// <summary>
    /// Degrees between the head's forward axis, +Z, and the line from the head to the target; 0
    /// means it looks straight at it.
    /// </summary>
    private static float FacingError(CharacterBody body, Vector3 target)
    {
        body.TryGetBoneWorld(HumanBodyBones.Head, out Vector3 p, out Quaternion r);
        return MathX.Angle(Vector3.Transform(Vector3.UnitZ, r), target - p);
    }

    [Fact]
    public void Grounding_plants_each_foot_on_the_ground_under_it_and_drops_the_pelvis_for_the_lower_one()
    {
        (World world, Animator animator, CharacterBody body, _) = AnimationFixture.Character();
        using (world)
        {
            // Ground: 0.15 higher under the character's right side (x > 0), 0.1 lower under its left.
            var ground = new StepGround(x => x > 0f ? 0.15f : -0.1f);
            // The probe belongs to the world's animation system, not to the grounder, so it is
            // replaced there before any frame has run.
            world.GetSystem<AnimationSystem>().GroundProbe = ground;
            GrounderIK grounder = body.GameObject.AddComponent<GrounderIK>();
            grounder.RotateFeet = false;
            // The heights are read after 90 frames, not one, so that they have settled by then.
            world.StepFrames(90);

            body.TryGetBoneWorld(HumanBodyBones.RightFoot, out Vector3 right, out _);
            body.TryGetBoneWorld(HumanBodyBones.LeftFoot, out Vector3 left, out _);
            body.TryGetBoneWorld(HumanBodyBones.Hips, out Vector3 hips, out _);
            Assert.Equal(0.15f, right.Y, 2);
            Assert.Equal(-0.1f, left.Y, 2);
            // The hips stand at 0.95 in the animated pose and go down by 0.1 with the left foot,
            // to 0.85. The right foot then ends 0.25 higher than the left, which its leg has to
            // take up by bending.
            Assert.Equal(0.95f - 0.1f, hips.Y, 2);
            Assert.True(ground.Casts > 0);
            Assert.All(ground.Directions, d => VectorAssert.Near(-Vector3.UnitY, d, 1e-6f));

            // Weight 0: the feet go back to the animated pose.
            grounder.Weight = 0f;
            world.StepFrames(90);
            body.TryGetBoneWorld(HumanBodyBones.RightFoot, out right, out _);
            Assert.Equal(0f, right.Y, 2);
        }
    }

    [Fact]
    public void Grounding_without_any_ground_leaves_the_pose_alone()
    {
        (World world, Animator animator, CharacterBody body, _) = AnimationFixture.Character();
        using (world)
        {
            // A probe is present but reports a miss on each cast, so this covers casts that find
            // nothing, not a missing probe.
            world.GetSystem<AnimationSystem>().GroundProbe = new StepGround(_ => float.NaN);
            body.GameObject.AddComponent<GrounderIK>();
            world.StepFrames(30);
            body.TryGetBoneWorld(HumanBodyBones.RightFoot, out Vector3 right, out _);
            Assert.Equal(0f, right.Y, 3);
        }
    }

    /// <summary>Flat ground whose height depends on x; NaN means no ground at all.</summary>
    private sealed class StepGround(Func<float, float> heightAt) : IGroundProbe
    {
        public int Casts;
        /// <summary>
        /// Holds only the first 16 directions, so a run of many frames does not grow the list,
        /// while Casts goes on counting.
        /// </summary>
        public readonly List<Vector3> Directions = new();

        public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out GroundHit hit)
        {
            Casts++;
            if (Directions.Count < 16)
            {
                Directions.Add(direction);
            }

            float h = heightAt(origin.X);
            // The distance is measured straight down whatever the direction argument says, which
            // fits because the grounding test asserts that the recorded rays point down. From y
            // 0.5 above ground at 0.15 it is 0.35.
            float d = origin.Y - h;
            // NaN needs its own check: comparisons with it are false, so the two distance tests
            // alone would let it through as a hit. A negative distance means that the ray starts
            // below the ground.
            if (float.IsNaN(h) || d < 0f || d > maxDistance)
            {
                hit = default;
                return false;
            }

            hit = new GroundHit(new Vector3(origin.X, h, origin.Z), Vector3.UnitY, d);
            return true;
        }
    }
}
