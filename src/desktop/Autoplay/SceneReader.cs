using System.Numerics;
using Silverback.Platform;
using Silverback.Platform.Rendering;

namespace Silverback.Desktop.Autoplay;

/// <summary>
/// What the bot sees of the 3D view: where its gorilla stands, which way the camera looks, the guidance line's drawn
/// points, and the living enemies and task-named things that are on screen and near enough to make out. Lists are
/// kept and refilled, so looking allocates nothing in steady play.
/// </summary>
public sealed class SceneReader
{
    /// <summary>Enemies farther than this are not made out.</summary>
    public const float EnemySight = 16f;

    /// <summary>Things the task names are recognised up to this far.</summary>
    public const float ThingSight = 70f;

    /// <summary>A named thing nearer than this (metres, on the ground) is reached.</summary>
    public const float ReachThing = 0.7f;

    /// <summary>At most this many reached things are remembered (per task).</summary>
    public const int MaxReached = 16;

    /// <summary>The line counts as drawn above this opacity.</summary>
    public const float LineVisible = 0.04f;

    /// <summary>Looks (every fourth frame) that a foe out of view is still kept in mind.</summary>
    public const int KeepInMindFrames = 60;

    private readonly List<HealthScript> _healths = new(64);
    private int _outOfView;
    private readonly List<string> _taskWords = new(8);
    private string _taskRead = string.Empty;
    private GameObject? _player;
    private HealthScript? _playerHealth;

    /// <summary>The gorilla's position (valid when <see cref="HasPlayer"/>).</summary>
    public Vector3 Player { get; private set; }

    public bool HasPlayer { get; private set; }

    /// <summary>The drawing camera's forward, flattened and normalised (zero without a camera).</summary>
    public Vector3 CameraForward { get; private set; }

    /// <summary>The nearest living enemy in sight this frame, or null.</summary>
    public HealthScript? NearestEnemy { get; private set; }

    public float NearestEnemyDistance { get; private set; } = float.PositiveInfinity;

    /// <summary>The guidance line drawn this frame (null when none shows).</summary>
    public LineRenderer? Line { get; private set; }

    /// <summary>The nearest thing on screen that the task names (null when none).</summary>
    public Vector3? NamedThing { get; private set; }

    /// <summary>The object whose name the task names, of <see cref="NamedThing"/>.</summary>
    public GameObject? NamedObject { get; private set; }

    private readonly GameObject?[] _reached = new GameObject?[MaxReached];
    private int _reachedCount;

    /// <summary>
    /// The named thing was reached (or could not be): it is not walked to again for this task, so a lifted crate that
    /// walks along with the gorilla, or a meat already eaten, gives way to the next thing the task names.
    /// </summary>
    public void Reached(GameObject thing)
    {
        if (_reachedCount < MaxReached)
        {
            _reached[_reachedCount++] = thing;
        }
    }

    private bool WasReached(GameObject o)
    {
        for (int i = 0; i < _reachedCount; i++)
        {
            if (ReferenceEquals(_reached[i], o))
            {
                return true;
            }
        }

        return false;
    }

    private Camera? _camera;
    private Vector2 _screen;

    public void Read(World world, Vector2 screenSize, long frame)
    {
        _screen = screenSize;
        FindPlayer(world);
        _camera = world.GetSystem<RenderRegistry>().ActiveCamera;
        if (_camera is not null)
        {
            Vector3 f = _camera.Transform.Forward;
            f.Y = 0f;
            CameraForward = f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vector3.Zero;
        }
        else
        {
            CameraForward = Vector3.Zero;
        }

        Line = null;
        RenderList<LineRenderer> lines = world.GetSystem<RenderRegistry>().LineRenderers;
        for (int i = 0; i < lines.Count; i++)
        {
            LineRenderer l = lines[i];
            if (l.GameObject.Name == "PathLine" && l.PositionCount >= 2 && l.Material is { } m && m.EffectiveAlpha > LineVisible)
            {
                Line = l;
            }
        }

        if (frame % 4 == 0 || (NearestEnemy is not null && !Alive(NearestEnemy)))
        {
            LookForEnemies(world);
        }
        else if (NearestEnemy is not null)
        {
            NearestEnemyDistance = Vector3.Distance(NearestEnemy.Transform.Position, Player);
        }
    }

    /// <summary>Looks for the things the task text names ("the beacon", "the crate") among what is drawn on screen.</summary>
    public void LookForNamedThings(World world, string task)
    {
        if (!ReferenceEquals(task, _taskRead) && task != _taskRead)
        {
            _taskRead = task;
            TaskWords.Split(task, _taskWords);
            Array.Clear(_reached);
            _reachedCount = 0;
        }

        NamedThing = null;
        NamedObject = null;
        if (_taskWords.Count == 0 || !HasPlayer)
        {
            return;
        }

        float best = float.PositiveInfinity;
        RenderList<MeshRenderer> renderers = world.GetSystem<RenderRegistry>().MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            Vector3 at = r.Transform.Position;
            float d = Steering.Flat(at, Player);
            if (d >= best || d > ThingSight || !OnScreen(at) || IsPlayers(r.GameObject) || NamedByTask(r.GameObject) is not { } named || WasReached(named))
            {
                continue;
            }

            best = d;
            NamedThing = at;
            NamedObject = named;
        }
    }

    /// <summary>Whether a world point is in front of the camera and inside the window.</summary>
    public bool OnScreen(Vector3 point)
    {
        if (_camera is null)
        {
            return false;
        }

        Vector3 s = _camera.WorldToScreenPoint(point, _screen);
        return s.Z > 0f && s.X >= 0f && s.Y >= 0f && s.X <= _screen.X && s.Y <= _screen.Y;
    }

    /// <summary>The object (the renderer's own, or one of its two nearest ancestors) whose name holds a word of the task.</summary>
    private GameObject? NamedByTask(GameObject o)
    {
        Transform? t = o.Transform;
        for (int depth = 0; depth < 3 && t is not null; depth++, t = t.Parent)
        {
            string name = t.GameObject.Name;
            foreach (string word in _taskWords)
            {
                if (name.Contains(word, StringComparison.OrdinalIgnoreCase))
                {
                    return t.GameObject;
                }
            }
        }

        return null;
    }

    private bool IsPlayers(GameObject o)
    {
        for (Transform? t = o.Transform; t is not null; t = t.Parent)
        {
            if (_player is not null && ReferenceEquals(t.GameObject, _player))
            {
                return true;
            }
        }

        return false;
    }

    private void FindPlayer(World world)
    {
        if (!Live.Is(_player) || !_player!.ActiveInHierarchy)
        {
            _player = world.FindWithTag("Player");
            _playerHealth = _player?.GetComponent<HealthScript>();
        }

        HasPlayer = Live.Is(_player);
        if (HasPlayer)
        {
            Player = _player!.Transform.Position;
        }
    }

    private void LookForEnemies(World world)
    {
        // A foe being fought is kept in mind for a while when it slips out of view (behind the camera, beside the
        // gorilla): a player knows it is still there.
        HealthScript? foe = NearestEnemy;
        bool keep = foe is not null && Alive(foe) && HasPlayer && ++_outOfView < KeepInMindFrames
            && Vector3.Distance(foe.Transform.Position, Player) < EnemySight;
        NearestEnemy = null;
        NearestEnemyDistance = float.PositiveInfinity;
        if (!HasPlayer)
        {
            return;
        }

        if (keep)
        {
            NearestEnemy = foe;
            NearestEnemyDistance = Vector3.Distance(foe!.Transform.Position, Player);
        }

        world.FindObjectsOfType(_healths);
        foreach (HealthScript h in _healths)
        {
            if (!Alive(h) || ReferenceEquals(h, _playerHealth) || h.is_Player)
            {
                continue;
            }

            Vector3 at = h.Transform.Position;
            float d = Vector3.Distance(at, Player);
            if (d < NearestEnemyDistance && d <= EnemySight && (d < 2.5f || OnScreen(at + new Vector3(0f, 1f, 0f))))
            {
                NearestEnemy = h;
                NearestEnemyDistance = d;
                _outOfView = 0;
            }
        }
    }

    private static bool Alive(HealthScript h) => Live.Is(h) && h.GameObject.ActiveInHierarchy && !h.is_Dead && h.health > 0f;
}
