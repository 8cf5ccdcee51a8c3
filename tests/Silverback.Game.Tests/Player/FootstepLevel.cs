/*
 * Builds the small world that the footstep tests walk in and gives them the means to drive it. The
 * constructor lays out the surfaces, then the walker with its StepsManager and emitters, then the
 * feet, and runs one frame. A test moves a foot with PlaceFoot and reports contacts with Touch and
 * Leave, then reads the particle counts. The level owns its world, so it has to be disposed.
 */
using System.Numerics;
using Silverback.Platform.Audio;
using Silverback.Platform.Physics;
using Silverback.Platform.Rendering;

namespace Silverback.Game.Tests.Player;

/// <summary>
/// A character with two feet over a strip of ground (layer Ground, x below 0) beside a pond (a water trigger on
/// layer Water, x from 0, its surface 0.5 under the feet and no ground below it within reach). The footprint, dust
/// and splash emitters are scene children of the character.
/// </summary>
internal sealed class FootstepLevel : IDisposable
{
    public const int GroundLayer = 8;
    public const int WaterLayer = 4;

    public readonly World World = GameWorld.Create();
    public readonly StepsManager Manager;
    public readonly StepTrigger Left;
    public readonly StepTrigger Right;
    public readonly Collider Ground;
    public readonly Collider Rock;
    public readonly Collider Water;
    public readonly AudioClip StepClip;
    public readonly AudioClip WaterClip;

    /// <summary>
    /// With templates set, the emitters are created as assets outside the scene instead of as
    /// children of the walker.
    /// </summary>
    public FootstepLevel(bool templates = false)
    {
        // The ground's top lies at 0 - its centre at -0.5 plus half its height - and the pond's
        // surface at -0.5.
        Ground = Box("Ground", new Vector3(-10f, -0.5f, 0f), new Vector3(20f, 1f, 20f), GroundLayer, trigger: false);
        Rock = Box("Rock", new Vector3(-5f, 0.2f, 5f), new Vector3(1f, 0.4f, 1f), GroundLayer, trigger: false);
        Water = Box("Pond", new Vector3(10f, -1f, 0f), new Vector3(20f, 1f, 20f), WaterLayer, trigger: true);
        SoundLibrary.TryGet("Step", out StepClip);
        SoundLibrary.TryGet("WaterStep", out WaterClip);

        GameObject character = World.CreateObject("Walker");
        // A kinematic body is not pulled down by gravity, so the walker stays where it is put.
        character.AddComponent<Rigidbody>().IsKinematic = true;
        Manager = character.AddComponent<StepsManager>();
        Manager.GroundLayer = LayerMask.Of(GroundLayer);
        Manager.WaterMask = LayerMask.Of(WaterLayer);
        Manager.clips = [StepClip];
        Manager.WaterClips = [WaterClip];
        Manager.Scale = new Vector3(0.5f, 0.5f, 0.5f);
        Manager.Tracks = Emitter("Prints", character, templates);
        Manager.Dust = Emitter("Dust", character, templates);
        Manager.WaterSplash = Emitter("Splash", character, templates);
        Left = Foot("Left Foot", character, new Vector3(-2f, 0.1f, 0f));
        Right = Foot("Right Foot", character, new Vector3(-2f, 0.1f, 0.5f));
        World.Frames(1);
    }

    /// <summary>
    /// The emitter is read through the manager each time, because a step may replace it with a
    /// copy.
    /// </summary>
    public int Prints => Manager.Tracks!.ParticleCount;
    public int DustCount => Manager.Dust!.ParticleCount;
    public int Splashes => Manager.WaterSplash!.ParticleCount;

    /// <summary>Puts a foot (and the character, so both feet go together) over a point.</summary>
    public void PlaceFoot(StepTrigger foot, float x, float height = 0.1f)
    {
        foot.Transform.Position = new Vector3(x, height, foot.Transform.Position.Z);
        // Syncing lets physics queries see the new position without stepping a frame.
        World.Physics.SyncTransforms();
    }

    /// <summary>
    /// The message is sent directly, so no real overlap is needed and the collider named need not
    /// be the surface under the foot.
    /// </summary>
    public void Touch(StepTrigger foot, Collider what) => foot.GameObject.SendTriggerEnter(what);

    public void Leave(StepTrigger foot, Collider what) => foot.GameObject.SendTriggerExit(what);

    public void Dispose() => World.Dispose();

    private Collider Box(string name, Vector3 at, Vector3 size, int layer, bool trigger)
    {
        GameObject go = World.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    private ParticleSystem Emitter(string name, GameObject character, bool template)
    {
        GameObject go = template ? World.CreateAsset(name) : World.CreateObject(name);
        if (!template) go.Transform.SetParent(character.Transform);
        go.Transform.LocalPosition = new Vector3(0f, 0.25f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        // With no emission of its own and a lifetime of 30 s, an emitter holds just the particles
        // that steps gave it, and the counts do not fall during a test.
        ps.EmissionRate = 0f;
        ps.StartLifetimeMin = ps.StartLifetimeMax = 30f;
        return ps;
    }

    private StepTrigger Foot(string name, GameObject character, Vector3 at)
    {
        GameObject go = World.CreateObject(name);
        // The foot joins the walker before it gets its StepTrigger, so a StepsManager is already
        // above it when it looks for one.
        go.Transform.SetParent(character.Transform);
        go.Transform.Position = at;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = 0.08f;
        sphere.IsTrigger = true;
        return go.AddComponent<StepTrigger>();
    }
}
