using Silverback.Platform;
using Silverback.Platform.Cameras;

namespace Silverback;

/// <summary>
/// The scene's camera facade: it feeds the touch drag into the orbit camera every frame (nothing while the
/// player's control is locked), shakes the view on demand and exposes the brain's blend and update settings.
/// </summary>
public sealed class CameraManager : Component, IUpdateOptimizer
{
    private static CameraManager? _Instance;

    /// <summary>Initialise through the dispatcher's start-up call rather than before the first frame by itself.</summary>
    public bool InitFromGameManager = true;

    /// <summary>The brain on the real camera.</summary>
    public CameraBrain? CameraBrain;

    /// <summary>The third-person play camera.</summary>
    public FreeLookCamera? MainCamera;

    /// <summary>The shake used by <see cref="Shake"/>.</summary>
    public CameraImpulseSource? DefaultCameraShaker;

    /// <summary>The player's input component, found by <see cref="Init"/>; its control flag gates the orbit input.</summary>
    public ControllerInputManager? Controller;

    private bool _initialised;

    /// <summary>The scene's camera manager: the registered one while alive, else the one the loaded scenes hold.</summary>
    public static CameraManager? Instance => SceneSingleton.Resolve(ref _Instance);

    protected override void Awake()
    {
        SceneSingleton.Register(ref _Instance, this);
        if (InitFromGameManager) UpdateRegistration.AddInit(Init, this);
    }

    protected override void Start()
    {
        if (!InitFromGameManager) Init();
    }

    protected override void OnEnable() => AddUpdate();

    protected override void OnDisable() => RemoveUpdate();

    public void AddUpdate() => UpdateRegistration.Add(this);

    public void RemoveUpdate() => UpdateRegistration.Remove(this);

    /// <summary>The orbit camera reads no input itself; the player's input component is remembered.</summary>
    public void Init()
    {
        _initialised = true;
        if (Live.Is(MainCamera))
        {
            MainCamera.XAxis.InputAxisName = "";
            MainCamera.YAxis.InputAxisName = "";
        }
        else
        {
            Log.Error("CameraManager: no MainCamera is set; the orbit input does nothing");
        }

        Component? player = GameManager.Instance?.Player;
        Controller = Live.Is(player) ? player.GetComponent<ControllerInputManager>() : null;
        if (!Live.Is(Controller))
            Log.Error("CameraManager: the player has no ControllerInputManager; the orbit input is never locked");
    }

    /// <summary>The orbit input step: the drag axes while the player is in control, zero otherwise.</summary>
    public void TickUpdate()
    {
        if (!_initialised || !Live.Is(MainCamera)) return;
        bool canControl = !Live.Is(Controller) || Controller.CanControl;
        if (canControl)
        {
            MainCamera.YAxis.InputAxisValue = Input.GetAxis(VirtualInput.MouseY);
            MainCamera.XAxis.InputAxisValue = Input.GetAxis(VirtualInput.MouseX);
        }
        else
        {
            MainCamera.YAxis.InputAxisValue = 0f;
            MainCamera.XAxis.InputAxisValue = 0f;
        }
    }

    /// <summary>Shakes the view with <see cref="DefaultCameraShaker"/>'s signal.</summary>
    public void Shake()
    {
        if (!Live.Is(DefaultCameraShaker))
        {
            Log.Warning("CameraManager: no DefaultCameraShaker is set; no shake");
            return;
        }
        DefaultCameraShaker.GenerateImpulse();
    }

    /// <summary>Sets the brain's default blend.</summary>
    public void BlendModeChange(CameraBlendDefinition blend)
    {
        if (Brain("blend") is { } brain) brain.DefaultBlend = blend;
    }

    /// <summary>Sets the brain's update method.</summary>
    public void ChangeCameraUpdateMode(CameraUpdateMethod method)
    {
        if (!Enum.IsDefined(method))
        {
            Log.Warning($"CameraManager: {(int)method} is not a camera update method; update method unchanged");
            return;
        }
        if (Brain("update method") is { } brain) brain.UpdateMethod = method;
    }

    /// <summary>Turns the orbit camera to heading <paramref name="X"/> (degrees).</summary>
    public void CameraRotateTo(float X)
    {
        if (!Live.Is(MainCamera))
        {
            Log.Warning("CameraManager: no MainCamera is set; heading unchanged");
            return;
        }
        if (!float.IsFinite(X))
        {
            Log.Warning($"CameraManager: heading {X} ignored");
            return;
        }
        MainCamera.XAxis.Value = X;
    }

    private CameraBrain? Brain(string what)
    {
        if (Live.Is(CameraBrain)) return CameraBrain;
        Log.Warning($"CameraManager: no CameraBrain is set; {what} unchanged");
        return null;
    }
}
