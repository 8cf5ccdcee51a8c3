using Silverback.Platform;
using Silverback.Platform.Physics;
using Silverback.Platform.SceneData;

namespace Silverback;

/// <summary>
/// A trigger volume that waits for one object by name (a cart, a companion, a log): when it enters, the volume
/// optionally catches it into its holder child "Cacher" (sitting at the holder's origin with its own rotation), then
/// fires its event. Objects with other names pass unnoticed.
/// </summary>
public sealed class TriggerCutsceneObjs : Component, ISceneWiringCheck
{
    public const string HolderName = "Cacher";

    public string name = string.Empty;
    public bool isParent;
    public SceneEvent TriggerEnterEvent = new();

    public void CheckSceneWiring(SceneWiringCheck check)
    {
        if (isParent && Transform.Find(HolderName) is null)
            check.Report($"isParent is set but there is no child \"{HolderName}\" to hold \"{name}\"");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        GameObject entering = other.GameObject;
        if (!string.Equals(entering.Name, name, StringComparison.Ordinal)) return;
        if (isParent)
        {
            Transform? holder = Transform.Find(HolderName);
            if (holder is null)
            {
                Log.Error($"TriggerCutsceneObjs on \"{Name}\": isParent is set but there is no child \"{HolderName}\" to hold \"{entering.Name}\"");
            }
            else
            {
                entering.Transform.SetParent(holder, worldPositionStays: true);
                entering.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            }
        }
        TriggerEnterEvent.Invoke();
    }
}
