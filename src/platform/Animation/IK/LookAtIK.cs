using System.Numerics;

namespace Silverback.Platform.Animation;

/// <summary>Head look-at: turns spine, chest, neck and head so the face points at the target (a transform,
/// else <see cref="IKPosition"/> in world space; with neither it does nothing). <see cref="Weight"/> fades the whole effect;
/// <see cref="BodyWeight"/> is how much of the turn the spine and chest take.</summary>
public sealed class LookAtIK : BodyIkComponent
{
    public float Weight = 1f;
    public Transform? Target;
    private Vector3 _ikPosition;
    private bool _hasPosition;
    public float BodyWeight = 0.3f;
    public float HeadWeight = 1f;

    /// <summary>Angle from the head's forward (degrees) at which the look has faded out.</summary>
    public float ClampDegrees = 150f;

    /// <summary>A world point to look at when there is no target; until one is given, no target means no look.</summary>
    public Vector3 IKPosition
    {
        get => _ikPosition;
        set
        {
            _ikPosition = value;
            _hasPosition = true;
        }
    }

    private protected override void Attach(CharacterBody body) => body.LookAt = this;

    private protected override void Detach(CharacterBody body)
    {
        if (ReferenceEquals(body.LookAt, this))
        {
            body.LookAt = null;
        }
    }

    internal void Solve(RigInstance rig, Transform body)
    {
        float w = float.IsFinite(Weight) ? Math.Clamp(Weight, 0f, 1f) : 0f;
        bool hasTarget = Live.Is(Target);
        if (w <= 0f || !hasTarget && !_hasPosition)
        {
            return;
        }

        Rig r = rig.Rig;
        Span<int> chain = stackalloc int[4];
        Span<float> shares = stackalloc float[4];
        float bw = Math.Clamp(BodyWeight, 0f, 1f);
        chain[0] = r.FindBone(HumanBodyBones.Spine);
        shares[0] = bw * 0.4f;
        chain[1] = r.FindBone(HumanBodyBones.Chest);
        shares[1] = bw * 0.6f;
        chain[2] = r.FindBone(HumanBodyBones.Neck);
        shares[2] = Math.Clamp(HeadWeight, 0f, 1f) * 0.5f;
        chain[3] = r.FindBone(HumanBodyBones.Head);
        shares[3] = Math.Clamp(HeadWeight, 0f, 1f);
        Vector3 worldTarget = hasTarget ? Target!.Position : _ikPosition;
        Vector3 target = Vector3.Transform(worldTarget, body.WorldToLocalMatrix);
        LookAtSolver.Solve(rig, chain, shares, chain[3], target, w, ClampDegrees);
    }
}
