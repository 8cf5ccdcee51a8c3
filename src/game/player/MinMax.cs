using Silverback.Platform;

namespace Silverback;

/// <summary>A range of two floats, <see cref="Min"/> and <see cref="Max"/>, set in scene data as <c>{ Min: 2, Max: 5 }</c>.</summary>
public struct MinMax
{
    public float Min;
    public float Max;

    public MinMax(float min, float max)
    {
        Min = min;
        Max = max;
    }

    /// <summary>A uniform value between <see cref="Min"/> and <see cref="Max"/> from the current world's seeded random source.</summary>
    public readonly float RandomValue
    {
        get
        {
            World? world = World.Current;
            return world is null ? Min + Random.Shared.NextSingle() * (Max - Min) : world.Random.Range(Min, Max);
        }
    }

    /// <summary><paramref name="value"/> limited to the range (a reversed range is read as Max..Min).</summary>
    public readonly float Clamp(float value) =>
        Min <= Max ? Math.Clamp(value, Min, Max) : Math.Clamp(value, Max, Min);

    public override readonly string ToString() => $"({Min}, {Max})";
}
