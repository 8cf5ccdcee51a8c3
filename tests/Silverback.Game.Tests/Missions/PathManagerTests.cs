/*
 * Checks the guidance line from the first drawing to its removal, along with the marker that can
 * run beside it. Each test builds a PathLevel, asks the manager for a path through FindPath or
 * AssignPath, and steps frames to follow the hold, the fade or the marker. The flag canFindPath
 * acts as a gate: a drawing by FindPath closes it, the end of the fade opens it, and a failed
 * request leaves it open. Positions are compared through copies taken beforehand, since the
 * manager replaces or rewrites its line.
 */
using System.Numerics;
using Silverback.Platform.Rendering;
using Silverback.Testing;

namespace Silverback.Game.Tests.Missions;

public class PathManagerTests
{
    [Fact]
    public void Find_path_draws_a_flat_raised_ribbon_along_the_route_holds_it_then_fades_in_eleven_steps()
    {
        using var level = new PathLevel();
        level.Manager.FindPath();

        LineRenderer line = level.Line;
        Assert.Equal(PathManager.LineObjectName, line.GameObject.Name);
        Assert.Equal(LineAlignment.TransformZ, line.Alignment);
        Assert.True(MathF.Abs(line.Transform.Forward.Y) > 0.999f); // its face is horizontal
        Assert.False(line.CastShadows || line.ReceiveShadows);
        Assert.True(line.UseWorldSpace);
        Assert.Equal(0.6f, line.StartWidth);
        Assert.Same(level.LineMaterial, line.Material);
        Vector3[] points = level.Points;
        // An unobstructed route would need only two points, so a third shows a bend. The wall ends
        // at x = 9, and the later check for a point beyond 8.5 makes sure the bend is at that end.
        Assert.True(points.Length >= 3, "the route goes round the wall");
        Assert.All(points, p => Assert.Equal(0.2f, p.Y, 2));
        Assert.Contains(points, p => p.X > 8.5f);
        Assert.Null(line.ColorGradient); // only the follow routine colours the line
        Assert.False(level.Manager.canFindPath);

        var steps = new List<float>();
        float last = level.Alpha;
        int frames = 0;
        // The gate opening marks the end of the fade. The limit of 600 frames, ten seconds, ends
        // the loop if it never opens, and the checks after it then fail instead of the test
        // hanging.
        while (!level.Manager.canFindPath && frames < 600)
        {
            level.World.Step(GameWorld.Frame);
            frames++;
            // Records a value only when it differs from the previous one, so the list holds the
            // changes and not the frames: 0.45, 0.40 and so on down to 0.
            if (level.Alpha != last) steps.Add(last = level.Alpha);
            if (frames == 60) Assert.Equal(0.5f, level.Alpha); // held for pathTime
        }

        Assert.Equal(11, steps.Count + 1); // the first step writes 0.5 again, so ten changes follow the hold value
        Assert.Equal(0.45f, steps[0], 4);
        Assert.Equal(0f, steps[^1], 4);
        // The expected 2.55 s can only grow, because each wait ends on a whole frame; one extra
        // frame for each of the eleven gives about 2.73 s.
        Assert.InRange(frames * GameWorld.Frame, 2.5f, 2.8f); // 2 s plus eleven waits of 0.05 s
    }

    [Fact]
    public void A_second_find_path_while_the_line_shows_is_ignored_and_one_after_the_fade_draws_again()
    {
        using var level = new PathLevel();
        level.Manager.FindPath();
        Vector3[] first = level.Points;

        // One second in, the line is still held at full strength. The player is then moved, so a
        // redraw could not go unnoticed.
        level.World.Frames(60);
        level.Player.Position = new Vector3(10f, 0f, -8f);
        level.Manager.FindPath();
        Assert.Equal(first, level.Points);

        // Together with the first 60 frames this makes 3 s, past the end of the fade, so the gate
        // is open again and the new route starts at the player's new x of 10.
        level.World.Frames(120);
        Assert.True(level.Manager.canFindPath);
        level.Manager.FindPath();
        Assert.NotEqual(first[0], level.Points[0]);
        Assert.Equal(10f, level.Points[0].X, 1);
    }

    [Theory]
    [InlineData(false, true, "No Player TAG Found")]
    [InlineData(true, false, "No Path Found")]
    public void Without_a_player_or_an_objective_find_path_logs_draws_nothing_and_keeps_the_gate(bool player, bool target, string error)
    {
        using var level = new PathLevel(withPlayer: player, withTarget: target);
        using LogCapture log = level.World.Log.Capture();
        level.Manager.FindPath();
        Assert.Contains(error, log.Messages(LogLevel.Error));
        // The gate must stay open after a failure, or no later call could draw once the player or
        // objective exists. The line object is present even then, only without points.
        Assert.True(level.Manager.canFindPath);
        Assert.Equal(0, level.Line.PositionCount);
    }

    [Fact]
    public void A_failed_route_leaves_the_line_exactly_where_it_was()
    {
        using var level = new PathLevel();
        level.Manager.FindPath();
        Vector3[] before = level.Points;
        Transform offMesh = level.World.CreateObject("Far away").Transform;
        // The floor ends 15 units from the centre, so this start is far from anything walkable.
        offMesh.Position = new Vector3(500f, 0f, 500f);

        level.Manager.AssignPath(offMesh, level.Target.Transform); // a start off the mesh: no route
        // Repeated so that a second failure in a row is shown to leave the points alone too.
        level.Manager.AssignPath(offMesh, level.Target.Transform);

        Assert.Equal(before, level.Points);
    }

    [Fact]
    public void Assign_path_from_the_nodes_closes_the_gate_and_without_a_target_reports_what_is_missing()
    {
        using var level = new PathLevel();
        using LogCapture log = level.World.Log.Capture();
        // Only the player node is set, so the message must name the component and the one field
        // still missing. With both nodes set, the same call draws and closes the gate.
        level.Manager.m_PlayerNode = level.Player;
        level.Manager.AssignPath();
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("PathManager") && m.Contains("m_TargetNode"));
        Assert.True(level.Manager.canFindPath);

        level.Manager.m_TargetNode = level.Target.Transform;
        level.Manager.AssignPath();
        Assert.False(level.Manager.canFindPath);
        Assert.True(level.Points.Length >= 2);
        Assert.False(level.Marker.ActiveSelf); // no follow routine from this form
    }

    [Fact]
    public void Without_a_follow_trail_the_marker_never_moves_or_shows()
    {
        using var level = new PathLevel(followTrail: false);
        Vector3 at = level.Marker.Transform.Position;
        level.Manager.FindPath();
        // Two seconds are enough for a marker at 8 units a second to have moved well away, had it
        // been started.
        level.World.Frames(120);
        Assert.False(level.Marker.ActiveSelf);
        Assert.Equal(at, level.Marker.Transform.Position);
        Assert.Null(level.Line.ColorGradient);
    }

    [Fact]
    public void The_marker_runs_the_route_with_its_trail_colouring_the_rebuilt_line_and_stays_at_the_end()
    {
        using var level = new PathLevel(followTrail: true);
        level.Manager.FindPath();
        Assert.True(level.Marker.ActiveSelf);
        Assert.True(level.Trail.IsPlaying);
        Vector3 start = level.Points[0];
        // Placed on the first corner, and its first step along the route is taken at once.
        Assert.InRange(Vector3.Distance(start, level.Marker.Transform.Position), 0.1f, 8f * GameWorld.Frame + 1e-4f);

        level.World.Frames(2);
        Assert.Same(level.Manager.GradientColor, level.Line.ColorGradient);

        int frames = 0;
        // The trail stops when the marker arrives, so it serves as the end signal. The route is
        // roughly 30 units, just under 4 s at speed 8, well within the limit of 1200 frames.
        while (level.Trail.IsPlaying && frames < 1200)
        {
            level.World.Step(GameWorld.Frame);
            frames++;
        }

        Assert.False(level.Trail.IsPlaying);
        // The fade ends after about 2.55 s while the marker is still running, so the end of the
        // fade must not stop the marker or its trail.
        Assert.True(frames * GameWorld.Frame > 2.55f, $"the marker outlives the fade: {frames} frames, route {string.Join(" ", level.Points)}");
        Assert.True(level.Marker.ActiveSelf);
        Vector3 end = level.Points[^1];
        // The marker may stop a little short of the last corner, hence a whole unit of tolerance.
        // The 30 frames that follow check that it then rests and does not drift or jump back.
        Assert.True(Vector3.Distance(end, level.Marker.Transform.Position) < 1f);
        Vector3 rest = level.Marker.Transform.Position;
        level.World.Frames(30);
        Assert.Equal(rest, level.Marker.Transform.Position);
    }

    [Fact]
    public void Rebuilding_the_line_every_frame_while_the_marker_runs_allocates_nothing()
    {
        using var level = new PathLevel(followTrail: true);
        level.Manager.followSpeed = 0.01f; // crawl, so the routine runs through every window
        level.Manager.FindPath();
        // Half a second of running first, so that allocations made when the routine and the line
        // are set up are not counted.
        level.World.Frames(30);
        long bytes = AllocationMeter.Quietest(() => level.World.Frames(60));
        Assert.Equal(0, bytes);
        // One line after all those rebuilds shows that the running marker updates the line without
        // leaving extra ones behind.
        Assert.Single(FindLines(level.World));
    }

    [Fact]
    public void Each_drawing_destroys_the_previous_line_at_once_and_delete_path_leaves_no_line()
    {
        using var level = new PathLevel();
        level.Manager.AssignPath(level.Player, level.Target.Transform);
        LineRenderer first = level.Line;
        // The second call draws although a line is already showing, so this form is not held back
        // by it as FindPath is. The old line must be gone as soon as the call returns, or two
        // would be visible in that frame.
        level.Manager.AssignPath(level.Player, level.Target.Transform);
        Assert.False(Live.Is(first));
        Assert.NotSame(first, level.Line);

        LineRenderer second = level.Line;
        level.Manager.DeletePath();
        Assert.False(Live.Is(second)); // gone within the call, not at the end of the frame
        Assert.Null(level.Manager.pathLine);
        Assert.Empty(FindLines(level.World));
    }

    /// <summary>
    /// Searches the world and not the manager's field, so it also finds a line the manager no
    /// longer refers to.
    /// </summary>
    private static List<LineRenderer> FindLines(World world)
    {
        var lines = new List<LineRenderer>();
        world.FindObjectsOfType(lines);
        return lines;
    }
}
