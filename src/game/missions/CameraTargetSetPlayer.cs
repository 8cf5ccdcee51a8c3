using System.Collections;
using Silverback.Platform;
using Silverback.Platform.Animation;
using Silverback.Platform.Cameras;

namespace Silverback;

/// <summary>
/// Points the virtual camera on this object at the player as soon as the player exists: each time it is enabled it
/// checks once per frame for the scene's dispatcher and its player, then sets the follow and look-at targets to the
/// player's visible model (the animator its locomotion controller drives), or to the player itself when it has no
/// model.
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
        Transform target = ModelOf(GameManager.Instance!.Player!);
        if (SetFollow) cam.Follow = target;
        if (SetLookAt) cam.LookAt = target;
    }

    private static Transform ModelOf(Animator player)
    {
        CharacterController? body = player.GetComponent<CharacterController>();
        return Live.Is(body) && Live.Is(body.m_Character) ? body.m_Character.Transform : player.Transform;
    }
}
