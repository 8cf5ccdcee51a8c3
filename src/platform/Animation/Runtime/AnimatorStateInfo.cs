namespace Silverback.Platform.Animation;

/// <summary>A snapshot of a playing state: which one, how far (normalised: 1 = one pass of its motion),
/// how long one pass lasts, and whether it loops.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly string? _name;

    public AnimatorStateInfo(string name, float normalizedTime, float length, float speed, bool loop)
    {
        _name = name;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
        Loop = loop;
    }

    public string Name => _name ?? string.Empty;
    public float NormalizedTime { get; }
    public float Length { get; }
    public float Speed { get; }
    public bool Loop { get; }

    /// <summary>True when the state has the given name (exact, case-sensitive).</summary>
    public bool IsName(string name) => string.Equals(_name, name, StringComparison.Ordinal);
}
