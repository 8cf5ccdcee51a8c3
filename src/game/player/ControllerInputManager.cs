using System.Numerics;
using Silverback.Platform;

namespace Silverback;

/// <summary>
/// The player's input component. Once per frame (ticked by the scene's <see cref="GameManager"/>) it reads the
/// movement axes and the "Jump" and "Run" buttons, turns the stick into a world-space request relative to the
/// camera's view, halves it in walk mode, and hands it to the gorilla's <see cref="CharacterController"/>.
/// <see cref="CanControl"/> is the one switch of the player's control that the dispatcher, the HUD, cutscenes and
/// camera focus shots write (the last writer wins); while it is off a zero request is still sent every frame.
/// </summary>
public sealed class ControllerInputManager : Component, IUpdateOptimizer
{
    /// <summary>When false the gorilla receives a zero movement request every frame.</summary>
    public bool CanControl = true;

    private CharacterController? m_Character;
    private Transform? m_Cam;
    private Vector3 m_CamForward;
    private Vector3 m_Move;
    private bool m_Jump;
    private bool m_Run;

    private bool _missingCharacterReported;

    /// <summary>Request length in walk mode: half a stick keeps the forward amount below the run threshold.</summary>
    public const float WalkScale = 0.5f;

    /// <summary>Whether run mode is on (toggled by "Run").</summary>
    public bool Running => m_Run;

    /// <summary>The request sent to the controller in the last tick.</summary>
    public Vector3 LastMove => m_Move;

    /// <summary>The camera transform whose view the stick is read in, or null for world axes.</summary>
    public Transform? CameraTransform => Live.OrNull(m_Cam);

    protected override void OnEnable() => AddUpdate();

    protected override void OnDisable() => RemoveUpdate();

    protected override void Start() => Init();

    public void AddUpdate() => UpdateRegistration.Add(this);

    public void RemoveUpdate() => UpdateRegistration.Remove(this);

    public void TickUpdate() => InputHandler();

    /// <summary>Takes the camera brain's transform from the camera manager and finds the controller beside this component.</summary>
    public void Init()
    {
        CameraManager? cameras = CameraManager.Instance;
        m_Cam = Live.Is(cameras) && Live.Is(cameras.CameraBrain) ? cameras.CameraBrain!.Transform : null;
        m_Character = GetComponent<CharacterController>();
    }

    /// <summary>The per-frame step: read the stick and buttons, build the camera-relative request and send it.</summary>
    public void InputHandler()
    {
        if (!Live.Is(m_Character))
        {
            if (!_missingCharacterReported)
            {
                _missingCharacterReported = true;
                Log.Error($"ControllerInputManager on \"{GameObject.Name}\": no CharacterController on the object; input is not sent anywhere");
            }
            return;
        }

        if (!CanControl)
        {
            m_Move = Vector3.Zero;
            m_Character.Move(Vector3.Zero, false);
            return;
        }

        float h = Input.GetAxisRaw(VirtualInput.Horizontal);
        float v = Input.GetAxisRaw(VirtualInput.Vertical);
        if (!m_Jump) m_Jump = Input.GetButtonDown(VirtualInput.Jump);

        if (Live.Is(m_Cam))
        {
            m_CamForward = NormalizedOrZero(m_Cam.Forward * new Vector3(1f, 0f, 1f));
            m_Move = v * m_CamForward + h * m_Cam.Right;
        }
        else
        {
            m_Move = v * Vector3.UnitZ + h * Vector3.UnitX;
        }

        if (Input.GetButtonDown(VirtualInput.Run)) m_Run = !m_Run;
        m_Move *= m_Run ? 1f : WalkScale;

        m_Character!.Move(m_Move, m_Jump);
        m_Jump = false;
    }

    /// <summary>A camera looking straight down has no horizontal forward: that reads as zero, not as NaN.</summary>
    private static Vector3 NormalizedOrZero(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }
}
