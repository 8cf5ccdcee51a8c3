namespace Silverback.Platform.Cameras;

/// <summary>
/// The world's virtual cameras, brains and shakes. Each brain's update method decides where in the frame the
/// cameras and the brain are updated: in the physics step, after the late updates, per camera (smart: a camera whose
/// targets move in physics steps updates there, the rest and the brain after the late updates), or only on request.
/// Every candidate camera is updated (not only the one shown), so blends start and end where the cameras really are.
/// </summary>
public sealed class CameraSystem : WorldSystem
{
    private readonly List<VirtualCameraBase> _cameras = new(16);
    private readonly List<CameraBrain> _brains = new(2);
    private long _sequence;
    private ImpulseChannel? _impulses;

    /// <summary>After physics (which moves the targets) in the physics step; after the other systems in the frame.</summary>
    public override int Order => 1000;

    /// <summary>How orbit cameras find obstacles: the world's physics unless a test or tool sets another. Null: no camera collision.</summary>
    public ICameraCollisionProbe? CollisionProbe { get; set; }

    /// <summary>The shakes running in this world.</summary>
    public ImpulseChannel Impulses => _impulses ??= new ImpulseChannel(World);

    public int CameraCount => _cameras.Count;
    public int BrainCount => _brains.Count;

    protected override void OnAttached()
    {
        _impulses ??= new ImpulseChannel(World);
        CollisionProbe ??= new Wiring.PhysicsCameraProbe(World);
    }

    internal void Register(VirtualCameraBase camera)
    {
        camera.ActivationSequence = ++_sequence;
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    internal void Unregister(VirtualCameraBase camera) => _cameras.Remove(camera);

    internal void Register(CameraBrain brain)
    {
        if (!_brains.Contains(brain)) _brains.Add(brain);
    }

    internal void Unregister(CameraBrain brain) => _brains.Remove(brain);

    /// <summary>The candidate with the highest priority; on a tie the one activated last.</summary>
    public VirtualCameraBase? HighestPriorityCamera
    {
        get
        {
            VirtualCameraBase? best = null;
            for (int i = 0; i < _cameras.Count; i++)
            {
                VirtualCameraBase c = _cameras[i];
                if (!c.IsActiveAndEnabled) continue;
                if (best is null || c.Priority > best.Priority ||
                    (c.Priority == best.Priority && c.ActivationSequence > best.ActivationSequence))
                {
                    best = c;
                }
            }
            return best;
        }
    }

    /// <summary>Whether a brain shows <paramref name="camera"/>.</summary>
    public bool IsLive(VirtualCameraBase camera)
    {
        for (int i = 0; i < _brains.Count; i++)
            if (ReferenceEquals(_brains[i].ActiveVirtualCamera, camera)) return true;
        return false;
    }

    protected internal override void FixedStep(float dt)
    {
        bool anyFixed = Any(CameraUpdateMethod.FixedUpdate);
        bool anySmart = Any(CameraUpdateMethod.SmartUpdate);
        if (!anyFixed && !anySmart) return;
        long step = World.Time.FixedStepCount;
        for (int i = 0; i < _cameras.Count; i++)
        {
            VirtualCameraBase c = _cameras[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c.TargetsMovedSinceStamp()) c.TargetsMoveInPhysics = true;
            if (anyFixed || c.TargetsMoveInPhysics)
            {
                c.UpdateState(dt);
                c.LastUpdatedFixedStep = step;
                c.TargetsMovedSinceStamp(); // its own update does not count as the targets moving
            }
        }
        UpdateBrains(CameraUpdateMethod.FixedUpdate, dt);
    }

    protected internal override void AfterLateUpdate(float dt)
    {
        bool anyLate = Any(CameraUpdateMethod.LateUpdate);
        bool anySmart = Any(CameraUpdateMethod.SmartUpdate);
        if (!anyLate && !anySmart) return;
        long frame = World.Time.FrameCount;
        for (int i = 0; i < _cameras.Count; i++)
        {
            VirtualCameraBase c = _cameras[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c.TargetsMovedSinceStamp()) c.TargetsMoveInPhysics = false;
            if (anyLate || !c.TargetsMoveInPhysics || !c.HasState)
            {
                c.UpdateState(dt);
                c.LastUpdatedFrame = frame;
                c.TargetsMovedSinceStamp();
            }
        }
        UpdateBrains(CameraUpdateMethod.LateUpdate, dt);
        UpdateBrains(CameraUpdateMethod.SmartUpdate, dt);
    }

    internal void UpdateManually(CameraBrain brain, float dt)
    {
        long frame = World.Time.FrameCount;
        for (int i = 0; i < _cameras.Count; i++)
        {
            VirtualCameraBase c = _cameras[i];
            if (!c.IsActiveAndEnabled) continue;
            c.UpdateState(dt);
            c.LastUpdatedFrame = frame;
        }
        brain.UpdateView(HighestPriorityCamera, Impulses, dt);
    }

    private void UpdateBrains(CameraUpdateMethod method, float dt)
    {
        VirtualCameraBase? best = null;
        bool chosen = false;
        for (int i = 0; i < _brains.Count; i++)
        {
            CameraBrain b = _brains[i];
            if (b.UpdateMethod != method || !b.IsActiveAndEnabled) continue;
            if (!chosen)
            {
                best = HighestPriorityCamera;
                chosen = true;
            }
            b.UpdateView(best, Impulses, dt);
        }
    }

    private bool Any(CameraUpdateMethod method)
    {
        for (int i = 0; i < _brains.Count; i++)
            if (_brains[i].UpdateMethod == method && _brains[i].IsActiveAndEnabled) return true;
        return false;
    }

    protected internal override void OnWorldDisposed()
    {
        _cameras.Clear();
        _brains.Clear();
        _impulses?.Clear();
        CollisionProbe = null;
    }
}
