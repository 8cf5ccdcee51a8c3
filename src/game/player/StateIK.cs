using System.Numerics;
using Silverback.Platform;
using Silverback.Platform.Animation;

namespace Silverback;

/// <summary>
/// A hand set-up: points the hands of a character's full-body solver at scene targets, shapes the fingers after
/// pose sources, and moves the targets along with it (through a <see cref="TransformPositionLerp"/> on the same
/// object). Switching off drops the weights to 0 but keeps the targets assigned.
/// </summary>
public sealed class StateIK : Component
{
    /// <summary>When false, the set-up is on exactly while this component is enabled.</summary>
    public bool Manual = true;

    /// <summary>Use the player's full-body solver when <see cref="Body"/> is empty.</summary>
    public bool IsPlayer;

    /// <summary>The solver whose hand effectors are driven.</summary>
    public FullBodyBipedIK? Body;

    /// <summary>Drive the hand effectors' position weights.</summary>
    public bool EffectPostion = true;

    /// <summary>Drive the hand effectors' rotation weights.</summary>
    public bool EffectRotation;

    public Transform? RightHand;
    public Transform? LeftHand;
    public HandPoser? RightHandPoser;
    public HandPoser? LeftHandPoser;
    public Transform? RightHandPoseTransfrom;
    public Transform? LeftHandPoseTransForm;

    internal TransformPositionLerp? m_lerp;

    /// <summary>The object's own placement when it was created, restored by <see cref="Reset"/>.</summary>
    public Vector3 DefaultPos;
    public Quaternion DefaultRot = Quaternion.Identity;

    protected override void Awake()
    {
        DefaultPos = Transform.Position;
        DefaultRot = Transform.Rotation;
    }

    protected override void OnEnable()
    {
        if (!Manual) SetIk(true);
    }

    protected override void OnDisable()
    {
        if (!Manual) SetIk(false);
    }

    /// <summary>Switches the hand set-up on (weights 1, posers on, targets follow) or off (weights 0, posers off).</summary>
    public void SetIk(bool status)
    {
        if (!Live.Is(m_lerp)) m_lerp = GetComponent<TransformPositionLerp>();
        if (IsPlayer && !Live.Is(Body)) Body = PlayerBody();
        float weight = status ? 1f : 0f;
        if (Live.Is(m_lerp)) m_lerp.StartLerp(status);

        if (Live.Is(Body))
        {
            if (Live.Is(LeftHand)) Drive(Body.LeftHandEffector, LeftHand, weight);
            if (Live.Is(RightHand)) Drive(Body.RightHandEffector, RightHand, weight);
        }
        else if (Live.Is(LeftHand) || Live.Is(RightHand))
        {
            Log.Warning($"{this}: no FullBodyBipedIK to drive; hand targets not applied");
        }

        Pose(RightHandPoser, RightHandPoseTransfrom, status);
        Pose(LeftHandPoser, LeftHandPoseTransForm, status);
    }

    /// <summary>Switches off, then puts this object back where it was created.</summary>
    public void Reset()
    {
        SetIk(false);
        Transform.SetPositionAndRotation(DefaultPos, DefaultRot);
    }

    private void Drive(IKEffector effector, Transform target, float weight)
    {
        effector.Target = target;
        if (EffectPostion) effector.PositionWeight = weight;
        if (EffectRotation) effector.RotationWeight = weight;
    }

    private static void Pose(HandPoser? poser, Transform? source, bool status)
    {
        if (!Live.Is(poser)) return;
        poser.PoseRoot = status ? source : null;
        poser.Enabled = status;
    }

    private static FullBodyBipedIK? PlayerBody()
    {
        Component? player = GameManager.Instance?.Player;
        return Live.Is(player) ? player.GetComponentInChildren<FullBodyBipedIK>(includeInactive: true) : null;
    }
}
