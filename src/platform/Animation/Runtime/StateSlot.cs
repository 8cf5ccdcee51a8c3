namespace Silverback.Platform.Animation;

/// <summary>A state being played: its normalised time, the blend weights of its clips and the length of
/// one pass derived from them.</summary>
internal sealed class StateSlot
{
    public StateSlot(int maxLeaves) => Weights = new float[Math.Max(1, maxLeaves)];

    public int State = -1;
    public float Time;
    public float PreviousTime;
    /// <summary>True until the slot has advanced once: its first step includes events at time 0.</summary>
    public bool Fresh;
    public float Length = 1f;
    public bool Loop;
    public int DominantLeaf;
    public readonly float[] Weights;

    public void Start(int state)
    {
        State = state;
        Time = 0f;
        PreviousTime = 0f;
        Fresh = true;
    }

    public void CopyFrom(StateSlot other)
    {
        State = other.State;
        Time = other.Time;
        PreviousTime = other.PreviousTime;
        Fresh = other.Fresh;
        Length = other.Length;
        Loop = other.Loop;
        DominantLeaf = other.DominantLeaf;
        Array.Copy(other.Weights, Weights, Weights.Length);
    }
}
