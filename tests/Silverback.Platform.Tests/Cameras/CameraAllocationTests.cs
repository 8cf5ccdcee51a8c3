/*
 * Proves that camera updates allocate no memory once warm, for three update methods. It builds a
 * scene in which a blend, a collision pull-in and a shake all stay active, runs the update loop
 * once to warm it, then measures the same loop.
 */
using System.Numerics;
using Silverback.Platform.Cameras;
using Silverback.Testing;

namespace Silverback.Platform.Tests.Cameras;

public class CameraAllocationTests
{
    [Theory]
    [InlineData(CameraUpdateMethod.LateUpdate)]
    [InlineData(CameraUpdateMethod.SmartUpdate)]
    [InlineData(CameraUpdateMethod.FixedUpdate)]
    public void Steady_camera_updates_with_a_blend_collision_and_shakes_allocate_nothing(CameraUpdateMethod method)
    {
        // The 100 s blend must outlast the measuring; one run of 200 steps takes up to 200 × 0.02
        // = 4 s of it.
        using var f = new CameraFixture(method, new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 100f));
        f.System.CollisionProbe = new FakeCollisionProbe { GroundHeight = 0f };
        Transform player = f.Target("player", new Vector3(0f, 1f, 0f));
        var orbit = f.World.CreateObject("orbit").AddComponent<FreeLookCamera>();
        orbit.Follow = orbit.LookAt = player;
        // A ring 3 below a player at height 1 lies under the ground at 0, so the orbit stays
        // obstructed.
        orbit.BottomRig = new OrbitRig(-3f, 2f);
        orbit.YAxis.Value = 0f;
        for (int i = 0; i < 8; i++)
        {
            VirtualCamera cam = f.Fixed("cam " + i, new Vector3(i, 2f, -5f), priority: i);
            cam.Body = CameraBody.FollowOffset;
            cam.Aim = CameraAim.LookAtTarget;
            cam.Follow = cam.LookAt = player;
        }
        var shaker = f.World.CreateObject("shaker").AddComponent<CameraImpulseSource>();
        shaker.Signal.SustainTime = 1000f;
        f.World.Input.SetAxis(VirtualInput.MouseX, 0.3f);
        f.Frames(2);
        f.Fixed("close-up", new Vector3(0f, 1f, 3f), priority: 20);
        shaker.GenerateImpulse();
        f.Frames(2); // warm up: the blend to the close-up runs, the shake sustains

        CameraSystem system = f.System;
        void Run(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                player.Position += new Vector3(0.01f, 0f, 0f);
                // Calling the system directly keeps the rest of the world's frame out of the
                // measurement.
                system.FixedStep(0.02f);
                system.AfterLateUpdate(TestWorld.Frame);
            }
        }
        Run(200); // the same loop once first, so the code it runs is compiled and warm before measuring
        long allocated = AllocationMeter.Quietest(() => Run(200));
        // A zero count would prove little if the blend or the obstruction had ended, so both are
        // checked afterwards.
        Assert.True(f.Brain.IsBlending);
        Assert.True(orbit.IsObstructed);
        Assert.Equal(0, allocated);
    }
}
