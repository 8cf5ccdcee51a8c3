/*
 * Checks how a camera finds its player target at run time instead of having it wired in the scene.
 * The setter sits on the camera's own object, asks the GameManager for the player when it is
 * enabled, and keeps checking frame by frame while either is missing. The tests cover the flags
 * that choose Follow and LookAt, the waiting, the repeat on each enabling, and the case where a
 * child model stands in for the player's root.
 */
using Silverback.Platform.Animation;
using Silverback.Platform.Cameras;

namespace Silverback.Game.Tests.Missions;

public class CameraTargetSetPlayerTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Points_the_camera_on_its_object_at_the_player_as_configured(bool setFollow, bool setLookAt)
    {
        using var level = new CameraLevel();
        GameObject go = level.World.CreateObject("Close-up");
        // The object stays off while the flags are set, because the setter acts as soon as it is
        // enabled. On an active object it would run inside AddComponent, before the flags below
        // were assigned.
        go.SetActive(false);
        var cam = go.AddComponent<VirtualCamera>();
        var setter = go.AddComponent<CameraTargetSetPlayer>();
        setter.SetFollow = setFollow;
        setter.SetLookAt = setLookAt;
        go.SetActive(true);
        Assert.Equal(setFollow ? level.Player : null, cam.Follow);
        Assert.Equal(setLookAt ? level.Player : null, cam.LookAt);
    }

    [Fact]
    public void Waits_one_check_per_frame_until_the_dispatcher_and_its_player_exist()
    {
        using World world = GameWorld.Create();
        var cam = world.CreateObject("Cam").AddComponent<VirtualCamera>();
        cam.GameObject.AddComponent<CameraTargetSetPlayer>();
        world.Frames(5);
        Assert.Null(cam.Follow);

        // Waiting has two stages: a GameManager alone must not end it, since its Player is still
        // null.
        var gm = world.CreateObject("GameManager").AddComponent<GameManager>();
        world.Frames(3);
        Assert.Null(cam.Follow); // a dispatcher without a player yet

        Transform player = world.CreateObject("Gorilla").Transform;
        gm.Player = player.GameObject.AddComponent<Animator>();
        // A single frame is enough once the player is set, which fixes the wait at one check per
        // frame.
        world.Frames(1);
        Assert.Same(player, cam.Follow);
        Assert.Same(player, cam.LookAt);
    }

    [Fact]
    public void Each_enable_points_the_camera_again()
    {
        using var level = new CameraLevel();
        var cam = level.World.CreateObject("Cam").AddComponent<VirtualCamera>();
        cam.GameObject.AddComponent<CameraTargetSetPlayer>();
        // No frame is stepped here: the level already has its player, so the target is set within
        // AddComponent.
        Assert.Same(level.Player, cam.Follow);
        cam.Follow = null;
        cam.GameObject.SetActive(false);
        cam.GameObject.SetActive(true);
        Assert.Same(level.Player, cam.Follow);
    }

    [Fact]
    public void A_player_with_a_locomotion_controller_is_followed_by_its_visible_model()
    {
        using World world = GameWorld.Create();
        GameObject player = world.CreateObject("Gorilla");
        GameObject model = world.CreateObject("Model");
        model.Transform.SetParent(player.Transform);
        // GameManager.Player is the animator on the root, while m_Character names the one on the
        // child model. The camera must prefer the child, so both animators exist and only the
        // model's transform is accepted.
        var locomotion = player.AddComponent<CharacterController>();
        locomotion.m_Character = model.AddComponent<Animator>();
        world.CreateObject("GameManager").AddComponent<GameManager>().Player = player.AddComponent<Animator>();

        var cam = world.CreateObject("FreeLook").AddComponent<FreeLookCamera>();
        cam.GameObject.AddComponent<CameraTargetSetPlayer>();
        world.Frames(1);
        Assert.Same(model.Transform, cam.Follow);
        Assert.Same(model.Transform, cam.LookAt);
    }
}
