namespace Silverback.Platform.Animation;

/// <summary>The world's animation phase: in the animation step every enabled animator advances its state
/// machine and writes its body's pose; after the "after animation" hooks, each body runs its IK and places
/// its parts, then bone followers move. The character content is loaded on first use from
/// "characters" under the content folder unless a library is given.</summary>
public sealed class AnimationSystem : WorldSystem
{
    private readonly RegistrationList<Animator> _animators = new();
    private readonly RegistrationList<CharacterBody> _bodies = new();
    private readonly RegistrationList<BoneFollower> _followers = new();
    private AnimationLibrary? _library;
    private bool _libraryTried;

    /// <summary>Ground rays for foot grounding: the world's physics unless a test or tool sets another.</summary>
    public IGroundProbe? GroundProbe { get; set; }

    protected override void OnAttached() => GroundProbe ??= new Wiring.PhysicsGroundProbe(World);

    /// <summary>The character content. Loaded lazily; a broken content folder logs its error once and
    /// leaves the library empty (characters then stay unposed).</summary>
    public AnimationLibrary? Library
    {
        get
        {
            if (_library is null && !_libraryTried)
            {
                _libraryTried = true;
                string? root = World.ContentRoot;
                string folder = root is null ? string.Empty : Path.Combine(root, "characters");
                if (root is null || !Directory.Exists(folder))
                {
                    World.Log.Warning("No character content folder found; characters cannot be loaded by name.");
                }
                else
                {
                    try
                    {
                        _library = AnimationLibrary.LoadDirectory(folder);
                    }
                    catch (AnimationDataException e)
                    {
                        World.Log.Error(e.Message);
                    }
                }
            }

            return _library;
        }
        set
        {
            _library = value;
            _libraryTried = true;
        }
    }

    /// <summary>Number of enabled bodies; use with <see cref="GetBody"/> to walk them without allocating.</summary>
    public int BodyCount => _bodies.Count;

    public CharacterBody? GetBody(int index) => _bodies[index];

    internal void Register(Animator a) => _animators.Add(a);

    internal void Unregister(Animator a) => _animators.Remove(a);

    internal void Register(CharacterBody b) => _bodies.Add(b);

    internal void Unregister(CharacterBody b) => _bodies.Remove(b);

    internal void Register(BoneFollower f) => _followers.Add(f);

    internal void Unregister(BoneFollower f) => _followers.Remove(f);

    protected internal override void Animate(float dt)
    {
        _animators.BeginWalk();
        try
        {
            for (int i = 0; i < _animators.Count; i++)
            {
                Animator? a = _animators[i];
                if (a is not null && a.IsActiveAndEnabled)
                {
                    a.Evaluate(dt);
                }
            }
        }
        finally
        {
            _animators.EndWalk();
        }

        _bodies.BeginWalk();
        try
        {
            for (int i = 0; i < _bodies.Count; i++)
            {
                _bodies[i]?.BeginPose();
            }
        }
        finally
        {
            _bodies.EndWalk();
        }
    }

    protected internal override void AfterAnimation(float dt)
    {
        _bodies.BeginWalk();
        try
        {
            for (int i = 0; i < _bodies.Count; i++)
            {
                CharacterBody? b = _bodies[i];
                if (b is not null && b.IsActiveAndEnabled)
                {
                    b.SolveIkAndPlaceParts(dt, GroundProbe);
                }
            }
        }
        finally
        {
            _bodies.EndWalk();
        }

        _followers.BeginWalk();
        try
        {
            for (int i = 0; i < _followers.Count; i++)
            {
                BoneFollower? f = _followers[i];
                if (f is not null && f.IsActiveAndEnabled)
                {
                    f.Follow();
                }
            }
        }
        finally
        {
            _followers.EndWalk();
        }
    }
}
