/*
 * Start remembers the centre and looks up the limbs by name, and Update derives the whole pose
 * from the clock, so no error builds up from frame to frame.
 */
using System.Numerics;
using Silverback.Platform;

namespace Silverback.Desktop.Fixtures;

/// <summary>Walks a shape figure in a circle and swings its limbs, so scenes have moving characters.</summary>
public sealed class FixtureWalker : Component
{
    public float Radius = 2f;
    public float Speed = 1.2f;
    public float Phase;

    private Vector3 _centre;
    private Transform? _leftArm;
    private Transform? _rightArm;
    private Transform? _leftLeg;
    private Transform? _rightLeg;

    protected override void Start()
    {
        _centre = Transform.Position;
        _leftArm = Transform.Find("LeftUpperArm");
        _rightArm = Transform.Find("RightUpperArm");
        _leftLeg = Transform.Find("LeftUpperLeg");
        _rightLeg = Transform.Find("RightUpperLeg");
    }

    protected override void Update()
    {
        float t = Time.Time * Speed + Phase;
        // Dividing by the radius makes Speed a ground speed: 1.2 at radius 2 gives 0.6 radians a
        // second, a lap in about 10.5 seconds.
        float angle = t / Math.Max(Radius, 0.1f);
        Vector3 offset = new(MathF.Sin(angle) * Radius, 0f, MathF.Cos(angle) * Radius);
        Transform.Position = _centre + offset;
        // The extra 90 degrees turns the figure from facing outwards to facing along the circle.
        Transform.Rotation = MathX.Euler(0f, angle * MathX.Rad2Deg + 90f, 0f);
        float swing = MathF.Sin(t * 5f) * 35f;
        Swing(_leftArm, swing);
        // An arm swings with the opposite leg, as in walking; limbs that were not found are
        // skipped.
        Swing(_rightArm, -swing);
        Swing(_leftLeg, -swing);
        Swing(_rightLeg, swing);
    }

    private static void Swing(Transform? limb, float degrees)
    {
        if (limb is not null)
        {
            limb.LocalRotation = MathX.Euler(degrees, 0f, 0f);
        }
    }
}
