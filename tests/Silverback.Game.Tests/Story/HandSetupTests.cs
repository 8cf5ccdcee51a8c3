/*
 * Checks how a StateIK setup puts the gorilla's hands on a held object and lets go again. The
 * tests switch it on in three ways: through an ActionTrigger that refers to it, by SetIk, and by
 * enabling the component when it is not manual. They then read the result from the gorilla's
 * FullBodyBipedIK effectors, the two hand posers and the crate's follow component. Weights and
 * targets change inside the call, while the crate moves only as frames run.
 */
using System.Numerics;
using Silverback.Platform.Animation;

namespace Silverback.Game.Tests.Story;

public class HandSetupTests
{
    /// <summary>A crate with two hand targets and two pose sources, following the gorilla while held.</summary>
    private sealed class Crate
    {
        public readonly StateIK Ik;
        public readonly TransformPositionLerp Follow;
        /// <summary>
        /// Left and Right are the points the arms reach for, through the body's effectors; LeftPose
        /// and RightPose are handed to the posers as the source of the finger pose.
        /// </summary>
        public readonly Transform Left, Right, LeftPose, RightPose;
        public readonly HandPoser LeftPoser, RightPoser;

        public Crate(StoryLevel level)
        {
            GameObject crate = level.World.CreateObject("Crate");
            // Placed before the components are added, so that this is the home position the setup
            // records and Reset returns to.
            crate.Transform.Position = new Vector3(0.5f, 0.4f, 1.5f);
            Follow = crate.AddComponent<TransformPositionLerp>();
            Follow.IsPlayer = true;
            Follow.BoneToFollow = HumanBodyBones.Chest;
            Ik = crate.AddComponent<StateIK>();
            Ik.IsPlayer = true;
            Left = Child(crate, "Left Handle");
            Right = Child(crate, "Right Handle");
            LeftPose = Child(crate, "Left Grip");
            RightPose = Child(crate, "Right Grip");
            // The posers sit on the gorilla, not on the crate, because they act on its hands; the
            // crate's setup only refers to them.
            LeftPoser = level.Gorilla.GameObject.AddComponent<HandPoser>();
            LeftPoser.Hand = HumanBodyBones.LeftHand;
            RightPoser = level.Gorilla.GameObject.AddComponent<HandPoser>();
            Ik.LeftHand = Left;
            Ik.RightHand = Right;
            Ik.LeftHandPoser = LeftPoser;
            Ik.RightHandPoser = RightPoser;
            Ik.LeftHandPoseTransForm = LeftPose;
            Ik.RightHandPoseTransfrom = RightPose;
        }

        private static Transform Child(GameObject parent, string name)
        {
            Transform t = parent.World.CreateObject(name).Transform;
            // With worldPositionStays false the child keeps its local position, so a new object
            // lands on the crate's own position and moves along with it.
            t.SetParent(parent.Transform, worldPositionStays: false);
            return t;
        }
    }

    [Fact]
    public void Stopping_an_action_with_hands_drops_the_weights_but_keeps_the_targets()
    {
        using var level = new StoryLevel();
        level.Frames(2);
        var crate = new Crate(level);
        ActionTrigger carry = level.World.CreateObject("Carry").AddComponent<ActionTrigger>();
        carry.IsPlayer = true;
        carry.ActionToPerform = "Carry";
        carry.Ik = crate.Ik;
        FullBodyBipedIK body = level.GorillaBody;

        // No frame runs before the checks below: the action passes the call on to its Ik, which
        // finds the player's body, sets targets and weights, and starts the crate following.
        carry.SetAction();
        Assert.Same(body, crate.Ik.Body);
        Assert.Same(crate.Left, body.LeftHandEffector.Target);
        Assert.Same(crate.Right, body.RightHandEffector.Target);
        Assert.Equal((1f, 1f), (body.LeftHandEffector.PositionWeight, body.RightHandEffector.PositionWeight));
        // Neither effect flag was changed, so these are the defaults: the hands take the handles'
        // position but not their rotation.
        Assert.Equal((0f, 0f), (body.LeftHandEffector.RotationWeight, body.RightHandEffector.RotationWeight));
        Assert.True(crate.LeftPoser.Enabled && crate.RightPoser.Enabled);
        Assert.Same(crate.LeftPose, crate.LeftPoser.PoseRoot);
        Assert.Same(crate.RightPose, crate.RightPoser.PoseRoot);
        Assert.True(crate.Follow.LerpPosition);

        level.Frames(30);
        // The crate rides on the gorilla's chest.
        Vector3 chest = level.PlayerAnimator.GetBoneWorldPosition(HumanBodyBones.Chest);
        Assert.True(Vector3.Distance(chest, crate.Follow.Transform.Position) < 0.01f);

        // Letting go works through the weights alone: at 0 a target has no pull, so the effectors
        // can keep theirs. The posers, in contrast, are disabled and lose their pose root.
        carry.StopAction();
        Assert.Equal((0f, 0f), (body.LeftHandEffector.PositionWeight, body.RightHandEffector.PositionWeight));
        Assert.Same(crate.Left, body.LeftHandEffector.Target);
        Assert.Same(crate.Right, body.RightHandEffector.Target);
        Assert.False(crate.LeftPoser.Enabled || crate.RightPoser.Enabled);
        Assert.Null(crate.LeftPoser.PoseRoot);
        Assert.Null(crate.RightPoser.PoseRoot);
        Assert.False(crate.Follow.LerpPosition);
    }

    [Fact]
    public void Rotation_weights_follow_only_when_asked_and_reset_puts_the_setup_back()
    {
        using var level = new StoryLevel();
        level.Frames(2);
        var crate = new Crate(level);
        crate.Ik.EffectPostion = false;
        crate.Ik.EffectRotation = true;
        // Read before the setup goes on, since the crate leaves this place as soon as it follows
        // the chest.
        Vector3 home = crate.Ik.Transform.Position;
        FullBodyBipedIK body = level.GorillaBody;

        crate.Ik.SetIk(true);
        Assert.Equal((0f, 1f), (body.LeftHandEffector.PositionWeight, body.LeftHandEffector.RotationWeight));
        level.Frames(20);
        // Shows that the crate has really moved; without this, the position check after Reset
        // would pass even if Reset did nothing.
        Assert.NotEqual(home, crate.Ik.Transform.Position);

        crate.Ik.Reset();
        Assert.Equal(0f, body.RightHandEffector.RotationWeight);
        Assert.Equal(home, crate.Ik.Transform.Position);
        Assert.Equal(home, crate.Ik.DefaultPos);
    }

    [Fact]
    public void An_automatic_setup_is_on_exactly_while_its_component_is_enabled()
    {
        using var level = new StoryLevel();
        level.Frames(2);
        var crate = new Crate(level);
        // Switched off before Manual changes, so that setting Enabled to true below is a real
        // change and triggers the automatic setup.
        crate.Ik.Enabled = false;
        crate.Ik.Manual = false;
        FullBodyBipedIK body = level.GorillaBody;

        crate.Ik.Enabled = true;
        Assert.Equal(1f, body.RightHandEffector.PositionWeight);
        crate.Ik.Enabled = false;
        Assert.Equal(0f, body.RightHandEffector.PositionWeight);
        // A manual setup ignores being enabled: the weight stays at the 0 left by the disable
        // until something calls SetIk or an action does.
        crate.Ik.Manual = true;
        crate.Ik.Enabled = true;
        Assert.Equal(0f, body.RightHandEffector.PositionWeight);
    }
}
