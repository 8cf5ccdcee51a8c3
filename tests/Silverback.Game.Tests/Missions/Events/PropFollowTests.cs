/*
 * Checks how a prop eases towards a character's bone and stays on it, optionally as its child. Rig
 * builds the shared setting: a GameManager, a turned character at (0, 1, 0) and a prop ten units
 * away along X. StartLerp(true) begins the movement, stepped frames carry it on, and
 * StartLerp(false) ends it and undoes the parenting. The last test builds its own world because it
 * needs a player and no animator on the prop.
 */
using System.Numerics;
using Silverback.Platform.Animation;

namespace Silverback.Game.Tests.Missions.Events;

/// <summary>A prop following a character (an animator without a body: its bones sit at the animator's object).</summary>
public class PropFollowTests
{
    private sealed class Rig : IDisposable
    {
        public readonly World World = GameWorld.Create();
        public readonly Animator Character;
        public readonly TransformPositionLerp Prop;

        public Rig(bool makeChild = false, bool propHasParent = false)
        {
            World.CreateObject("GameManager").AddComponent<GameManager>();
            Character = World.CreateObject("Gorilla").AddComponent<Animator>();
            Character.Transform.SetPositionAndRotation(new Vector3(0f, 1f, 0f), MathX.Euler(0f, 90f, 0f));
            GameObject prop = World.CreateObject("Fruit");
            // The parent is set before the world position, so the prop starts at the same place
            // with or without a basket.
            if (propHasParent) prop.Transform.SetParent(World.CreateObject("Basket").Transform);
            prop.Transform.Position = new Vector3(10f, 1f, 0f);
            Prop = prop.AddComponent<TransformPositionLerp>();
            Prop.m_Animator = Character;
            Prop.MakeChild = makeChild;
            Prop.RotationOffset = new Vector3(0f, 0f, 30f);
            // One frame lets the components start before a test calls StartLerp.
            World.Frames(1);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Following_eases_in_and_sits_on_the_bone_from_the_fourth_frame_turned_with_the_character()
    {
        using var rig = new Rig();
        Vector3 goal = rig.Character.Transform.Position;
        rig.Prop.StartLerp(true);

        rig.World.Frames(1);
        // This comes to about 0.278, so after one frame the prop should be near X = 7.22. If the
        // factor grows evenly, it reads 0.28, 0.56, 0.83 and 1.11, so the fourth frame is the
        // first to reach the goal.
        float first = 1f / 60f * (1000f / 60f); // frame time times the rate after one frame
        Vector3 expected = Vector3.Lerp(new Vector3(10f, 1f, 0f), goal, first);
        Assert.True(Vector3.Distance(expected, rig.Prop.Transform.Position) < 1e-3f, $"{rig.Prop.Transform.Position}");
        rig.World.Frames(3);
        Assert.True(Vector3.Distance(goal, rig.Prop.Transform.Position) < 1e-4f);
        // The order of the product matters: the 30 degree offset is applied in the character's own
        // space and then turned with the character.
        Quaternion turn = rig.Character.Transform.Rotation * MathX.Euler(0f, 0f, 30f);
        Assert.True(MathX.Angle(turn, rig.Prop.Transform.Rotation) < 0.05f);

        rig.Prop.StartLerp(false);
        // The character moves 5 units after the stop, so a prop that was still following would
        // leave the old goal.
        rig.Character.Transform.Position += new Vector3(0f, 0f, 5f);
        rig.World.Frames(2);
        Assert.True(Vector3.Distance(goal, rig.Prop.Transform.Position) < 1e-4f); // idle: stays put
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Make_child_parents_the_prop_to_the_character_and_puts_it_back_afterwards(bool hadParent)
    {
        using var rig = new Rig(makeChild: true, propHasParent: hadParent);
        // This is null when the prop had no parent, so the check at the end covers a return to the
        // scene root as well as to the basket.
        Transform? before = rig.Prop.Transform.Parent;
        rig.Prop.StartLerp(true);
        Assert.Same(rig.Character.Transform, rig.Prop.Transform.Parent);
        rig.Prop.StartLerp(false);
        Assert.Same(before, rig.Prop.Transform.Parent);
        // The speed and timer are cleared on stopping, so the next run eases in from the
        // beginning.
        Assert.Equal(0f, rig.Prop.speed);
        Assert.Equal(0f, rig.Prop.PositionLerpTimer);
    }

    [Fact]
    public void A_player_prop_takes_the_players_animator()
    {
        using World world = GameWorld.Create();
        var gm = world.CreateObject("GameManager").AddComponent<GameManager>();
        gm.Player = world.CreateObject("Gorilla").AddComponent<Animator>();
        var prop = world.CreateObject("Stick").AddComponent<TransformPositionLerp>();
        // m_Animator is left unset on purpose: for a player prop, StartLerp has to fetch it from
        // the GameManager.
        prop.IsPlayer = true;
        prop.StartLerp(true);
        Assert.Same(gm.Player, prop.m_Animator);
        Assert.True(prop.LerpPosition);
    }
}
