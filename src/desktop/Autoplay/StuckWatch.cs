using System.Numerics;

namespace Silverback.Desktop.Autoplay;

/// <summary>What the bot does to get free when walking brings no progress.</summary>
public enum Unstick
{
    None,
    Jump,
    StepLeft,
    StepRight,
    Back,
}

/// <summary>
/// Notices when the gorilla, told to walk, has not got anywhere for a while, and says how to get free: jump first,
/// then side-steps to either hand, then a step back, in turn, so a fence, a rock or a ledge each meet something that works.
/// </summary>
public sealed class StuckWatch
{
    /// <summary>Frames of pushing the stick before progress is judged.</summary>
    public const int WindowFrames = 45;

    /// <summary>Less than this (metres, on the ground) over the window counts as no progress.</summary>
    public const float MinProgress = 0.35f;

    /// <summary>Frames a side-step or a step back lasts.</summary>
    public const int ManoeuvreFrames = 36;

    private static readonly Unstick[] Order = [Unstick.Jump, Unstick.StepLeft, Unstick.Jump, Unstick.StepRight, Unstick.Back];

    private Vector3 _anchor;
    private int _pushing;
    private int _tries;
    private int _manoeuvreLeft;

    /// <summary>The manoeuvre under way (None while walking normally).</summary>
    public Unstick Current { get; private set; }

    /// <summary>How many times the gorilla was found stuck since the last good progress.</summary>
    public int Tries => _tries;

    /// <summary>
    /// One frame: where the gorilla is and whether the bot is pushing the stick to go somewhere. Returns the
    /// manoeuvre to play this frame (a jump lasts one frame; steps last <see cref="ManoeuvreFrames"/>).
    /// </summary>
    public Unstick Observe(Vector3 position, bool walking)
    {
        if (_manoeuvreLeft > 0)
        {
            _manoeuvreLeft--;
            if (_manoeuvreLeft == 0)
            {
                Current = Unstick.None;
                Restart(position);
            }

            return Current;
        }

        Current = Unstick.None;
        if (!walking)
        {
            Restart(position);
            return Unstick.None;
        }

        if (++_pushing < WindowFrames)
        {
            return Unstick.None;
        }

        if (Steering.Flat(position, _anchor) >= MinProgress)
        {
            _tries = 0;
            Restart(position);
            return Unstick.None;
        }

        Current = Order[_tries % Order.Length];
        _tries++;
        _manoeuvreLeft = Current == Unstick.Jump ? 0 : ManoeuvreFrames;
        Restart(position);
        return Current;
    }

    /// <summary>Forgets everything (a new level, a respawn).</summary>
    public void Reset(Vector3 position)
    {
        _tries = 0;
        _manoeuvreLeft = 0;
        Current = Unstick.None;
        Restart(position);
    }

    private void Restart(Vector3 position)
    {
        _anchor = position;
        _pushing = 0;
    }
}
