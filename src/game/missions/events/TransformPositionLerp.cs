using System.Numerics;
using Silverback.Platform;
using Silverback.Platform.Animation;

namespace Silverback;

/// <summary>
/// Makes a prop follow a bone of an animated character while an action runs (a fruit in the hand, a log on the
/// shoulder). Following eases in over the first frames: the rate ramps from 0 to 1000 per second over a second, so at
/// 60 frames per second the prop sits on the bone about 0.06 s after the start. The rotation is the character's, not
/// the bone's, turned by <see cref="RotationOffset"/>.
/// </summary>
public sealed class TransformPositionLerp : Component, IUpdateOptimizer
{
    public bool IsPlayer;
    public bool MakeChild;
    public Animator? m_Animator;
    public HumanBodyBones BoneToFollow = HumanBodyBones.RightHand;
    public Vector3 PositionOffset;
    public Vector3 RotationOffset;
    public bool LerpPosition;
    public float PositionLerpTimer;
    public Transform? currentParent;
    public float speed;

    /// <summary>Whether following began under a parent that <see cref="currentParent"/> remembers (or at the top).</summary>
    private bool parentRemembered;

    protected override void OnEnable() => AddUpdate();

    protected override void OnDisable() => RemoveUpdate();

    public void AddUpdate() => UpdateRegistration.Add(this);

    public void RemoveUpdate() => UpdateRegistration.Remove(this);

    /// <summary>Switches following on or off; called when an action that holds the prop starts or ends.</summary>
    public void StartLerp(bool on)
    {
        if (IsPlayer && !Live.Is(m_Animator)) m_Animator = GameManager.Instance?.Player;
        LerpPosition = on;
        if (MakeChild)
        {
            if (on)
            {
                if (Live.Is(m_Animator))
                {
                    currentParent = Transform.Parent;
                    parentRemembered = true;
                    Transform.SetParent(m_Animator.Transform, worldPositionStays: true);
                }
            }
            else if (parentRemembered)
            {
                // An object that had no parent goes back to the top of the scene.
                Transform.SetParent(Live.Is(currentParent) ? currentParent : null, worldPositionStays: true);
                parentRemembered = false;
            }
        }
        speed = 0f;
        PositionLerpTimer = 0f;
    }

    public void TickUpdate()
    {
        if (!Live.Is(m_Animator) || !LerpPosition) return;
        float dt = Time.DeltaTime;
        PositionLerpTimer += dt;
        speed = 1000f * MathF.Min(PositionLerpTimer, 1f);
        Transform t = Transform;
        Vector3 goal = m_Animator.GetBoneWorldPosition(BoneToFollow) + Vector3.Transform(PositionOffset, t.Rotation);
        t.Position = Vector3.Lerp(t.Position, goal, MathX.Clamp01(dt * speed));
        t.Rotation = m_Animator.Transform.Rotation * MathX.Euler(RotationOffset);
    }
}
