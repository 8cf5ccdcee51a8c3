namespace Silverback.Platform.Physics;

/// <summary>
/// A physics shape on an object. Declared here because the lifecycle's trigger hooks name it; the physics
/// system gives it its shape, body attachment and trigger flag.
/// </summary>
public abstract partial class Collider : Component
{
}
