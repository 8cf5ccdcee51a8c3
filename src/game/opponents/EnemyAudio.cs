using Silverback.Platform;
using Silverback.Platform.Audio;

namespace Silverback;

/// <summary>
/// The enemy's voice: detection, attack, hurt and death sounds from the one audio source on its object. Each
/// call sets the source's clip and starts it, cutting off whatever it was playing.
/// </summary>
public sealed class EnemyAudio : Component
{
    /// <summary>The audio source on the same object.</summary>
    public AudioSource? audioSource;

    public AudioClip? Detect_Clip;
    public AudioClip? die_Clip;
    public AudioClip? humanAttackVoice;
    public AudioClip[] attack_Clips = Array.Empty<AudioClip>();
    public AudioClip[] hurt_Clips = Array.Empty<AudioClip>();

    protected override void Awake() => audioSource = GetComponent<AudioSource>();

    /// <summary>A hurt clip drawn uniformly; called by the enemy's health on every hit.</summary>
    public void Play_HurtSound() => Play(Pick(hurt_Clips));

    /// <summary>The detection clip; called when the enemy notices the player.</summary>
    public void Play_DetectionSound() => Play(Detect_Clip);

    /// <summary>An attack clip drawn uniformly; for animation events.</summary>
    public void Play_AttackSound() => Play(Pick(attack_Clips));

    /// <summary>The attack voice; called at each blow.</summary>
    public void Play_Human_AttackSound() => Play(humanAttackVoice);

    /// <summary>The death clip; called by the enemy's health shortly after its death.</summary>
    public void Play_DeadSound() => Play(die_Clip);

    private AudioClip? Pick(AudioClip[]? clips)
    {
        if (clips is null || clips.Length == 0) return null;
        return clips[World.Random.Range(0, clips.Length)];
    }

    private void Play(AudioClip? clip)
    {
        if (!Live.Is(audioSource)) return;
        audioSource!.Clip = clip;
        audioSource.Play();
    }
}
