using System.Numerics;
using Silverback.Platform;
using Silverback.Platform.Physics;

namespace Silverback;

/// <summary>
/// Turns characters to face whoever enters its zone: every looker takes the bearing from the zone's centre to the
/// entering object, turned about the vertical axis only.
/// </summary>
public sealed class LookAtTrigger : Component
{
    public List<string> TriggerTags = ["Player"];
    public Transform[] Looker = [];
    public SceneEvent OnTriggerEnterEvent = new();
    public SceneEvent OnTriggerExitEvent = new();

    protected override void OnTriggerEnter(Collider other)
    {
        int n = TriggerTagList.Matches(TriggerTags, other.GameObject);
        for (int i = 0; i < n; i++)
        {
            foreach (Transform looker in Looker) LookAt(other.Transform, looker);
            OnTriggerEnterEvent.Invoke();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        int n = TriggerTagList.Matches(TriggerTags, other.GameObject);
        for (int i = 0; i < n; i++) OnTriggerExitEvent.Invoke();
    }

    /// <summary>
    /// Sets <paramref name="looker"/>'s rotation between this zone's rotation and the yaw towards <paramref name="t"/>,
    /// by 100 times the frame time (at most 1): at 100 frames per second or fewer the turn is taken at once.
    /// </summary>
    public void LookAt(Transform t, Transform looker)
    {
        if (!Live.Is(t) || !Live.Is(looker)) return;
        Vector3 direction = t.Position - Transform.Position;
        if (direction.LengthSquared() < 1e-12f) return; // standing on the centre: no bearing to take
        Quaternion look = MathX.LookRotation(direction, Vector3.UnitY);
        var yaw = new Quaternion(0f, look.Y, 0f, look.W);
        if (yaw.LengthSquared() < 1e-12f) return;
        yaw = Quaternion.Normalize(yaw);
        float k = MathX.Clamp01(100f * Time.DeltaTime);
        looker.Rotation = Quaternion.Slerp(Transform.Rotation, yaw, k);
    }
}
