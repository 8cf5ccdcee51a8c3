using System.Numerics;

namespace Silverback.Platform.Animation;

/// <summary>A character's visible body: a live instance of a rig whose pose the animator writes and the
/// IK solvers attached to it refine. The renderer reads the posed body parts in world space through
/// <see cref="CopyWorldBodyParts"/>; game code asks for bone positions.</summary>
public sealed class CharacterBody : Component
{
    /// <summary>Rig to load from the character content when the body wakes (scene data).</summary>
    public string RigName = string.Empty;

    private RigInstance? _instance;
    private Pose? _source;
    private FootGrounding? _grounding;
    internal GrounderIK? Grounder;
    internal FullBodyBipedIK? FullBody;
    internal LookAtIK? LookAt;
    internal readonly List<HandPoser> Posers = new(2);

    /// <summary>The rig of this body; setting it rebuilds the instance in the rest pose.</summary>
    public Rig? Rig
    {
        get => _instance?.Rig;
        set
        {
            if (ReferenceEquals(value, _instance?.Rig))
            {
                return;
            }

            _instance = value is null ? null : new RigInstance(value);
            _source = value is null ? null : new Pose(value.BoneCount);
            if (value is not null)
            {
                _source!.SetRest(value);
            }

            _grounding = null;
        }
    }

    public RigInstance? Instance => _instance;

    /// <summary>The pose the animator wrote this frame, before IK (IK works on a copy each frame so it never
    /// accumulates).</summary>
    internal Pose SourcePose => _source ?? throw new InvalidOperationException("body has no rig");

    public int BodyPartCount => _instance?.Rig.BodyParts.Length ?? 0;

    protected internal override void Awake()
    {
        if (_instance is null && RigName.Length > 0)
        {
            Rig? rig = World.GetSystem<AnimationSystem>().Library?.FindRig(RigName);
            if (rig is null)
            {
                Log.Error($"Character body on \"{Name}\": no rig named \"{RigName}\".");
            }

            Rig = rig;
        }
    }

    protected internal override void OnEnable()
    {
        World.GetSystem<AnimationSystem>().Register(this);
        AdoptWaitingSolvers();
    }

    /// <summary>IK components that were enabled before any body existed for them (on this object or above
    /// it) attach to this body now.</summary>
    private void AdoptWaitingSolvers()
    {
        var solvers = new List<BodyIkComponent>();
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            t.GameObject.GetComponents(solvers);
            foreach (BodyIkComponent ik in solvers)
            {
                if (ik.Body is null && ik.IsActiveAndEnabled)
                {
                    ik.Body = this;
                }
            }
        }
    }

    protected internal override void OnDisable() => World.TryGetSystem<AnimationSystem>()?.Unregister(this);

    /// <summary>Writes the body parts, placed in world space (including this object's scale), into
    /// <paramref name="destination"/>; returns how many were written.</summary>
    public int CopyWorldBodyParts(Span<PosedBodyPart> destination) =>
        _instance?.CopyWorldBodyParts(Transform.LocalToWorldMatrix, destination) ?? 0;

    public bool TryGetBoneWorld(HumanBodyBones bone, out Vector3 position, out Quaternion rotation)
    {
        int i = _instance?.Rig.FindBone(bone) ?? -1;
        if (i < 0)
        {
            position = Transform.Position;
            rotation = Transform.Rotation;
            return false;
        }

        position = Vector3.Transform(_instance!.ModelPositions[i], Transform.LocalToWorldMatrix);
        rotation = Transform.Rotation * _instance.ModelRotations[i];
        return true;
    }

    /// <summary>Start of the frame's animation: the IK copy starts from the animator's pose.</summary>
    internal void BeginPose()
    {
        if (_instance is null)
        {
            return;
        }

        _instance.Pose.CopyFrom(_source!);
        _instance.SolveModelSpace();
    }

    /// <summary>IK in a fixed order: feet on the ground, hand effectors, head look-at, hand posers; then the
    /// body parts are placed.</summary>
    internal void SolveIkAndPlaceParts(float deltaTime, IGroundProbe? probe)
    {
        RigInstance? rig = _instance;
        if (rig is null)
        {
            return;
        }

        Transform t = Transform;
        if (Live.Is(Grounder) && Grounder.IsActiveAndEnabled)
        {
            IGroundProbe? p = Grounder.Probe ?? probe;
            if (p is not null)
            {
                _grounding ??= new FootGrounding(rig.Rig);
                _grounding.MaxStep = Grounder.MaxStep;
                _grounding.Speed = Grounder.Speed;
                _grounding.RotateFeet = Grounder.RotateFeet;
                _grounding.Solve(rig, t.LocalToWorldMatrix, p, Grounder.Layers.Value, Grounder.Weight, deltaTime);
            }
        }

        if (Live.Is(FullBody) && FullBody.IsActiveAndEnabled)
        {
            FullBody.Solve(rig, t);
        }

        if (Live.Is(LookAt) && LookAt.IsActiveAndEnabled)
        {
            LookAt.Solve(rig, t);
        }

        for (int i = 0; i < Posers.Count; i++)
        {
            HandPoser poser = Posers[i];
            if (poser.IsActiveAndEnabled)
            {
                poser.Solve(rig, t);
            }
        }

        rig.UpdateBodyParts();
    }

    /// <summary>Finds the body an IK or follower component on <paramref name="owner"/> works on: on the same
    /// object, below it, or above it.</summary>
    internal static CharacterBody? FindFor(Component owner) =>
        owner.GetComponentInChildren<CharacterBody>(includeInactive: true) ?? owner.GetComponentInParent<CharacterBody>();
}
