/*
 * Tests the path from animator to posed body: placing body parts in world space, root motion,
 * lookup by name, late attachment of a look-at solver, and a controller made for a different rig.
 * Most tests build a character or a bare world, step it, and compare bone or part positions with
 * sums worked out from the rig and clip texts. Names that cannot be resolved and rigs that do not
 * match are checked through the captured log and through state that must stay unchanged.
 */
using System.Numerics;
using Silverback.Platform.Animation;

namespace Silverback.Platform.Tests.Animation;

public class CharacterBodyTests
{
    private const float Dt = TestWorld.Frame;

    [Fact]
    public void Posed_parts_come_out_in_world_space_following_the_object_and_the_pose()
    {
        (World world, Animator animator, CharacterBody body, _) = AnimationFixture.Character();
        using (world)
        {
            body.Transform.Position = new Vector3(5f, 1f, -3f);
            body.Transform.Rotation = MathX.Euler(0f, 90f, 0f);
            world.Step(Dt);
            AnimationSystem system = world.GetSystem<AnimationSystem>();
            Assert.Equal(1, system.BodyCount);
            Assert.Same(body, system.GetBody(0));

            // Larger than needed, so the returned count has to come from the body and not from the
            // buffer.
            var parts = new PosedBodyPart[8];
            int n = body.CopyWorldBodyParts(parts);
            Assert.Equal(4, n);
            // Parts come out in the order written in the rig, so index 1 is the head and the
            // mirrored arm pair fills 2 and 3.
            PosedBodyPart head = parts[1];
            Assert.Equal(PrimitiveKind.Sphere, head.Kind);
            Assert.Equal(new Rgba(0xff, 0xcc, 0x99), head.Colour);
            Assert.Equal(0.25f, head.Size.X, 5);
            Assert.Equal(BodySurface.Plain, head.Surface);
            Assert.All(parts[2..4], arm => Assert.Equal(BodySurface.Cloth, arm.Surface)); // the mirrored twin keeps its surface
            body.TryGetBoneWorld(HumanBodyBones.Head, out Vector3 headBone, out Quaternion headRotation);
            // The part's offset is given in bone space, so it must be turned by the bone's
            // rotation before it is added.
            VectorAssert.Near(headBone + Vector3.Transform(new Vector3(0f, 0.12f, 0f), headRotation), head.Placement.Translation);
            // The object stands at height 1 and the head bone rests 1.6 above it, giving 2.6.
            Assert.InRange(headBone.Y, 2.5f, 2.7f);
            VectorAssert.Near(new Vector3(5f, 0f, -3f), new Vector3(headBone.X, 0f, headBone.Z), 0.05f);

            // The left arm part is the mirrored twin: to the character's left, which after the turn is +Z.
            body.TryGetBoneWorld(HumanBodyBones.LeftUpperArm, out Vector3 leftShoulder, out _);
            // The shoulder rests 0.2 to the side, so the turn puts it near z = -2.8, beyond the
            // limit of -2.85.
            Assert.True(leftShoulder.Z > -3f + 0.15f, $"{leftShoulder}");

            // A smaller buffer is filled as far as it goes.
            Assert.Equal(2, body.CopyWorldBodyParts(parts.AsSpan(0, 2)));
        }
    }

    [Fact]
    public void Root_motion_moves_the_object_by_the_clip_s_horizontal_travel_only_when_switched_on()
    {
        // The Stride root row ends 0.2 up and 1.5 forward after 1 s, while the hips keep zero
        // rotation, so root travel alone accounts for the movement.
        const string clips = """
            kind: clips
            rig: tester
            clips:
              - name: Idle
                length: 1
                loop: true
                keys: {Hips: [[0, 0, 0, 0]]}
              - name: Stride
                length: 1
                keys: {Hips: [[0, 0, 0, 0]]}
                root: [[0, 0, 0, 0], [1, 0, 0.2, 1.5]]
            """;
        // Without transitions, Stride stays in place once Play has selected it.
        const string controller = """
            kind: controller
            name: tester
            rig: tester
            states:
              - {name: Idle, motion: Idle}
              - {name: Stride, motion: Stride}
            """;
        AnimationLibrary library = AnimationFixture.Library(controller, clips);
        foreach (bool on in new[] { false, true })
        {
            (World world, Animator animator, CharacterBody body, _) = AnimationFixture.Character(library);
            using (world)
            {
                animator.ApplyRootMotion = on;
                world.Step(Dt);
                animator.Play("Stride");
                // Fifty frames are 0.83 s, so the travel is about 1.5 × 0.83 = 1.25.
                world.StepFrames(50);
                body.TryGetBoneWorld(HumanBodyBones.Hips, out Vector3 hips, out _);
                if (on)
                {
                    Assert.InRange(body.Transform.Position.Z, 1.15f, 1.3f);
                    // The travel has moved to the object, so the hips must not carry it a second
                    // time.
                    Assert.Equal(0f, hips.Z - body.Transform.Position.Z, 3);
                }
                else
                {
                    Assert.Equal(0f, body.Transform.Position.Z, 5);
                    Assert.InRange(hips.Z, 1.15f, 1.3f);
                }

                // Height stays in the pose in both modes: 0.2 × 0.83 adds about 0.17 to the hips'
                // 0.95.
                Assert.InRange(hips.Y, 0.95f + 0.14f, 0.95f + 0.18f);
            }
        }
    }

    [Fact]
    public void A_body_or_animator_named_in_data_that_does_not_exist_logs_an_error_and_stays_inert()
    {
        World world = TestWorld.Create();
        using (world)
        using (LogCapture log = world.Log.Capture())
        {
            world.GetSystem<AnimationSystem>().Library = AnimationFixture.Library();
            // Scene data sets the names before the objects wake.
            GameObject data = world.CreateObject("Data");
            // Keeps the components from waking until both names are set; activation then triggers
            // the lookups.
            data.SetActive(false);
            CharacterBody b2 = data.AddComponent<CharacterBody>();
            b2.RigName = "dragon";
            Animator a2 = data.AddComponent<Animator>();
            a2.ControllerName = "dragon";
            data.SetActive(true);
            world.StepFrames(3);

            Assert.True(log.Contains("Character body on \"Data\": no rig named \"dragon\".", LogLevel.Error));
            Assert.True(log.Contains("Animator on \"Data\": no animator controller named \"dragon\".", LogLevel.Error));
            Assert.Null(b2.Rig);
            Assert.False(a2.HasController);
            a2.SetFloat("Speed", 1f);
            // With no controller there is no parameter to store, so the write is dropped and the
            // read gives 0.
            Assert.Equal(0f, a2.GetFloat("Speed"));
        }
    }

    [Fact]
    public void Solvers_enabled_before_their_body_exists_attach_when_it_appears()
    {
        World world = TestWorld.Create();
        using (world)
        {
            AnimationLibrary library = AnimationFixture.Library();
            world.GetSystem<AnimationSystem>().Library = library;
            GameObject root = world.CreateObject("Player");
            LookAtIK look = root.AddComponent<LookAtIK>();
            GameObject target = world.CreateObject("Camera");
            target.Transform.Position = new Vector3(2f, 1.6f, 1f);
            look.Target = target.Transform;
            // No body exists yet, and the solver must accept that.
            Assert.Null(look.Body);

            GameObject model = world.CreateObject("Model");
            // The body sits on a child of the solver's object, so attachment has to look below the
            // solver.
            model.Transform.SetParent(root.Transform);
            CharacterBody body = model.AddComponent<CharacterBody>();
            body.Rig = library.FindRig("tester");
            // Checked before a step: adding the body is enough to connect the two.
            Assert.Same(body, look.Body);
            world.Step(Dt);
            body.TryGetBoneWorld(HumanBodyBones.Head, out _, out Quaternion head);
            // Facing +Z at rest, the head has turned toward the camera off to its right.
            Assert.True(Vector3.Transform(Vector3.UnitZ, head).X > 0.5f);
        }
    }

    [Fact]
    public void A_controller_for_another_rig_warns_once_and_leaves_the_body_alone()
    {
        const string otherRig = """
            kind: rig
            name: other
            bones:
              - {name: Hips, human: Hips, at: [0, 1, 0]}
            """;
        // Both rigs are loaded, but the clips and the controller belong to tester.
        AnimationLibrary library = AnimationLibrary.Load([("rig.yaml", AnimationFixture.RigYaml), ("other.yaml", otherRig),
            ("clips.yaml", AnimationFixture.ClipsYaml), ("controller.yaml", AnimationFixture.ControllerYaml)]);
        (World world, Animator animator, CharacterBody body, _) = AnimationFixture.Character(library);
        using (world)
        using (LogCapture log = world.Log.Capture())
        {
            // Replaces the matching rig before the first frame, so no pose from the tester clips
            // has been applied to the body.
            body.Rig = library.FindRig("other");
            world.StepFrames(5);
            // Five frames meet the same mismatch, but it is reported once.
            Assert.Equal(1, log.Count("Animator on \"Hero\": controller \"tester\" is for rig \"tester\" but the body is rig \"other\"; not animated."));
            Assert.Equal(Quaternion.Identity, body.Instance!.Pose.LocalRotations[0]);
        }
    }
}
