namespace Silverback.Platform.Cameras;

/// <summary>
/// One input-driven axis of an orbit camera. Each update the value moves by the input value times
/// <see cref="MaxSpeed"/> per second, then wraps or clamps to its range. With an input axis name the camera reads
/// that virtual axis into <see cref="InputAxisValue"/> itself; with an empty name the game writes the input value.
/// </summary>
[Serializable]
public sealed class CameraAxis
{
    public float Value;

    /// <summary>The virtual input axis read each update, or empty to be driven from code.</summary>
    public string InputAxisName = "";

    /// <summary>The input for this update, usually −1..1.</summary>
    public float InputAxisValue;

    /// <summary>Units per second at full input.</summary>
    public float MaxSpeed = 1f;

    public bool InvertInput;

    public float MinValue;
    public float MaxValue = 1f;

    /// <summary>Wrap around the range (headings) instead of stopping at its ends.</summary>
    public bool Wrap;

    public CameraAxis()
    {
    }

    public CameraAxis(float value, float minValue, float maxValue, bool wrap, float maxSpeed, string inputAxisName, bool invertInput = false)
    {
        Value = value;
        MinValue = minValue;
        MaxValue = maxValue;
        Wrap = wrap;
        MaxSpeed = maxSpeed;
        InputAxisName = inputAxisName;
        InvertInput = invertInput;
    }

    /// <summary>Reads the named input (if any) and moves the value by one step of <paramref name="dt"/> seconds.</summary>
    internal void Step(VirtualInput input, float dt)
    {
        if (!string.IsNullOrEmpty(InputAxisName)) InputAxisValue = input.GetAxis(InputAxisName);
        float v = float.IsFinite(Value) ? Value : MinValue;
        float speed = float.IsFinite(MaxSpeed) ? MaxSpeed : 0f;
        float delta = float.IsFinite(InputAxisValue) ? InputAxisValue * speed * dt : 0f;
        if (InvertInput) delta = -delta;
        Value = Constrain(v + delta);
    }

    /// <summary>The value brought into range: wrapped for a wrapping axis, clamped otherwise.</summary>
    internal float Constrain(float v)
    {
        float min = MinValue, max = MaxValue;
        if (!float.IsFinite(min) || !float.IsFinite(max) || max < min) return float.IsFinite(v) ? v : 0f;
        if (!float.IsFinite(v)) return min;
        if (Wrap)
        {
            float span = max - min;
            if (span <= 0f) return min;
            if (v < min || v > max) v = min + MathX.Repeat(v - min, span);
            return v;
        }
        return MathX.Clamp(v, min, max);
    }
}
