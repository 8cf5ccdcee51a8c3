using Silverback.Platform;
using Silverback.Platform.Cameras;

namespace Silverback;

/// <summary>Switches the camera brain's update timing from a scene event.</summary>
public sealed class CameraUpdateChanger : Component
{
    /// <summary>The update method to switch to.</summary>
    public CameraUpdateMethod m_UpdateMethod;

    public void ChangeCameraUpdateMode()
    {
        CameraManager? manager = CameraManager.Instance;
        if (manager is null)
        {
            Log.Warning($"{this}: no CameraManager in the scene; update method unchanged");
            return;
        }
        manager.ChangeCameraUpdateMode(m_UpdateMethod);
    }
}
