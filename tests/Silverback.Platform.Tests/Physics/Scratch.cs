/*
 * Prints the sleep flags and speeds of two unit boxes over sixty steps, the upper one starting
 * 0.05 above the lower and 0.02 off centre; it asserts nothing, so the numbers have to be read in
 * the test output.
 */
using System.Numerics;
using Silverback.Platform.Physics;
using Xunit.Abstractions;
namespace Silverback.Platform.Tests.Physics;
public class Scratch(ITestOutputHelper output)
{
    [Fact]
    public void Debug()
    {
        using World world = TestWorld.Create();
        world.Floor();
        var a = world.Box("A", new Vector3(0f, 0.5f, 0f), Vector3.One, body: true);
        var b = world.Box("B", new Vector3(0.02f, 1.55f, 0f), Vector3.One, body: true);
        for (int i = 0; i < 60; i++)
        {
            world.Step(0.02f);
            output.WriteLine($"{i}: sleepA {a.Body().IsSleeping} sleepB {b.Body().IsSleeping} vA {a.Body().Velocity.Length()} vB {b.Body().Velocity.Length()} wB {b.Body().AngularVelocity.Length()}");
        }
    }
}
