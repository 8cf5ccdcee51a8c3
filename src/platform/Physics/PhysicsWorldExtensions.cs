namespace Silverback.Platform.Physics;

/// <summary>Reaches the world's physics as <c>world.Physics</c>.</summary>
public static class PhysicsWorldExtensions
{
    extension(World world)
    {
        /// <summary>The world's physics system (created on first use).</summary>
        public PhysicsSystem Physics => world.GetSystem<PhysicsSystem>();
    }
}
