using System.Collections;
using Silverback.Platform;
using Silverback.Platform.Cameras;

namespace Silverback;

/// <summary>
/// Points the virtual camera on this object at the player as soon as the player exists: each time it is enabled it
/// checks once per frame for the scene's dispatcher and its player, then sets the follow and look-at targets.
/// </summary>
public sealed class CameraTargetSetPlayer : Component
{
    public bool SetFollow = true;
    public bool SetLookAt = true;

    protected override void OnEnable() => StartRoutine(WaitForPlayer());

    private IEnumerator WaitForPlayer()
    {
        while (true)
        {
            GameManager? gm = GameManager.Instance;
            if (gm is not null && Live.Is(gm.Player)) break;
            yield return null;
        }

        VirtualCameraBase? cam = GetComponent<VirtualCameraBase>();
        if (cam is null)
        {
            Log.Error($"{this}: there is no virtual camera on this object");
            yield break;
        }
        Transform player = GameManager.Instance!.Player!.Transform;
        if (SetFollow) cam.Follow = player;
        if (SetLookAt) cam.LookAt = player;
    }
}
