using System.Collections;
using Silverback.Platform;

namespace Silverback;

/// <summary>
/// Fires its list a set time after each enabling (0: on the next frame). Switching the object off while it waits
/// cancels that firing, since the wait belongs to this component.
/// </summary>
public sealed class EventTriggersDelay : Component
{
    public float EnableDelay;
    public SceneEvent OnEnableEvent = new();

    protected override void OnEnable() => StartRoutine(FireAfterDelay());

    private IEnumerator FireAfterDelay()
    {
        yield return new WaitForSeconds(EnableDelay);
        OnEnableEvent.Invoke();
    }
}
