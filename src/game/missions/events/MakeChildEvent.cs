using Silverback.Platform;
using Silverback.Platform.Physics;

namespace Silverback;

/// <summary>
/// Carries tagged objects along while they stand in its zone (a raft, a lift): entering makes them children of this
/// object, leaving puts them back at the top of the scene, both keeping their world placement.
/// </summary>
public sealed class MakeChildEvent : Component
{
    public List<string> TriggerTags = ["Player"];
    public SceneEvent OnTriggerEnterEvent = new();
    public SceneEvent OnTriggerExitEvent = new();

    protected override void OnTriggerEnter(Collider other)
    {
        int n = TriggerTagList.Matches(TriggerTags, other.GameObject);
        for (int i = 0; i < n; i++)
        {
            other.Transform.SetParent(Transform, worldPositionStays: true);
            OnTriggerEnterEvent.Invoke();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        int n = TriggerTagList.Matches(TriggerTags, other.GameObject);
        for (int i = 0; i < n; i++)
        {
            other.Transform.SetParent(null, worldPositionStays: true);
            OnTriggerExitEvent.Invoke();
        }
    }
}
