/*
 * Checks what an armed AttackScript does to the bodies around it: the damage it deals, the sparks
 * it spawns, the warnings it logs and how it switches itself off. Each test builds its own Arena,
 * a world holding one fist that starts inactive, and places bodies at known distances from it.
 * Setting the fist active arms it, and stepping a frame gives it the chance to strike. The results
 * are then read from HealthScript, from the number of spark copies and from the fist's ActiveSelf
 * flag.
 */
using System.Numerics;
using Silverback.Platform.Physics;

namespace Silverback.Game.Tests.Player;

public class AttackScriptTests
{
    private const int EnemyLayer = 10;

    private sealed class Arena : IDisposable
    {
        public readonly World World = GameWorld.Create();
        public readonly AttackScript Fist;

        public Arena()
        {
            GameObject fist = World.CreateObject("RH");
            Fist = fist.AddComponent<AttackScript>();
            Fist.damage = 10f;
            Fist.radius = 1f;
            Fist.layerMask = LayerMask.Of(EnemyLayer);
            GameObject spark = World.CreateAsset("Spark");
            Fist.hitEffect = new[] { spark };
            // The fist is set up while active and only then switched off, so a test can place its
            // bodies and step a frame before anything is struck.
            fist.SetActive(false);
        }

        public GameObject Body(string name, Vector3 at, bool health = true, int layer = EnemyLayer)
        {
            GameObject go = World.CreateObject(name);
            go.Layer = layer;
            go.Transform.Position = at;
            go.AddComponent<SphereCollider>().Radius = 0.4f;
            if (health) go.AddComponent<HealthScript>();
            return go;
        }

        public void Frame() => World.Step(GameWorld.Frame);

        /// <summary>
        /// The "(Clone)" suffix marks spawned copies, so the Spark asset itself is not counted.
        /// </summary>
        public int Sparks() => CountNamed("Spark(Clone)");

        public int CountNamed(string name)
        {
            var all = new List<Transform>();
            World.FindObjectsOfType(all);
            return all.Count(t => t.Name == name);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void A_strike_wounds_every_collider_in_reach_once_spawns_a_spark_each_and_disarms()
    {
        using var arena = new Arena();
        GameObject twoColliders = arena.Body("Dummy", new Vector3(0.5f, 0, 0));
        twoColliders.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        GameObject other = arena.Body("Other", new Vector3(-0.6f, 0, 0));
        GameObject outOfReach = arena.Body("Far", new Vector3(3f, 0, 0));
        GameObject wrongLayer = arena.Body("Friend", new Vector3(0, 0.5f, 0), layer: 9);
        arena.Frame();

        arena.Fist.GameObject.SetActive(true);
        arena.Frame();
        // Damage is dealt per collider, not per body: two colliders take 2 x 10 from 100 and leave
        // 80, while the single collider on Other leaves 90. The same three hits account for the
        // three sparks below.
        Assert.Equal(80f, twoColliders.GetComponent<HealthScript>()!.health);
        Assert.Equal(90f, other.GetComponent<HealthScript>()!.health);
        Assert.Equal(100f, outOfReach.GetComponent<HealthScript>()!.health);
        Assert.Equal(100f, wrongLayer.GetComponent<HealthScript>()!.health);
        Assert.Equal(3, arena.Sparks());
        Assert.False(arena.Fist.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_armed_volume_with_nothing_in_reach_waits_and_strikes_what_comes_within_reach()
    {
        using var arena = new Arena();
        GameObject dummy = arena.Body("Dummy", new Vector3(4f, 0, 0));
        arena.Frame();
        arena.Fist.GameObject.SetActive(true);
        for (int i = 0; i < 5; i++) arena.Frame();
        Assert.True(arena.Fist.GameObject.ActiveSelf);

        // At 0.8 the centre of the dummy lies inside the radius of 1, while at 4 even its near
        // side, at 3.6, was outside.
        dummy.Transform.Position = new Vector3(0.8f, 0, 0);
        arena.Frame();
        arena.Frame();
        Assert.Equal(90f, dummy.GetComponent<HealthScript>()!.health);
        Assert.False(arena.Fist.GameObject.ActiveSelf);
    }

    [Fact]
    public void Striking_something_without_health_warns_once_per_object_and_still_disarms()
    {
        using var arena = new Arena();
        arena.Body("Rock", new Vector3(0.5f, 0, 0), health: false);
        arena.Frame();
        using LogCapture log = arena.World.Log.Capture();
        // A strike disarms the fist, so each round has to arm it again. Three strikes on the same
        // rock must add up to one warning.
        for (int i = 0; i < 3; i++)
        {
            arena.Fist.GameObject.SetActive(true);
            arena.Frame();
            Assert.False(arena.Fist.GameObject.ActiveSelf);
        }
        Assert.Equal(1, log.Messages(LogLevel.Warning).Count(m => m.Contains("\"Rock\"") && m.Contains("no HealthScript")));
    }

    [Fact]
    public void A_dead_body_is_struck_harmlessly_the_spark_still_shows()
    {
        using var arena = new Arena();
        GameObject dummy = arena.Body("Dummy", new Vector3(0.5f, 0, 0));
        var health = dummy.GetComponent<HealthScript>()!;
        // The first strike takes 5 - 10 = -5 and kills. A second one that still did damage would
        // leave -15, so the -5 below shows it did none.
        health.health = 5f;
        arena.Frame();
        arena.Fist.GameObject.SetActive(true);
        arena.Frame();
        Assert.True(health.is_Dead);
        arena.Fist.GameObject.SetActive(true);
        arena.Frame();
        Assert.Equal(-5f, health.health);
        Assert.Equal(2, arena.Sparks());
    }
}
