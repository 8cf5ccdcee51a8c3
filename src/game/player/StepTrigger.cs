using Silverback.Platform;
using Silverback.Platform.Audio;
using Silverback.Platform.Physics;

namespace Silverback;

/// <summary>
/// One foot (or paw): a small trigger volume that reports a step to its character's <see cref="StepsManager"/> when
/// it touches something, and plays that step's sound on its own audio source.
/// </summary>
public sealed class StepTrigger : Component
{
    /// <summary>
    /// The layer for foot volumes. Feet on it touch only what their manager counts as ground or water, so a foot
    /// never reaches trigger zones, weapons or other characters (which would report contacts to the whole body).
    /// </summary>
    public const string FeetLayerName = "Feet";

    public SoundType m_SoundType = SoundType.TwoDimensionSound;
    public StepsManager? _StepsManager;
    public AudioSource? StepAudio;
    public float Wait = 0.2f;
    private bool hastrack;

    /// <summary>True from a contact until the next separation.</summary>
    public bool HasTrack
    {
        get => hastrack;
        set => hastrack = value;
    }

    protected override void Awake()
    {
        _StepsManager = GetComponentInParent<StepsManager>();
        StepAudio = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        StepAudio.SpatialBlend = (int)m_SoundType;
        if (Live.Is(_StepsManager)) StepAudio.Volume = _StepsManager.StepsVolume;
        RestrictFeetLayer();
    }

    private void RestrictFeetLayer()
    {
        int feet = Layers.NameToLayer(FeetLayerName);
        if (feet < 0 || GameObject.Layer != feet || !Live.Is(_StepsManager)) return;
        int touches = _StepsManager.GroundLayer.Value | _StepsManager.WaterMask.Value;
        LayerCollisionMatrix matrix = World.Physics.LayerCollisions;
        for (int layer = 0; layer < 32; layer++)
            matrix.SetCollision(feet, layer, (touches & (1 << layer)) != 0);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Live.Is(_StepsManager)) return;
        _StepsManager.EnterStep(this, Wait);
        hastrack = true;
    }

    protected override void OnTriggerExit(Collider other) => hastrack = false;
}
