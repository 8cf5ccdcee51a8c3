using System.Numerics;
using Silverback.Game.Tests.Player;
using Silverback.Platform.Animation;
using Silverback.Platform.Physics;
using Silverback.Platform.SceneData;
using Silverback.Platform.Wiring;

namespace Silverback.Game.Tests.Opponents;

/// <summary>
/// The shipped prefabs on a flat 200 x 200 floor (top at height 0, layer Ground) with its navigation mesh, the
/// dispatcher and the shipped gorilla at the origin (given a health so blows land on it). Enemies are created
/// with <see cref="Spawn"/>.
/// </summary>
internal sealed class EnemyField : IDisposable
{
    public readonly World World;
    public readonly LogCapture Log;
    public readonly GameObject Gorilla;
    public readonly HealthScript GorillaHealth;

    public EnemyField()
    {
        SceneDataTypes.IncludeAssembly(typeof(GameManager).Assembly);
        World = GameWorld.Create();
        Log = World.Log.Capture();
        World.GetSystem<AnimationSystem>().Library = CharacterContentTests.Library;
        SceneContent.Install(World, ContentLocator.Find()!);
        World.Scenes.Register("Field", ctx =>
        {
            GameObject floor = ctx.CreateObject("Floor");
            floor.Layer = LocomotionLevel.GroundLayer;
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
            ctx.CreateObject("Navigation").AddComponent<NavMeshSurface>();
            ctx.CreateObject("GameManager").AddComponent<GameManager>();
        });
        World.Scenes.LoadScene("Field");

        Gorilla = World.Resources.Instantiate("Gorilla")!;
        GorillaHealth = Gorilla.GetComponent<HealthScript>() ?? Gorilla.AddComponent<HealthScript>();
        World.FindObjectOfType<GameManager>()!.Player = Gorilla.GetComponent<Animator>();
        World.Frames(10); // the gorilla settles on the floor
    }

    public GameObject Spawn(string prefab, Vector3 position, float yaw = 0f)
    {
        GameObject enemy = World.Resources.Instantiate(prefab)!;
        enemy.Transform.SetPositionAndRotation(position, MathX.Euler(0f, yaw, 0f));
        return enemy;
    }

    /// <summary>Steps until <paramref name="condition"/> holds; fails after <paramref name="limit"/> frames.</summary>
    public void FramesUntil(Func<bool> condition, int limit, string what)
    {
        for (int i = 0; i < limit; i++)
        {
            World.Step(GameWorld.Frame);
            if (condition()) return;
        }
        throw new Xunit.Sdk.XunitException($"{what} did not happen within {limit} frames");
    }

    public void Dispose()
    {
        Log.Dispose();
        World.Dispose();
    }
}
