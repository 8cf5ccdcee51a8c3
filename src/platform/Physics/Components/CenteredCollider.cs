using System.Numerics;

namespace Silverback.Platform.Physics;

/// <summary>A primitive shape placed around a local centre (boxes, spheres, capsules).</summary>
public abstract class CenteredCollider : Collider
{
    [SerializeField] private protected Vector3 center;

    public Vector3 Center
    {
        get => center;
        set
        {
            if (!MathX.IsFinite(value)) { Reject(nameof(Center), value); return; }
            center = value;
            MarkSettingsChanged();
        }
    }
}
