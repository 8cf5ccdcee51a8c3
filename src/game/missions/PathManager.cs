using System.Collections;
using System.Numerics;
using System.Runtime.InteropServices;
using Silverback.Platform;
using Silverback.Platform.Navigation;
using Silverback.Platform.Rendering;
using Silverback.Platform.SceneData;

namespace Silverback;

/// <summary>
/// The guidance line: a flat, textured ribbon a little above the ground along the walkable route from the gorilla to
/// the active objective (<see cref="PathTarget"/>). It holds at <see cref="pathAlpha"/> for <see cref="pathTime"/>
/// seconds and then fades in steps of 0.05 every 0.05 s; while it shows, <see cref="FindPath"/> is ignored. With a
/// follow trail a marker runs ahead along the route while the line re-routes from the player every frame.
/// Levels call it from scene events only.
/// </summary>
public sealed class PathManager : Component, ISceneWiringCheck
{
    public const string LineObjectName = "PathLine";
    private const float FadeStep = 0.05f;
    private static readonly WaitForSeconds FadeWait = new(FadeStep);
    private static PathManager? _Instance;

    public Transform? m_PlayerNode;
    public Transform? m_TargetNode;
    public float pathOffset;
    public float pathWidth;
    public float pathTime = 2f;
    public float pathAlpha = 0.5f;
    public float followSpeed = 5f;
    public Gradient? GradientColor;
    public Material? pathMaterial;
    public LineTextureMode textreMode = LineTextureMode.Stretch;
    public bool hasFollowTrail;
    public GameObject? followObject;

    [NonSerialized]
    public List<Vector3> corners = new(32);

    [NonSerialized]
    public NavMeshPath path = new(64);

    [NonSerialized]
    public LineRenderer? pathLine;

    [NonSerialized]
    public bool canFindPath = true;

    [NonSerialized]
    public ParticleSystem? pathTrail;

    [NonSerialized]
    public PathTarget[] pathtargets = [];

    /// <summary>
    /// The line object the follow routine took down, kept for the next <see cref="InitPath"/>: that routine
    /// re-creates the line every frame, and a fresh object each time would be garbage each frame.
    /// </summary>
    private LineRenderer? spareLine;

    private readonly List<PathTarget> targetScratch = new(4);

    /// <summary>The scene's guidance manager: the remembered one while alive, else the one the loaded scenes hold.</summary>
    public static PathManager? Instance => SceneSingleton.Resolve(ref _Instance);

    protected override void Awake() => SceneSingleton.Register(ref _Instance, this);

    protected override void Start() => InitPath();

    protected override void OnDestroy()
    {
        if (Live.Is(spareLine)) GameObject.Destroy(spareLine.GameObject);
        if (Live.Is(pathLine)) GameObject.Destroy(pathLine.GameObject);
    }

    public void CheckSceneWiring(SceneWiringCheck check)
    {
        if (hasFollowTrail && followObject is null) check.Report("hasFollowTrail is set but there is no followObject");
        if (m_TargetNode is not null && m_PlayerNode is not null) return;
        string missing = m_TargetNode is null ? "m_TargetNode" : "m_PlayerNode";
        foreach ((PersistentCall call, Component owner) in check.CallsTo(this))
        {
            if (call.Method.Name == nameof(AssignPath) && call.Method.GetParameters().Length == 0)
                check.Report($"a scene event of \"{SceneWiringCheck.PathOf(owner.Transform)}\" ({owner.GetType().Name}) calls AssignPath() but {missing} is not set");
        }
    }

    /// <summary>Shows the route from the player to the active objective, unless a line is still showing.</summary>
    public void FindPath()
    {
        if (!canFindPath) return;
        GameObject? player = World.FindWithTag("Player");
        if (player is null)
        {
            Log.Error("No Player TAG Found");
            return;
        }
        World.FindObjectsOfType(targetScratch);
        if (targetScratch.Count == 0)
        {
            Log.Error("No Path Found");
            return;
        }
        pathtargets = targetScratch.ToArray();
        m_PlayerNode = player.Transform;
        AssignPath(player.Transform, pathtargets[0].Transform);
        if (hasFollowTrail && Live.Is(followObject)) StartRoutine(Follow());
        canFindPath = false;
        if (Live.Is(pathTrail)) pathTrail.Play();
    }

    /// <summary>Draws the route between two transforms and starts its fade; the <see cref="FindPath"/> gate is not consulted.</summary>
    public void AssignPath(Transform source, Transform destination)
    {
        if (!Live.Is(source) || !Live.Is(destination))
        {
            Log.Error($"PathManager on \"{Name}\": AssignPath needs a source and a destination transform; nothing drawn");
            return;
        }
        RouteToPoints(source.Position, destination.Position);
        StartRoutine(Fade());
    }

    /// <summary>Draws the route from <see cref="m_PlayerNode"/> to <see cref="m_TargetNode"/>, closes the gate and plays the trail.</summary>
    public void AssignPath()
    {
        if (!Live.Is(m_PlayerNode) || !Live.Is(m_TargetNode))
        {
            string missing = Live.Is(m_PlayerNode) ? "m_TargetNode" : "m_PlayerNode";
            Log.Error($"PathManager on \"{Name}\": AssignPath() has no {missing}; nothing drawn");
            return;
        }
        AssignPath(m_PlayerNode, m_TargetNode);
        canFindPath = false;
        if (Live.Is(pathTrail)) pathTrail.Play();
    }

    /// <summary>Puts up a new line object configured from the settings (taking the spare one when there is one).</summary>
    public void InitPath()
    {
        LineRenderer line;
        if (Live.Is(spareLine))
        {
            line = spareLine;
            spareLine = null;
        }
        else
        {
            line = World.CreateObject(LineObjectName).AddComponent<LineRenderer>();
        }
        line.Material = pathMaterial;
        line.TextureMode = textreMode;
        line.Alignment = LineAlignment.TransformZ;
        line.Transform.Rotation = MathX.Euler(90f, 0f, 0f);
        line.CastShadows = false;
        line.ReceiveShadows = false;
        line.UseWorldSpace = true;
        line.StartWidth = pathWidth;
        line.EndWidth = pathWidth;
        line.StartColor = Color.White;
        line.EndColor = Color.White;
        line.ColorGradient = null;
        line.PositionCount = 0;
        line.GameObject.SetActive(true);
        pathLine = line;
        pathTrail = Live.Is(followObject) ? followObject.GetComponentInChildren<ParticleSystem>(includeInactive: true) : null;
    }

    /// <summary>Destroys the current line object at once (not at the end of the frame).</summary>
    public void DeletePath()
    {
        if (!Live.Is(pathLine)) return;
        GameObject.DestroyImmediate(pathLine.GameObject);
        pathLine = null;
    }

    /// <summary>Takes the current line object down and keeps it for the next line, so per-frame rebuilds make no garbage.</summary>
    private void RetireLine()
    {
        if (!Live.Is(pathLine)) return;
        pathLine.GameObject.SetActive(false);
        if (Live.Is(spareLine)) GameObject.DestroyImmediate(spareLine.GameObject);
        spareLine = pathLine;
        pathLine = null;
    }

    /// <summary>
    /// A new line along the route between two points. A failed query keeps the corners of the last route that
    /// succeeded (already raised), so the line stays where it was.
    /// </summary>
    private void RouteToPoints(Vector3 start, Vector3 end, bool recycleLine = false)
    {
        if (recycleLine) RetireLine();
        else DeletePath();
        InitPath();
        if (World.GetSystem<NavigationSystem>().CalculatePath(start, end, NavMesh.AllAreas, path))
        {
            corners.Clear();
            ReadOnlySpan<Vector3> found = path.Corners;
            for (int i = 0; i < found.Length; i++) corners.Add(found[i] + new Vector3(0f, pathOffset, 0f));
        }
        LineRenderer line = pathLine!;
        line.StartWidth = pathWidth;
        line.EndWidth = pathWidth;
        line.PositionCount = corners.Count;
        line.SetPositions(CollectionsMarshal.AsSpan(corners));
    }

    private IEnumerator Fade()
    {
        pathMaterial?.SetFloat("_Alpha", pathAlpha);
        yield return new WaitForSeconds(pathTime);
        float a = pathAlpha;
        while ((double)a > -0.05)
        {
            yield return FadeWait;
            pathMaterial?.SetFloat("_Alpha", a);
            a -= FadeStep;
        }
        canFindPath = true;
    }

    /// <summary>
    /// The marker runs from corner to corner of the route (rebuilt from the player's current position each frame)
    /// until it passes the last one; then the trail stops and the marker stays where it is.
    /// </summary>
    private IEnumerator Follow()
    {
        GameObject marker = followObject!;
        PathTarget target = pathtargets[0];
        int index = 1;
        if (corners.Count > 0) marker.Transform.Position = corners[0];
        marker.SetActive(true);
        // A route of fewer than two corners has nowhere to run to.
        if (corners.Count < 2) index = 0;
        while (index != 0)
        {
            if (!Live.Is(marker) || !Live.Is(m_PlayerNode) || !Live.Is(target)) break;
            // The rebuilt route may be shorter than the last one: head for its end then.
            if (index >= corners.Count) index = corners.Count - 1;
            Transform m = marker.Transform;
            Vector3 goal = corners[index];
            m.Position = MathX.MoveTowards(m.Position, goal, followSpeed * Time.DeltaTime);
            if (Vector3.Distance(m.Position, goal) < 1f) index = (index + 1) % corners.Count;
            RouteToPoints(m_PlayerNode.Position, target.Transform.Position, recycleLine: true);
            pathLine!.ColorGradient = GradientColor;
            yield return null;
        }
        if (Live.Is(pathTrail)) pathTrail.Stop();
    }
}
