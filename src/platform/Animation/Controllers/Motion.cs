namespace Silverback.Platform.Animation;

/// <summary>What a state plays: a clip or a blend tree of motions.</summary>
public abstract class Motion
{
    /// <summary>Number of clips under this motion (a clip counts one).</summary>
    public abstract int LeafCount { get; }
}

public sealed class ClipMotion : Motion
{
    public ClipMotion(AnimationClip clip) => Clip = clip;

    public AnimationClip Clip { get; }
    public override int LeafCount => 1;
}

/// <summary>Blends its children by one parameter: each child sits at a threshold, the two around the
/// parameter's value share the weight linearly, values outside the range stick to the end child.</summary>
public sealed class BlendTree1D : Motion
{
    public BlendTree1D(int parameter, Motion[] children, float[] thresholds)
    {
        if (children.Length == 0 || children.Length != thresholds.Length)
        {
            throw new ArgumentException("A 1D blend tree needs one threshold per child and at least one child.");
        }

        for (int i = 1; i < thresholds.Length; i++)
        {
            if (!(thresholds[i] > thresholds[i - 1]))
            {
                throw new ArgumentException("Blend tree thresholds must increase strictly.");
            }
        }

        Parameter = parameter;
        Children = children;
        Thresholds = thresholds;
        LeafCount = children.Sum(c => c.LeafCount);
    }

    public int Parameter { get; }
    public Motion[] Children { get; }
    public float[] Thresholds { get; }
    public override int LeafCount { get; }
}

/// <summary>Blends its children by two parameters with gradient-band interpolation (freeform cartesian):
/// the weights are smooth across the plane and a child's weight is exactly 1 at its own position.</summary>
public sealed class BlendTree2D : Motion
{
    public BlendTree2D(int parameterX, int parameterY, Motion[] children, System.Numerics.Vector2[] positions)
    {
        if (children.Length == 0 || children.Length != positions.Length)
        {
            throw new ArgumentException("A 2D blend tree needs one position per child and at least one child.");
        }

        for (int i = 0; i < positions.Length; i++)
        {
            for (int j = i + 1; j < positions.Length; j++)
            {
                if (positions[i] == positions[j])
                {
                    throw new ArgumentException("Two children of a 2D blend tree share a position.");
                }
            }
        }

        ParameterX = parameterX;
        ParameterY = parameterY;
        Children = children;
        Positions = positions;
        LeafCount = children.Sum(c => c.LeafCount);
    }

    public int ParameterX { get; }
    public int ParameterY { get; }
    public Motion[] Children { get; }
    public System.Numerics.Vector2[] Positions { get; }
    public override int LeafCount { get; }
}
