using System.Collections;
using Silverback.Platform;
using Silverback.Platform.Cameras;

namespace Silverback;

/// <summary>
/// A scripted focus shot: on <see cref="Focus"/> the view blends to another virtual camera for a while, the
/// player's controls are locked (if asked), start and end events fire, and the view and control come back
/// (by themselves, or on <see cref="FocusEnd"/> when the end is manual). Waits are game time.
/// </summary>
public sealed class CameraFocus : Component
{
    /// <summary>Seconds between setting the return blend and leaving the focus camera (so the brain has it in time).</summary>
    private const float ReturnDelay = 0.1f;

    /// <summary>Seconds the focus is held after the start event.</summary>
    public float FocusTimer = 5f;

    /// <summary>Priority given to the focus camera while it is on.</summary>
    public int Priority = 11;

    /// <summary>The brain's default blend while cutting to the focus.</summary>
    public CameraBlendDefinition BlendModeStart = new(CameraBlendStyle.EaseInOut, 2f);

    /// <summary>The brain's default blend while returning.</summary>
    public CameraBlendDefinition BlendModeEnd = new(CameraBlendStyle.EaseInOut, 2f);

    /// <summary>Lock the player's controls during the focus.</summary>
    public bool OffControls = true;

    /// <summary>Give the player control back at the end.</summary>
    public bool OnControls = true;

    /// <summary>Seconds between <see cref="Focus"/> and the cut.</summary>
    public float StartDelay;

    /// <summary>Seconds between the cut and <see cref="On_VirtualCameraFocus_Start"/>.</summary>
    public float StartEventDelay;

    /// <summary>Seconds between leaving the focus camera and <see cref="On_VirtualCameraFocus_End"/>.</summary>
    public float EndEventDelay;

    /// <summary>Hold the focus until <see cref="FocusEnd"/> is called.</summary>
    public bool EndManually;

    /// <summary>The focus camera (required).</summary>
    public VirtualCameraBase? VirtualCameraFocus;

    public bool FollowPlayer;
    public bool LookAtPlayer;

    /// <summary>On a manual end, deactivate this object.</summary>
    public bool DisableAtEnd = true;

    public SceneEvent On_VirtualCameraFocus_Start = new();
    public SceneEvent On_VirtualCameraFocus_End = new();

    /// <summary>Focus cameras are off from the start of the level.</summary>
    protected override void Start()
    {
        if (!HasFocusCamera()) return;
        VirtualCameraFocus!.GameObject.SetActive(false);
    }

    /// <summary>Starts the focus sequence (a second call while one runs starts a second, independent one).</summary>
    public void Focus()
    {
        if (!HasFocusCamera()) return;
        StartRoutine(FocusSequence());
    }

    /// <summary>Ends a focus by hand: camera off, end event after its delay, control back, this object hidden if asked.</summary>
    public void FocusEnd()
    {
        if (!HasFocusCamera()) return;
        StartRoutine(ManualEnd());
    }

    private IEnumerator FocusSequence()
    {
        yield return new WaitForSeconds(StartDelay);

        if (!HasFocusCamera()) yield break; // destroyed while waiting
        SetDefaultBlend(BlendModeStart);
        VirtualCameraBase cam = VirtualCameraFocus!;
        cam.GameObject.SetActive(true);
        cam.Priority = Priority;
        if (FollowPlayer || LookAtPlayer)
        {
            Transform? player = PlayerTransform();
            if (FollowPlayer) cam.Follow = player;
            if (LookAtPlayer) cam.LookAt = player;
        }
        LockControls(OffControls);

        yield return new WaitForSeconds(StartEventDelay);
        On_VirtualCameraFocus_Start.Invoke();

        yield return new WaitForSeconds(FocusTimer);
        SetDefaultBlend(BlendModeEnd);

        yield return new WaitForSeconds(ReturnDelay);
        if (EndManually) yield break;

        LeaveFocusCamera();
        yield return new WaitForSeconds(EndEventDelay);

        On_VirtualCameraFocus_End.Invoke();
        GiveControlsBack(OnControls);
    }

    private IEnumerator ManualEnd()
    {
        LeaveFocusCamera();
        yield return new WaitForSeconds(EndEventDelay);

        On_VirtualCameraFocus_End.Invoke();
        GiveControlsBack(OnControls);
        GameObject.SetActive(!DisableAtEnd);
    }

    private void LeaveFocusCamera()
    {
        if (!Live.Is(VirtualCameraFocus)) return;
        VirtualCameraFocus.GameObject.SetActive(false);
        VirtualCameraFocus.Priority = 0;
    }

    /// <summary>Focus mode on the HUD with <paramref name="off"/>, and the player's control set to its opposite.</summary>
    private void LockControls(bool off)
    {
        UIManager.Instance?.Focus(off);
        SetCanControl(!off);
    }

    /// <summary>Focus mode off when <paramref name="on"/>, and the player's control set to it.</summary>
    private void GiveControlsBack(bool on)
    {
        UIManager.Instance?.Focus(!on);
        SetCanControl(on);
    }

    private void SetCanControl(bool value)
    {
        ControllerInputManager? controller = PlayerController();
        if (Live.Is(controller)) controller.CanControl = value;
        else Log.Warning($"{this}: the player's ControllerInputManager is not known; controls unchanged");
    }

    private static ControllerInputManager? PlayerController()
    {
        GameManager? gm = GameManager.Instance;
        if (gm is null) return null;
        if (Live.Is(gm.PlayerController)) return gm.PlayerController;
        return Live.Is(gm.Player) ? gm.Player.GetComponent<ControllerInputManager>() : null;
    }

    private Transform? PlayerTransform()
    {
        Component? player = GameManager.Instance?.Player;
        if (Live.Is(player)) return player.Transform;
        Log.Warning($"{this}: no player to follow or look at");
        return null;
    }

    private void SetDefaultBlend(CameraBlendDefinition blend)
    {
        CameraBrain? brain = CameraManager.Instance?.CameraBrain;
        if (Live.Is(brain)) brain.DefaultBlend = blend;
        else Log.Warning($"{this}: no camera brain (CameraManager.CameraBrain); default blend unchanged");
    }

    private bool HasFocusCamera()
    {
        if (Live.Is(VirtualCameraFocus)) return true;
        Log.Error($"{this}: VirtualCameraFocus is not set");
        return false;
    }
}
