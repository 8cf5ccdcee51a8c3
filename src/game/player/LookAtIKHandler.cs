using System.Numerics;
using Silverback.Platform;
using Silverback.Platform.Animation;
using Silverback.Platform.Physics;
using Silverback.Platform.Rendering;

namespace Silverback;

/// <summary>
/// Fades a character's head look-at in when the camera is beside or behind it and out when the camera is in front
/// or the player moves faster than a walk's start, so a character turns its head toward the viewer only while the
/// player stands and looks at it from the side. A full fade takes half a second.
/// </summary>
public sealed class LookAtIKHandler : Component, IUpdateOptimizer
{
    /// <summary>Player speed (units per second) above which the look is switched off.</summary>
    public const float MovingSpeed = 1f;

    /// <summary>Weight change per second.</summary>
    public const float FadeRate = 2f;

    /// <summary>The camera whose position decides the look (and the look-at target when the solver has none); the scene's main camera when left empty.</summary>
    public Camera? camera;

    /// <summary>Full view angle in degrees (0..360); half of it is the threshold.</summary>
    public float viewAngle = 150f;

    internal LookAtIK? LIK;
    internal Rigidbody? m_RigidBody;
    internal bool look;
    internal float w;

    /// <summary>The current look decision.</summary>
    public bool Look => look;

    /// <summary>The current look-at weight.</summary>
    public float Weight => w;

    protected override void Start()
    {
        LIK = GetComponent<LookAtIK>();
        if (LIK is null) Log.Warning($"{this}: no LookAtIK on the object; nothing to fade");
        Component? player = GameManager.Instance?.Player;
        m_RigidBody = Live.Is(player) ? player.GetComponent<Rigidbody>() ?? player.GetComponentInParent<Rigidbody>() : null;
        if (!Live.Is(camera)) camera = Camera.Main;
        // A solver given nothing to look at in the scene looks at the viewer.
        if (Live.Is(LIK) && !Live.Is(LIK.Target) && Live.Is(camera)) LIK.Target = camera.Transform;
    }

    protected override void OnEnable() => AddUpdate();

    protected override void OnDisable() => RemoveUpdate();

    public void AddUpdate() => UpdateRegistration.Add(this);

    public void RemoveUpdate() => UpdateRegistration.Remove(this);

    public void TickUpdate() => Handler();

    /// <summary>One frame of the look decision and the weight fade.</summary>
    public void Handler()
    {
        if (!Live.Is(camera)) return;
        Vector3 toCamera = camera.Transform.Position - Transform.Position;
        float length = toCamera.Length();
        Vector3 d = length > 1e-5f ? toCamera / length : Transform.Forward;
        float cos = Math.Clamp(Vector3.Dot(Transform.Forward, d), -1f, 1f);
        float angle = MathF.Acos(cos) * (180f / MathF.PI);
        float half = Math.Clamp(float.IsFinite(viewAngle) ? viewAngle : 150f, 0f, 360f) * 0.5f;
        look = angle >= half;

        float target;
        if (Live.Is(m_RigidBody) && m_RigidBody.Velocity.Length() > MovingSpeed)
        {
            target = 0f;
            look = false;
        }
        else
        {
            target = look ? 1f : 0f;
        }

        float step = FadeRate * Time.DeltaTime;
        w = w < target ? MathF.Min(w + step, target) : MathF.Max(w - step, target);
        if (Live.Is(LIK)) LIK.Weight = w;
    }
}
