/*
 * Runs the Sandbox level as shipped, with stick and button input in place of a player, and checks
 * standing, hills, cliffs, the ramp, the wall, jumping and memory use. The constructor loads the
 * scene and steps it until the gorilla has settled, and the tests then compare its position with
 * the terrain's own surface height. The last test replays an input file through WalkScript and
 * Apply, first to warm up and then under the allocation meter.
 */
using System.Numerics;
using Silverback.Platform.Physics;
using Silverback.Platform.SceneData;
using Silverback.Platform.Terrains;
using Silverback.Testing;

namespace Silverback.Game.Tests.Player;

/// <summary>The Sandbox level from the shipped content, stepped headless with scripted input.</summary>
public sealed class SandboxTests : IDisposable
{
    private readonly World _world;
    private readonly LogCapture _log;
    private readonly CharacterController _character;
    private readonly Terrain _terrain;

    public SandboxTests()
    {
        SceneDataTypes.IncludeAssembly(typeof(CharacterController).Assembly);
        string? root = ContentLocator.Find();
        Assert.NotNull(root);
        _world = new World(new WorldOptions
        {
            Seed = 7,
            DataDirectory = GameWorld.NewDataDir(),
            SynchronousSceneReading = true,
            ContentRoot = root,
        });
        // Capture begins before the scene is installed and loaded, so that warnings from loading
        // are caught too.
        _log = _world.Log.Capture();
        SceneContent.Install(_world, root!);
        _world.Scenes.LoadScene("Sandbox");
        _character = _world.FindObjectOfType<CharacterController>()!;
        _terrain = _world.FindObjectOfType<Terrain>()!;
        _world.Frames(30);
    }

    public void Dispose()
    {
        // The capture listens to the world's log, so it is closed before the world is.
        _log.Dispose();
        _world.Dispose();
    }

    private Transform Gorilla => _character.Transform;
    /// <summary>
    /// Worked out afresh from the gorilla's present position at each read, so it follows the ground
    /// as the gorilla moves.
    /// </summary>
    private float Surface => _terrain.SurfacePoint(Gorilla.Position).Y;

    private void Stick(float h, float v)
    {
        _world.Input.SetAxis("Horizontal", h);
        _world.Input.SetAxis("Vertical", v);
    }

    /// <summary>
    /// The button is down for one whole step and then let go. The release is seen in the next step,
    /// so a later Tap counts as a new press.
    /// </summary>
    private void Tap(string button)
    {
        _world.Input.SetButton(button, true);
        _world.Step(GameWorld.Frame);
        _world.Input.SetButton(button, false);
    }

    [Fact]
    public void The_gorilla_stands_on_the_terrain_with_the_camera_behind_it_and_nothing_logged_amiss()
    {
        // Checked before further stepping: this covers the load and the first 30 frames.
        Assert.Empty(_log.Messages(LogLevel.Warning));
        Assert.Empty(_log.Messages(LogLevel.Error));
        Assert.Equal("Player", _character.GameObject.Tag);
        Assert.Same(_character.GetComponent<ControllerInputManager>(), GameManager.Instance!.PlayerController);
        _world.Frames(60);
        Assert.True(_character.IsGrounded);
        Assert.Equal(Surface, Gorilla.Position.Y, 0.02f);
        Transform camera = CameraManager.Instance!.CameraBrain!.Transform;
        // The gorilla starts out facing +Z, so behind it means a smaller Z.
        Assert.True(camera.Position.Z < Gorilla.Position.Z - 2f, $"camera at {camera.Position}");
        Assert.Equal("Idle", _character.GetComponent<Platform.Animation.Animator>()!.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void Walking_over_the_hills_follows_the_terrain_height()
    {
        Stick(0.4f, 1f);
        Tap("Run");
        float worst = 0f;
        for (int i = 0; i < 300; i++)
        {
            _world.Step(GameWorld.Frame);
            // The first steps are skipped, and so are frames in the air, where a gap to the
            // surface is expected. The largest gap is kept, so one bad frame is enough to fail.
            if (i > 30 && _character.IsGrounded) worst = MathF.Max(worst, MathF.Abs(Gorilla.Position.Y - Surface));
        }
        Vector3 p = Gorilla.Position;
        // Guards against an easy pass: a gorilla that never left the start would also match the
        // terrain.
        Assert.True(new Vector2(p.X, p.Z).Length() > 10f, $"only reached {p}");
        Assert.True(worst < 0.2f, $"the body strayed {worst} from the surface");
    }

    [Fact]
    public void Running_north_stops_at_the_foot_of_the_mesa_cliffs()
    {
        Tap("Run");
        Stick(0f, 1f);
        // Far longer than the way to the cliff needs, so the gorilla ends up pressed against it
        // with the stick still forward.
        _world.Frames(420);
        Vector3 p = Gorilla.Position;
        Assert.InRange(p.Z, 15f, 18f);
        Assert.True(p.Y < 2.5f, $"climbed the cliff to {p}");
        Assert.True(_character.IsGrounded);
    }

    [Fact]
    public void Running_east_climbs_the_ramp_onto_the_plateau()
    {
        Tap("Run");
        Stick(1f, 0f);
        _world.Frames(360);
        Vector3 p = Gorilla.Position;
        Assert.True(p.X > 22f, $"stopped at {p}");
        // The plateau is 4 units high; together with the X check this shows that the ramp was
        // climbed to the top.
        Assert.Equal(4f, p.Y, 0.1f);
        Assert.True(_character.IsGrounded);
    }

    [Fact]
    public void Walking_south_the_forward_probe_stops_the_gorilla_at_the_wall()
    {
        Stick(0f, -1f);
        // Ten seconds at walking speed would cover about 10 units, more than the distance to the
        // wall.
        _world.Frames(600);
        Assert.False(_character.CanMoveForward);
        Vector3 p = Gorilla.Position;
        // The lower bound comes to -7.85, so the gorilla must have stopped between there and -7.
        Assert.InRange(p.Z, -9f + 0.4f + 0.8f - 0.05f, -7f);
        // The stick is still held, so the zero speed comes from the probe and not from a missing
        // request.
        Assert.Equal(0f, _character.GetComponent<Rigidbody>()!.Velocity.Length(), 1e-4f);
    }

    [Fact]
    public void A_running_jump_lands_on_the_terrain_with_RunLand()
    {
        Tap("Run");
        Stick(-1f, 0f);
        _world.Frames(60);
        var animator = _character.GetComponent<Platform.Animation.Animator>()!;
        Tap("Jump");
        Assert.False(_character.IsGrounded);
        bool sawRunLand = false;
        // Runs until the landing state has been seen and the gorilla is down, or for at most 200
        // steps.
        for (int i = 0; i < 200 && !(sawRunLand && _character.IsGrounded); i++)
        {
            _world.Step(GameWorld.Frame);
            // During a blend the incoming state shows up only as the next one, so both are looked
            // at; |= keeps a sighting that lasts a single frame.
            sawRunLand |= animator.GetCurrentAnimatorStateInfo(0).IsName("RunLand") || animator.GetNextAnimatorStateInfo(0).IsName("RunLand");
        }
        Assert.True(sawRunLand);
        Stick(0f, 0f);
        _world.Frames(60);
        Assert.True(_character.IsGrounded);
        Assert.Equal(Surface, Gorilla.Position.Y, 0.03f);
    }

    [Fact]
    public void Standing_and_the_hosts_walk_script_allocate_nothing_per_frame()
    {
        List<(int Frame, string Kind, string Name, string Value)> script = WalkScript();
        var animator = _character.GetComponent<Platform.Animation.Animator>()!;
        float travelled = 0f, topSpeed = 0f;
        bool jumped = false, ranLand = false;

        // Plays the script over 600 frames, ten seconds. The totals live outside the function so
        // that the test can read them afterwards, and they add up over repeated runs.
        void Replay()
        {
            int next = 0;
            for (int frame = 0; frame < 600; frame++)
            {
                // Applies each event that is due before the step, so the step already sees it. The
                // index only moves forward, which is why the script must be sorted by frame.
                for (; next < script.Count && script[next].Frame <= frame; next++) Apply(script[next]);
                Vector3 from = Gorilla.Position;
                _world.Step(GameWorld.Frame);
                travelled += Vector3.Distance(from, Gorilla.Position);
                Vector3 v = _character.GetComponent<Rigidbody>()!.Velocity;
                topSpeed = MathF.Max(topSpeed, new Vector2(v.X, v.Z).Length());
                jumped |= !_character.IsGrounded;
                ranLand |= animator.GetCurrentAnimatorStateInfo(0).IsName("RunLand");
            }
        }

        // Warm-up run, then standing still, then the script again: neither allocates.
        Replay();
        // A second of rest lets the movement from the warm-up die away before standing still is
        // measured.
        _world.Frames(60);
        Assert.Equal(0L, AllocationMeter.Quietest(() => _world.Frames(300)));

        // Cleared so that the checks below speak for the measured replay and not for the warm-up;
        // a script that did nothing would allocate nothing either.
        travelled = topSpeed = 0f;
        jumped = ranLand = false;
        Assert.Equal(0L, AllocationMeter.Quietest(Replay));
        Assert.True(travelled > 15f, $"the script moved the gorilla only {travelled} units");
        Assert.Equal(5f, topSpeed, 0.05f);
        Assert.True(jumped && ranLand);
        Assert.True(_character.IsGrounded);
    }

    /// <summary>
    /// Handles two kinds: "axis" sets a number, and any other kind is taken as a button, held for
    /// "down" and released for any other value.
    /// </summary>
    private void Apply((int Frame, string Kind, string Name, string Value) e)
    {
        // The invariant culture reads "0.5" the same way on machines that use a decimal comma.
        if (e.Kind == "axis") _world.Input.SetAxis(e.Name, float.Parse(e.Value, System.Globalization.CultureInfo.InvariantCulture));
        else _world.Input.SetButton(e.Name, e.Value == "down");
    }

    /// <summary>The desktop host's walk script for this level ("FRAME axis|button|press NAME [VALUE]"), read the way the host reads it.</summary>
    private static List<(int, string, string, string)> WalkScript()
    {
        string? path = null;
        // Climbs from the test's output folder through its parents until the file turns up under
        // one of them; if none has it, the assertion below fails.
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null && path is null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "tests", "Silverback.Game.Tests", "Player", "Fixtures", "SandboxWalk.input");
            if (File.Exists(candidate)) path = candidate;
        }
        Assert.NotNull(path);
        var events = new List<(int, string, string, string)>();
        foreach (string raw in File.ReadAllLines(path!))
        {
            // Text after # is a remark, and lines left empty are skipped.
            string line = raw.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            var tokens = new List<string>();
            for (int i = 0; i < line.Length;)
            {
                if (line[i] == ' ') { i++; continue; }
                // A quoted name may hold spaces and ends just after its closing quote; other
                // tokens end at the next space. When neither is found the result is 0 or -1, and
                // the token takes the rest of the line.
                int end = line[i] == '"' ? line.IndexOf('"', i + 1) + 1 : line.IndexOf(' ', i);
                if (end <= 0) end = line.Length;
                tokens.Add(line[i..end].Trim('"'));
                i = end;
            }
            int frame = int.Parse(tokens[0]);
            if (tokens[1] == "press")
            {
                events.Add((frame, "button", tokens[2], "down"));
                // "60 press Jump" becomes down at 60 and up at 61. A later line for frame 60 would
                // then follow the up event in the list, so the list is sorted at the end.
                events.Add((frame + 1, "button", tokens[2], "up"));
            }
            else
            {
                events.Add((frame, tokens[1], tokens[2], tokens[3]));
            }
        }
        // Stable by frame, as the host applies them: events of one frame keep their order in the file.
        return events.OrderBy(e => e.Item1).ToList();
    }
}
