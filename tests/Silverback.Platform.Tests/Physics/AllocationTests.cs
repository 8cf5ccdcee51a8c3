/*
 * Guards the rule that physics steps and queries allocate no managed memory once warmed up. Each
 * test builds a world, runs frames until buffers have had time to reach their working size, then
 * measures more frames through AllocationMeter.Quietest and expects zero bytes. The frame counters
 * live outside the measured delegates, so the motion carries on from where it was instead of
 * repeating.
 */
using System.Numerics;
using Silverback.Platform.Physics;
using Silverback.Testing;

namespace Silverback.Platform.Tests.Physics;

public class AllocationTests
{
    [Fact]
    public void Colliders_without_a_body_that_follow_a_moving_thing_allocate_nothing_as_they_move()
    {
        // Foot volumes and carried props: static colliders moved every frame, re-synced before each query.
        using World world = TestWorld.Create();
        world.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        GameObject foot = world.Box("Foot", new Vector3(0f, 0.2f, 0f), new Vector3(0.2f, 0.2f, 0.2f));
        foot.GetComponent<BoxCollider>()!.IsTrigger = true;
        PhysicsSystem physics = world.Physics;
        int n = 0;
        void Frame()
        {
            n++;
            // Moves the trigger round a circle of radius 3, about 0.15 per frame, so its stored
            // position is out of date at every query.
            foot.Transform.Position = new Vector3(MathF.Sin(n * 0.05f) * 3f, 0.2f, MathF.Cos(n * 0.05f) * 3f);
            // Comes between the move and the step, so the query itself has to deal with the moved
            // collider.
            physics.Raycast(new Vector3(0f, 2f, 0f), -Vector3.UnitY, out _, 5f);
            physics.FixedStep(PhysicsFixture.Step);
        }

        // Warm-up: first calls are compiled and buffers grow here, outside the measurement.
        for (int i = 0; i < 30; i++) Frame();
        long allocated = AllocationMeter.Quietest(() =>
        {
            for (int i = 0; i < 120; i++) Frame();
        });
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_busy_physics_step_and_its_queries_allocate_nothing_once_warmed_up()
    {
        using World world = TestWorld.Create();
        world.NoiseTerrain(seed: 2, resolution: 65, size: 128f, height: 6f);
        var random = new Random(1);
        for (int i = 0; i < 60; i++)
            world.Box($"Rock{i}", new Vector3(random.NextSingle() * 120f, 3f, random.NextSingle() * 120f), new Vector3(2f, 6f, 2f));
        var runners = new List<Rigidbody>();
        for (int i = 0; i < 40; i++)
        {
            // Starts the runners at x = 10 to 107.5 along z = 60, so that some begin inside the
            // zone's 45..75 and others outside it.
            GameObject c = world.Capsule($"Runner{i}", new Vector3(10f + i * 2.5f, 8f, 60f));
            runners.Add(c.Body());
        }
        GameObject zone = world.Box("Zone", new Vector3(60f, 4f, 60f), new Vector3(30f, 10f, 30f));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var counter = zone.AddComponent<TriggerCounter>();
        PhysicsSystem physics = world.Physics;
        // Both lists are made once and refilled by each query; a new list per frame would be
        // counted as an allocation.
        var hits = new List<RaycastHit>(16);
        var overlaps = new List<Collider>(64);

        // Bytes per kind of work, used only in the failure message to show which call allocated.
        long[] parts = new long[4];
        void Frame(int n)
        {
            long t0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < runners.Count; i++)
            {
                float a = (n * 0.01f) + i;
                // Keeps the vertical speed so that gravity still acts, and turns each runner's
                // heading a little every frame so that contacts and zone crossings keep changing.
                runners[i].Velocity = new Vector3(MathF.Cos(a) * 5f, runners[i].Velocity.Y, MathF.Sin(a) * 5f);
            }
            physics.FixedStep(PhysicsFixture.Step);
            long t1 = GC.GetAllocatedBytesForCurrentThread();
            Vector3 p = runners[n % runners.Count].Transform.Position;
            physics.Raycast(p + Vector3.UnitY, -Vector3.UnitY, out _, 2f, triggers: QueryTriggerInteraction.Ignore);
            long t2 = GC.GetAllocatedBytesForCurrentThread();
            physics.RaycastAll(p + Vector3.UnitY * 5f, -Vector3.UnitY, hits);
            long t3 = GC.GetAllocatedBytesForCurrentThread();
            physics.OverlapSphere(p, 3f, overlaps);
            long t4 = GC.GetAllocatedBytesForCurrentThread();
            parts[0] += t1 - t0; parts[1] += t2 - t1; parts[2] += t3 - t2; parts[3] += t4 - t3;
        }

        for (int n = 0; n < 300; n++) Frame(n);
        int next = 300;
        long allocated = AllocationMeter.Quietest(() =>
        {
            // Without this the message would also add up the warm-up's allocations.
            Array.Clear(parts);
            for (int end = next + 100; next < end; next++) Frame(next);
        });
        Assert.True(allocated == 0, $"bytes allocated by step, ray, all hits, overlap: {string.Join(", ", parts)}");
        // Zero bytes would say nothing about trigger events if none had been raised.
        Assert.True(counter.Enters > 0 && counter.Exits > 0, "runners should cross the zone during the run");
    }

    private sealed class TriggerCounter : Component
    {
        public int Enters, Exits;
        protected internal override void OnTriggerEnter(Collider other) => Enters++;
        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }
}
