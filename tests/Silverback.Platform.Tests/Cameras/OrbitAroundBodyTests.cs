using System.Numerics;
using Silverback.Platform.Cameras;
using Silverback.Platform.Physics;

namespace Silverback.Platform.Tests.Cameras;

/// <summary>
/// The orbit camera against real physics around a character built like the gorilla: a capsule body on a rigid body
/// with the visible model as a child, which the camera follows. The sweep hits everything, the body included, so
/// these show the camera staying outside the character it follows.
/// </summary>
public class OrbitAroundBodyTests
{
    private const float BodyRadius = 0.4f;

    private sealed class Stage : IDisposable
    {
        public readonly CameraFixture Cameras = new();
        public readonly Transform Body;
        public readonly FreeLookCamera Orbit;

        public Stage()
        {
            World world = Cameras.World;
            var floor = world.CreateObject("floor").AddComponent<BoxCollider>();
            floor.Size = new Vector3(60, 1, 60);
            floor.Transform.Position = new Vector3(0, -0.5f, 0);

            GameObject gorilla = world.CreateObject("Gorilla");
            var rb = gorilla.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            var capsule = gorilla.AddComponent<CapsuleCollider>();
            capsule.Center = new Vector3(0, 0.95f, 0);
            capsule.Radius = BodyRadius;
            capsule.Height = 1.4f;
            GameObject model = world.CreateObject("Model");
            model.Transform.SetParent(gorilla.Transform);
            Body = gorilla.Transform;

            Orbit = world.CreateObject("FreeLook").AddComponent<FreeLookCamera>();
            Orbit.Follow = model.Transform;
            Orbit.LookAt = model.Transform;
            Orbit.LookAtOffset = new Vector3(0, 1.1f, 0);
            Orbit.MiddleRig = new OrbitRig(2f, 4.5f);
            Orbit.XAxis.InputAxisName = Orbit.YAxis.InputAxisName = Orbit.ZoomInputAxisName = "";
        }

        public Vector3 Camera => Cameras.Brain.OutputPosition;

        public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Cameras.Brain.OutputRotation);

        /// <summary>How far the camera's centre is from the capsule's inner segment, minus the capsule's radius.</summary>
        public float Clearance()
        {
            Vector3 a = Body.Position + new Vector3(0, 0.65f, 0), b = Body.Position + new Vector3(0, 1.25f, 0);
            Vector3 ab = b - a;
            float t = Math.Clamp(Vector3.Dot(Camera - a, ab) / ab.LengthSquared(), 0f, 1f);
            return Vector3.Distance(Camera, a + ab * t) - BodyRadius;
        }

        public void Dispose() => Cameras.Dispose();
    }

    [Fact]
    public void Backed_against_a_cliff_the_camera_rises_over_the_shoulder_outside_the_body_and_the_rock()
    {
        using var s = new Stage();
        // A cliff face 0.9 behind the gorilla's back, between it and where the camera wants to be.
        var cliff = s.Cameras.World.CreateObject("cliff").AddComponent<BoxCollider>();
        cliff.Size = new Vector3(30, 12, 4);
        cliff.Transform.Position = new Vector3(0, 6, -1.3f - 2f);
        s.Cameras.Frames(30);

        Assert.True(s.Orbit.IsObstructed);
        Assert.True(s.Clearance() >= s.Orbit.CollisionRadius, $"camera at {s.Camera} is {s.Clearance()} from the body");
        Assert.True(s.Camera.Z <= -0.3f && s.Camera.Z >= -1.3f + s.Orbit.CollisionRadius - 0.05f, $"camera at {s.Camera} is not between the body and the cliff");
        Assert.True(s.Camera.Y > 1.1f + 0.5f, $"camera at {s.Camera} did not rise over the shoulder");
        Vector3 toAim = Vector3.Normalize(new Vector3(0, 1.1f, 0) - s.Camera);
        Assert.True(Vector3.Dot(toAim, s.Forward) > 0.999f, "still looks at the gorilla");
    }

    [Theory]
    [InlineData(0f)]    // rigid follow
    [InlineData(0.6f)]  // damped follow: the gorilla runs into the lagging camera
    public void Running_straight_at_the_camera_never_puts_the_camera_inside_the_body(float damping)
    {
        using var s = new Stage();
        s.Orbit.PositionDamping = damping;
        s.Cameras.Frames(5);
        float worst = float.PositiveInfinity;
        for (int i = 0; i < 120; i++)
        {
            s.Body.Position += new Vector3(0, 0, -5f * TestWorld.Frame); // the camera waits behind, at -Z
            s.Cameras.Frames(1);
            worst = MathF.Min(worst, s.Clearance());
        }

        Assert.True(worst >= s.Orbit.CollisionRadius, $"the camera came within {worst} of the body's surface");
    }

    [Fact]
    public void Zoom_scales_the_orbit_between_its_near_and_far_limits()
    {
        using var s = new Stage();
        s.Orbit.ZoomInputAxisName = FreeLookCamera.ZoomAxis;
        s.Cameras.World.Input.RegisterAxis(FreeLookCamera.ZoomAxis, instant: true);
        s.Cameras.Frames(2);
        float normal = Vector3.Distance(s.Camera, new Vector3(0, 1.1f, 0));

        s.Cameras.World.Input.SetAxis(FreeLookCamera.ZoomAxis, 1f); // wheel up or the right shoulder: closer
        s.Cameras.Frames(240);
        Assert.Equal(s.Orbit.NearZoom, s.Orbit.Zoom, 3);
        float near = Vector3.Distance(s.Camera, new Vector3(0, 1.1f, 0));

        s.Cameras.World.Input.SetAxis(FreeLookCamera.ZoomAxis, -1f);
        s.Cameras.Frames(240);
        Assert.Equal(s.Orbit.FarZoom, s.Orbit.Zoom, 3);
        float far = Vector3.Distance(s.Camera, new Vector3(0, 1.1f, 0));

        Assert.True(near < normal * 0.7f && far > normal * 1.4f, $"near {near}, normal {normal}, far {far}");
        Assert.True(s.Clearance() >= s.Orbit.CollisionRadius);

        s.Orbit.ZoomBy(float.NaN);
        Assert.Equal(s.Orbit.FarZoom, s.Orbit.Zoom, 3);
    }
}
