/*
 * Checks a trigger volume that catches one named object: it parents the object to a holder child,
 * moves it to the holder's origin and fires an event. Setup builds the volume and the cart with or
 * without the holder, and the tests send the trigger message directly instead of moving bodies
 * through physics. The caller owns the world that Setup returns and disposes of it.
 */
using System.Numerics;
using Silverback.Platform.Physics;

namespace Silverback.Game.Tests.Missions;

public class CutsceneVolumeTests
{
    private static (World World, TriggerCutsceneObjs Volume, Collider Cart) Setup(bool holder)
    {
        World world = GameWorld.Create();
        GameObject volume = world.CreateObject("Dock");
        volume.Transform.Position = new Vector3(10f, 0f, 0f);
        if (holder)
        {
            GameObject cacher = world.CreateObject(TriggerCutsceneObjs.HolderName);
            // The holder takes the volume's place and is then raised by 1, so its origin is (10,
            // 1, 0) and can be told apart from the volume's own (10, 0, 0).
            cacher.Transform.SetParent(volume.Transform, false);
            cacher.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        }
        var t = volume.AddComponent<TriggerCutsceneObjs>();
        // This is the name the volume looks for, not the name of its own object, which is "Dock".
        t.name = "Cart";
        t.isParent = true;
        GameObject cart = world.CreateObject("Cart");
        // The cart starts away from the holder and turned by 30 degrees, so the test can see that
        // the position is replaced while the rotation is kept.
        cart.Transform.SetPositionAndRotation(new Vector3(8f, 0f, 1f), MathX.Euler(0f, 30f, 0f));
        return (world, t, cart.AddComponent<BoxCollider>());
    }

    [Fact]
    public void The_named_object_is_caught_at_the_holders_origin_with_its_own_rotation_and_the_event_fires()
    {
        (World world, TriggerCutsceneObjs volume, Collider cart) = Setup(holder: true);
        using (world)
        {
            int fired = 0;
            volume.TriggerEnterEvent.AddListener(() => fired++);
            Quaternion turn = cart.Transform.Rotation;

            // "Cart 2" begins with the wanted name, so a match on the prefix alone would fire the
            // event here.
            GameObject other = world.CreateObject("Cart 2");
            volume.GameObject.SendTriggerEnter(other.AddComponent<BoxCollider>());
            Assert.Equal(0, fired);

            volume.GameObject.SendTriggerEnter(cart);
            Assert.Equal(1, fired);
            Assert.Equal(TriggerCutsceneObjs.HolderName, cart.Transform.Parent!.Name);
            Assert.Equal(new Vector3(10f, 1f, 0f), cart.Transform.Position);
            Assert.True(MathX.Angle(turn, cart.Transform.Rotation) < 0.01f);
        }
    }

    [Fact]
    public void Without_a_holder_the_volume_reports_it_and_still_fires()
    {
        (World world, TriggerCutsceneObjs volume, Collider cart) = Setup(holder: false);
        using (world)
        {
            using LogCapture log = world.Log.Capture();
            int fired = 0;
            volume.TriggerEnterEvent.AddListener(() => fired++);
            volume.GameObject.SendTriggerEnter(cart);
            Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("TriggerCutsceneObjs on \"Dock\"") && m.Contains("\"Cacher\""));
            // A missing holder costs only the catch: the error is logged, the cart stays without a
            // parent, and listeners still hear the event, so the mission can go on.
            Assert.Equal(1, fired);
            Assert.Null(cart.Transform.Parent);
        }
    }
}
