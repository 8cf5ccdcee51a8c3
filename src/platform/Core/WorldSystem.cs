namespace Silverback.Platform;

/// <summary>
/// A subsystem of the world (physics, navigation, animation, cameras) with hooks at its places in the frame.
/// Each world has at most one instance of each system type, created on first use.
/// </summary>
public abstract class WorldSystem
{
    private World? _world;

    public World World => _world ?? throw new InvalidOperationException("system is not attached to a world");

    /// <summary>Systems with a lower order run first within each phase.</summary>
    public virtual int Order => 0;

    internal void Attach(World world)
    {
        _world = world;
        OnAttached();
    }

    protected virtual void OnAttached() { }

    /// <summary>After the components' physics-step updates, once per physics step.</summary>
    protected internal virtual void FixedStep(float dt) { }

    /// <summary>The frame's animation phase, after routines.</summary>
    protected internal virtual void Animate(float dt) { }

    /// <summary>After the components' after-animation hooks (inverse kinematics).</summary>
    protected internal virtual void AfterAnimation(float dt) { }

    /// <summary>After the late updates (the camera brain).</summary>
    protected internal virtual void AfterLateUpdate(float dt) { }

    /// <summary>At the end of the frame, after pending destroys and scene changes.</summary>
    protected internal virtual void EndOfFrame() { }

    protected internal virtual void OnWorldDisposed() { }
}
