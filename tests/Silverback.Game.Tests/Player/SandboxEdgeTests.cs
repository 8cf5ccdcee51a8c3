/*
 * Plays the Sandbox scene at its limits with scripted input, watching the camera's distance from
 * the gorilla and the terrain, the outer edge, the rescue after a fall, and the run button's look.
 * The constructor loads the scene and lets it settle, and the test framework builds a new instance
 * for each test, so no position or run mode carries over. Stick settings last until changed, while
 * run is a toggle that needs a press, a step and a release.
 */
using System.Numerics;
using Silverback.Platform.Physics;
using Silverback.Platform.SceneData;
using Silverback.Platform.Terrains;

namespace Silverback.Game.Tests.Player;

/// <summary>
/// The Sandbox's camera and edges as a player meets them: backing against the mesa's cliff and walking at the
/// camera, running into the level's edge, and falling out of the world.
/// </summary>
public sealed class SandboxEdgeTests : IDisposable
{
    private readonly World _world;
    private readonly CharacterController _character;
    private readonly Terrain _terrain;

    public SandboxEdgeTests()
    {
        SceneDataTypes.IncludeAssembly(typeof(CharacterController).Assembly);
        string? root = ContentLocator.Find();
        Assert.NotNull(root);
        // The fixed seed makes runs repeatable, and synchronous reading has the scene's objects
        // ready for the lookups that follow LoadScene.
        _world = new World(new WorldOptions
        {
            Seed = 7,
            DataDirectory = GameWorld.NewDataDir(),
            SynchronousSceneReading = true,
            ContentRoot = root,
        });
        SceneContent.Install(_world, root!);
        _world.Scenes.LoadScene("Sandbox");
        _character = _world.FindObjectOfType<CharacterController>()!;
        _terrain = _world.FindObjectOfType<Terrain>()!;
        // Half a second for the gorilla to come to rest and the camera to take its place.
        _world.Frames(30);
    }

    public void Dispose() => _world.Dispose();

    private Transform Gorilla => _character.Transform;
    private Vector3 Camera => CameraManager.Instance!.CameraBrain!.Transform.Position;

    private void Stick(float h, float v)
    {
        _world.Input.SetAxis("Horizontal", h);
        _world.Input.SetAxis("Vertical", v);
    }

    /// <summary>How far the camera is outside the gorilla's capsule (radius 0.4, 0.25 to 1.65 above its feet).</summary>
    private float Clearance()
    {
        // The capsule's axis runs between the centres of its round ends: 0.25 + 0.4 = 0.65 and
        // 1.65 - 0.4 = 1.25. The camera is projected onto it, clamped to the ends, and the radius
        // is taken off the distance. A camera 2 units away at height 1 scores 1.6; a negative
        // result means it is inside the body.
        Vector3 a = Gorilla.Position + new Vector3(0, 0.65f, 0), b = Gorilla.Position + new Vector3(0, 1.25f, 0);
        Vector3 ab = b - a;
        float t = Math.Clamp(Vector3.Dot(Camera - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(Camera, a + ab * t) - 0.4f;
    }

    /// <summary>
    /// Height over the terrain directly below or above the camera; it turns negative when the
    /// camera is inside the rock.
    /// </summary>
    private float AboveGround => Camera.Y - _terrain.SurfacePoint(Camera).Y;

    [Fact]
    public void Backing_against_the_mesa_cliff_and_walking_at_the_camera_keep_it_outside_the_gorilla_and_the_rock()
    {
        // The button must be down during a step to be seen; releasing it afterwards leaves run
        // mode on.
        _world.Input.SetButton("Run", true);
        _world.Step(GameWorld.Frame);
        _world.Input.SetButton("Run", false);
        Stick(0f, 1f);
        // Seven seconds at 5 units per second would cover about 35 units, so stopping between 15
        // and 18 is the cliff's doing.
        _world.Frames(420); // at the foot of the cliff
        Stick(0f, 0f);
        _world.Frames(10);
        Assert.InRange(Gorilla.Position.Z, 15f, 18f);

        // Swing the camera round so it sits between the gorilla and the cliff, then walk at it: into the rock.
        CameraManager.Instance!.CameraRotateTo(180f);
        // The camera now looks towards -Z, so pulling the stick back moves the gorilla towards +Z:
        // at the camera and the cliff behind it.
        Stick(0f, -1f);
        float worstBody = float.PositiveInfinity, worstGround = float.PositiveInfinity;
        for (int i = 0; i < 180; i++)
        {
            _world.Step(GameWorld.Frame);
            // The first five steps after the swing are left out of the minimum.
            if (i < 5) continue;
            // Keeping the smallest value means that one bad frame fails the test, even if the
            // camera recovers in the next.
            worstBody = MathF.Min(worstBody, Clearance());
            worstGround = MathF.Min(worstGround, AboveGround);
        }

        Assert.True(worstBody >= 0.2f, $"the camera came within {worstBody} of the gorilla's body");
        Assert.True(worstGround >= 0.1f, $"the camera went {worstGround} into the cliff");
        Assert.True(Camera.Z > Gorilla.Position.Z, $"camera at {Camera}, gorilla at {Gorilla.Position}: not on the cliff side");
    }

    [Fact]
    public void Walking_towards_the_camera_on_open_ground_keeps_it_outside_the_gorilla()
    {
        Stick(0f, -1f);
        float worst = float.PositiveInfinity;
        // Four seconds of walking at 1 unit per second is about 4 units, which leaves a margin
        // over the 3 asked for below.
        for (int i = 0; i < 240; i++)
        {
            _world.Step(GameWorld.Frame);
            worst = MathF.Min(worst, Clearance());
        }

        Assert.True(Gorilla.Position.Z < -3f, $"walked only to {Gorilla.Position}");
        Assert.True(worst >= 0.2f, $"the camera came within {worst} of the gorilla's body");
    }

    [Fact]
    public void The_level_edge_stops_a_running_gorilla_before_the_terrain_ends()
    {
        _world.Input.SetButton("Run", true);
        _world.Step(GameWorld.Frame);
        _world.Input.SetButton("Run", false);
        Stick(0.8f, -1f); // south-east, past the stone wall's end, to the southern edge
        // Fifteen seconds is more than the run to the edge takes, so the gorilla spends the rest
        // pushing against it.
        _world.Frames(900);
        Vector3 p = Gorilla.Position;
        Assert.True(p.Z > -40f && p.X < 40f, $"left the terrain at {p}");
        // Without this check a gorilla stuck on the way would pass as one stopped by the edge.
        Assert.True(p.Z < -35f, $"never reached the edge: {p}");
        Assert.Equal(0, _world.FindObjectOfType<LevelBounds>()!.Rescues); // the wall held it; nothing had to be put back
        Assert.True(_character.IsGrounded);
        Assert.Equal(_terrain.SurfacePoint(p).Y, p.Y, 0.1f);
    }

    [Fact]
    public void A_gorilla_that_falls_out_of_the_world_is_put_back_on_its_last_safe_ground_at_rest()
    {
        var bounds = _world.FindObjectOfType<LevelBounds>()!;
        Stick(0.5f, 0.5f);
        _world.Frames(90);
        Stick(0f, 0f);
        // Standing still for a second makes this spot the last safe ground, so the rescue has a
        // known target.
        _world.Frames(60);
        Vector3 stood = Gorilla.Position;

        // Through the ground and falling fast, as if the terrain had a hole.
        Gorilla.Position = stood - new Vector3(0f, 30f, 0f);
        _character.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, -40f, 0f);
        // A single step must be enough to notice the fall and undo it.
        _world.Step(GameWorld.Frame);

        Assert.Equal(1, bounds.Rescues);
        Assert.True(Vector3.Distance(stood, Gorilla.Position) < 0.5f, $"put back at {Gorilla.Position}, stood at {stood}");
        // The fall of 40 has to be cleared as well as the position; the margin allows for the
        // little speed gravity can add within the step.
        Assert.True(_character.GetComponent<Rigidbody>()!.Velocity.Y > -1f);
        _world.Frames(60);
        Assert.True(_character.IsGrounded);
        Assert.Equal(_terrain.SurfacePoint(Gorilla.Position).Y, Gorilla.Position.Y, 0.05f);
        // Still one: the gorilla stayed where it was put and was not rescued again.
        Assert.Equal(1, bounds.Rescues);
    }

    [Fact]
    public void The_run_button_lights_while_run_is_on_and_brightens_while_held()
    {
        GameObject runButton = _world.Find("Canvas/Run Button")!;
        var button = runButton.GetComponent<Platform.UI.TouchControls.TouchButton>()!;
        var image = runButton.GetComponent<Platform.UI.Image>()!;
        Platform.Rendering.Color idle = image.Color;

        _world.Input.SetButton("Run", true); // the keyboard's run key: the button still shows the mode
        _world.Step(GameWorld.Frame);
        _world.Input.SetButton("Run", false);
        _world.Frames(2);
        Assert.True(button.IsOn);
        Platform.Rendering.Color on = image.Color;
        Assert.NotEqual(idle, on);

        var ui = _world.GetSystem<Platform.UI.UiSystem>();
        Platform.UI.UiRect r = runButton.GetComponent<Platform.UI.RectTransform>()!.ScreenRect;
        // The pointer works in screen coordinates, so the press is aimed at the middle of the
        // button's screen rectangle.
        var centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        ui.ProcessPointer(Platform.UI.UiSystem.MousePointer, centre, down: true);
        _world.Step(GameWorld.Frame);
        Assert.True(button.IsPressed);
        // Compared with the lit colour, not the idle one, so being held has to outshine being on.
        Assert.True(image.Color.A > on.A, "a held button shows brighter");
        ui.ProcessPointer(Platform.UI.UiSystem.MousePointer, centre, down: false);
        _world.Frames(2);
        Assert.False(button.IsOn); // the press switched run off again
        Assert.Equal(idle, image.Color);
    }
}
