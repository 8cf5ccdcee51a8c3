namespace Silverback.Platform.Navigation;

/// <summary>Tuning of agent-to-agent avoidance, shared by every agent of a world.</summary>
public sealed class AvoidanceSettings
{
    private float _timeHorizon = 1.5f;
    private float _neighbourDistance = 6f;
    private int _maxNeighbours = 8;

    /// <summary>How far ahead (seconds) agents look for collisions with each other.</summary>
    public float TimeHorizon
    {
        get => _timeHorizon;
        set => _timeHorizon = float.IsFinite(value) && value > 0.05f ? value : _timeHorizon;
    }

    /// <summary>Agents farther apart than this (centre to centre) ignore each other.</summary>
    public float NeighbourDistance
    {
        get => _neighbourDistance;
        set => _neighbourDistance = float.IsFinite(value) && value > 0f ? value : _neighbourDistance;
    }

    /// <summary>Each agent avoids at most this many of its nearest neighbours.</summary>
    public int MaxNeighbours
    {
        get => _maxNeighbours;
        set => _maxNeighbours = Math.Clamp(value, 1, CrowdSimulation.NeighbourCapacity);
    }
}
