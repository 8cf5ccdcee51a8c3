/*
 * Stores one animator's parameter values in parallel arrays, all indexed by the parameter's
 * position in the definitions. Every parameter has a slot in each array, and its defined type
 * decides which one ReadAsFloat and Test look at; triggers live in the bool array. Test checks a
 * single transition condition without changing anything, so ConsumeTriggers has to be called
 * separately once a transition is taken. The setters do not check the type: a value written
 * through the wrong one lands in an array that those reads ignore.
 */
namespace Silverback.Platform.Animation;

/// <summary>The live values of a controller's parameters for one animator. Floats can be set with damping:
/// each call moves the value toward the target with a critically damped spring that reaches it in about
/// the damping time, keeping a per-parameter velocity between calls.</summary>
internal sealed class AnimatorParameterValues
{
    private readonly AnimatorParameter[] _definitions;
    private readonly float[] _floats;
    /// <summary>
    /// Rate of change per second left by the last damped SetFloat, carried to the next call so the
    /// motion stays smooth across frames.
    /// </summary>
    private readonly float[] _velocities;
    private readonly int[] _ints;
    private readonly bool[] _bools;

    public AnimatorParameterValues(AnimatorParameter[] definitions)
    {
        _definitions = definitions;
        _floats = new float[definitions.Length];
        _velocities = new float[definitions.Length];
        _ints = new int[definitions.Length];
        _bools = new bool[definitions.Length];
        Reset();
    }

    public void Reset()
    {
        for (int i = 0; i < _definitions.Length; i++)
        {
            AnimatorParameter d = _definitions[i];
            _floats[i] = d.DefaultFloat;
            _ints[i] = d.DefaultInt;
            _bools[i] = d.DefaultBool;
            _velocities[i] = 0f;
        }
    }

    public AnimatorParameterType TypeOf(int index) => _definitions[index].Type;

    public float GetFloat(int i) => _floats[i];

    public int GetInt(int i) => _ints[i];

    public bool GetBool(int i) => _bools[i];

    public void SetFloat(int i, float value)
    {
        _floats[i] = value;
        // A direct set is a jump; clearing the velocity keeps earlier damped motion from carrying
        // on from the new value.
        _velocities[i] = 0f;
    }

    public void SetFloat(int i, float target, float dampTime, float deltaTime)
    {
        // Written as a negated comparison so that NaN also takes this branch. It also keeps zero
        // out of the division in SmoothDamp.
        if (!(dampTime > 0f))
        {
            SetFloat(i, target);
            return;
        }

        // With no time elapsed, both value and velocity stay as they are.
        if (!(deltaTime > 0f))
        {
            return;
        }

        _floats[i] = SmoothDamp(_floats[i], target, ref _velocities[i], dampTime, deltaTime);
    }

    public void SetInt(int i, int value) => _ints[i] = value;

    public void SetBool(int i, bool value) => _bools[i] = value;

    /// <summary>Value of a parameter as a number, for blend trees (bools and triggers read 0 or 1).</summary>
    public float ReadAsFloat(int i) => _definitions[i].Type switch
    {
        AnimatorParameterType.Float => _floats[i],
        AnimatorParameterType.Int => _ints[i],
        _ => _bools[i] ? 1f : 0f,
    };

    public bool Test(in TransitionCondition c)
    {
        int i = c.Parameter;
        switch (_definitions[i].Type)
        {
            case AnimatorParameterType.Bool:
            case AnimatorParameterType.Trigger:
                // If asks for a set value; any other mode on a bool or trigger is read as its
                // negation.
                return c.Mode == ConditionMode.If ? _bools[i] : !_bools[i];
            case AnimatorParameterType.Int:
                int v = _ints[i];
                // Thresholds are floats, so they are rounded before the integer comparison.
                // MathF.Round sends halves to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
                int threshold = (int)MathF.Round(c.Threshold);
                return c.Mode switch
                {
                    ConditionMode.Greater => v > threshold,
                    ConditionMode.Less => v < threshold,
                    ConditionMode.Equals => v == threshold,
                    ConditionMode.NotEqual => v != threshold,
                    _ => false,
                };
            default:
                float f = _floats[i];
                // Floats support only the two ordering modes; any other mode yields false, so that
                // condition cannot be met.
                return c.Mode switch
                {
                    ConditionMode.Greater => f > c.Threshold,
                    ConditionMode.Less => f < c.Threshold,
                    _ => false,
                };
        }
    }

    /// <summary>Clears the triggers a transition used; triggers it did not name stay set.</summary>
    public void ConsumeTriggers(TransitionCondition[] conditions)
    {
        for (int k = 0; k < conditions.Length; k++)
        {
            int i = conditions[k].Parameter;
            if (_definitions[i].Type == AnimatorParameterType.Trigger)
            {
                _bools[i] = false;
            }
        }
    }

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Rational approximation of e^-x, the decay over this step. From 0 toward 1 at rest, with
        // smoothTime 0.2 and dt 0.1: omega is 10, x is 1, exp about 0.368, change and temp both
        // -1, so the result is about 0.263 and the velocity about 3.68.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // Never overshoot the target.
        if (target - current > 0f == result > target)
        {
            result = target;
            velocity = 0f;
        }

        return result;
    }
}
