/*
 * Builds a small walkable scene in which the direct route from player to objective is blocked, and
 * hands its parts to the path tests. The constructor registers and loads the level and runs one
 * frame, so the guidance manager has started before a test calls it. Line, Points and Alpha read
 * the manager's current line and the shared material afresh on each access.
 */
using System.Numerics;
using Silverback.Platform.Physics;
using Silverback.Platform.Rendering;
using Silverback.Platform.Wiring;

namespace Silverback.Game.Tests.Missions;

/// <summary>
/// A 30 x 30 floor with a wall across the middle (a gap at its +X end), the player south of the wall, the objective
/// north of it, the guidance manager with a shared line material and a follow marker whose trail is a child.
/// </summary>
internal sealed class PathLevel : IDisposable
{
    public readonly World World = GameWorld.Create();
    public PathManager Manager = null!;
    public Transform Player = null!;
    public PathTarget Target = null!;
    public GameObject Marker = null!;
    public ParticleSystem Trail = null!;
    public readonly Material LineMaterial = new(Color.White, Material.UnlitShader) { Transparent = true };

    /// <summary>
    /// The flags remove one thing each: without the player only the tag is missing, and without the
    /// target the camp object stays but Target remains null.
    /// </summary>
    public PathLevel(bool followTrail = false, bool withPlayer = true, bool withTarget = true)
    {
        World.Scenes.Register("Level", ctx =>
        {
            var floor = ctx.CreateObject("Floor").AddComponent<BoxCollider>();
            floor.Size = new Vector3(30f, 1f, 30f);
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            var wall = ctx.CreateObject("Wall").AddComponent<BoxCollider>();
            // Centred at x = -3 and 24 wide, the wall covers x from -15 to 9. The floor ends at
            // 15, so the only way round lies between 9 and 15.
            wall.Size = new Vector3(24f, 3f, 1f);
            wall.Transform.Position = new Vector3(-3f, 1.5f, 0f);
            ctx.CreateObject("Navigation").AddComponent<NavMeshSurface>();

            GameObject player = ctx.CreateObject("Gorilla");
            if (withPlayer) player.Tag = "Player";
            player.Transform.Position = new Vector3(-5f, 0f, -5f);
            Player = player.Transform;

            GameObject camp = ctx.CreateObject("Camp");
            camp.Transform.Position = new Vector3(-5f, 0f, 5f);
            if (withTarget) Target = camp.AddComponent<PathTarget>();

            Marker = ctx.CreateObject("Marker");
            Marker.SetActive(false);
            GameObject trail = ctx.CreateObject("Trail");
            trail.Transform.SetParent(Marker.Transform);
            Trail = trail.AddComponent<ParticleSystem>();
            Trail.PlayOnAwake = false;

            Manager = ctx.CreateObject("PathManager").AddComponent<PathManager>();
            Manager.pathOffset = 0.2f;
            Manager.pathWidth = 0.6f;
            Manager.pathMaterial = LineMaterial;
            Manager.followObject = Marker;
            Manager.hasFollowTrail = followTrail;
            Manager.followSpeed = 8f;
            Manager.GradientColor = new Gradient { Keys = [new GradientKey(Color.Yellow, 0f), new GradientKey(Color.Red, 1f)] };
        });
        World.Scenes.LoadScene("Level");
        World.Frames(1);
    }

    public LineRenderer Line => Manager.pathLine!;

    /// <summary>
    /// Returns a copy, so a test can keep it and compare it with the line after later calls.
    /// </summary>
    public Vector3[] Points => Line.Positions.ToArray();

    /// <summary>
    /// NaN equals no expected value, so an alpha that was never written cannot pass for a real one.
    /// </summary>
    public float Alpha => LineMaterial.GetFloat("_Alpha", float.NaN);

    public void Dispose() => World.Dispose();
}
