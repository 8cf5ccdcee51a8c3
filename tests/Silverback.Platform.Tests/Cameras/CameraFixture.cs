using System.Numerics;
using Silverback.Platform.Cameras;

namespace Silverback.Platform.Tests.Cameras;

/// <summary>A world with a brain on a "Main Camera" object and helpers to add virtual cameras.</summary>
internal sealed class CameraFixture : IDisposable
{
    public readonly World World;
    public readonly CameraBrain Brain;

    public CameraFixture(CameraUpdateMethod method = CameraUpdateMethod.LateUpdate, CameraBlendDefinition? blend = null)
    {
        World = TestWorld.Create();
        Brain = World.CreateObject("Main Camera").AddComponent<CameraBrain>();
        Brain.UpdateMethod = method;
        Brain.DefaultBlend = blend ?? CameraBlendDefinition.Cut;
    }

    public CameraSystem System => World.GetSystem<CameraSystem>();

    /// <summary>A fixed virtual camera at <paramref name="position"/>, looking along +Z.</summary>
    public VirtualCamera Fixed(string name, Vector3 position, int priority = 10, float fieldOfView = 60f, bool active = true)
    {
        GameObject go = World.CreateObject(name);
        go.Transform.Position = position;
        var cam = go.AddComponent<VirtualCamera>();
        cam.Priority = priority;
        cam.FieldOfView = fieldOfView;
        go.SetActive(active);
        return cam;
    }

    public Transform Target(string name, Vector3 position)
    {
        Transform t = World.CreateObject(name).Transform;
        t.Position = position;
        return t;
    }

    public void Frames(int n, float dt = TestWorld.Frame) => World.StepFrames(n, dt);

    public void Dispose() => World.Dispose();
}

/// <summary>A stand-in for the physics ray and sphere casts: flat ground at a height plus optional walls as planes.</summary>
internal sealed class FakeCollisionProbe : ICameraCollisionProbe
{
    /// <summary>Nothing is hit when null; otherwise the ground plane y = this.</summary>
    public float? GroundHeight;

    /// <summary>A hit at this distance along every cast, when set (a wall right behind the target).</summary>
    public float? WallDistance;

    public int Casts;
    public LayerMask LastLayers;

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, LayerMask layers, out float distance)
    {
        Casts++;
        LastLayers = layers;
        distance = float.PositiveInfinity;
        if (WallDistance is { } w && w < maxDistance) distance = w;
        if (GroundHeight is { } g && direction.Y < -1e-6f)
        {
            // The sphere touches the plane when its centre is one radius above it.
            float t = (origin.Y - radius - g) / -direction.Y;
            if (t >= 0f && t < maxDistance) distance = MathF.Min(distance, t);
        }
        return distance < maxDistance;
    }
}
