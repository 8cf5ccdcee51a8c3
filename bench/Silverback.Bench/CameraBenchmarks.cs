/*
 * Times the camera system by itself while it is kept permanently busy. Setup builds the cameras
 * around one player transform, then uses two world steps to start a blend and a shake that are far
 * too long to end during a run. Frame afterwards drives the CameraSystem directly, without
 * stepping the world, so other systems stay out of the measurement.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Silverback.Platform;
using Silverback.Platform.Cameras;

namespace Silverback.Bench;

/// <summary>
/// The camera phase of one frame in a level-like set-up: the orbit camera around the player with collision,
/// <see cref="Cameras"/> more virtual cameras following and aiming at the player, a blend running and a shake
/// sustaining. "Frame" is one physics step plus the after-late-update phase, as the brain sees a 50 Hz frame.
/// </summary>
[MemoryDiagnoser]
public class CameraBenchmarks
{
    /// <summary>
    /// The orbit camera and the close-up come on top of this number, so 4 means six cameras in the
    /// world.
    /// </summary>
    [Params(4, 32)]
    public int Cameras;

    [Params(CameraUpdateMethod.LateUpdate, CameraUpdateMethod.SmartUpdate)]
    public CameraUpdateMethod Method;

    private World _world = null!;
    private CameraSystem _system = null!;
    private Transform _player = null!;

    private sealed class FlatGround : ICameraCollisionProbe
    {
        /// <summary>
        /// Sweeps a sphere against the plane y = 0. Contact comes when the centre has sunk to the
        /// radius: from height 1 with radius 0.25 and direction.Y = -0.5 the distance is 0.75 / 0.5
        /// = 1.5. Level or rising sweeps get infinity and so miss; a sphere already touching below
        /// the plane gives a negative distance and also counts as a miss.
        /// </summary>
        public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, LayerMask layers, out float distance)
        {
            distance = direction.Y < -1e-6f ? (origin.Y - radius) / -direction.Y : float.PositiveInfinity;
            return distance >= 0f && distance < maxDistance;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 3, InMemoryPreferences = true, DataDirectory = Path.GetTempPath() });
        _system = _world.GetSystem<CameraSystem>();
        _system.CollisionProbe = new FlatGround();
        var brain = _world.CreateObject("Main Camera").AddComponent<CameraBrain>();
        brain.UpdateMethod = Method;
        // At 0.02 per frame this length takes 50 million frames, so the blend is still running
        // whenever Frame is timed.
        brain.DefaultBlend = new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 1e6f);
        _player = _world.CreateObject("Gorilla").Transform;
        _player.Position = new Vector3(0f, 1f, 0f);
        var orbit = _world.CreateObject("FreeLook").AddComponent<FreeLookCamera>();
        orbit.Follow = orbit.LookAt = _player;
        orbit.BottomRig = new OrbitRig(-3f, 2f);
        orbit.YAxis.Value = 0.1f;
        for (int i = 0; i < Cameras; i++)
        {
            var cam = _world.CreateObject("Cam " + i).AddComponent<VirtualCamera>();
            cam.Priority = i % 10;
            cam.Body = CameraBody.FollowOffset;
            cam.Aim = CameraAim.LookAtTarget;
            cam.Follow = cam.LookAt = _player;
        }
        _world.Input.SetAxis(VirtualInput.MouseX, 0.4f);
        // This step lets the brain settle on a camera before the close-up exists. The close-up's
        // priority of 20 then beats the 0 to 9 given in the loop, and the second step starts the
        // blend towards it.
        _world.Step(0.02f);
        var closeUp = _world.CreateObject("Close-up").AddComponent<VirtualCamera>();
        closeUp.Priority = 20;
        var shaker = _world.CreateObject("Shaker").AddComponent<CameraImpulseSource>();
        shaker.Signal.SustainTime = 1e6f;
        shaker.GenerateImpulse();
        _world.Step(0.02f);
    }

    [Benchmark]
    public void Frame()
    {
        // A small move each frame keeps the follow and aim targets changing; the position is never
        // reset.
        _player.Position += new Vector3(0.001f, 0f, 0f);
        _system.FixedStep(0.02f);
        _system.AfterLateUpdate(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
