using Silverback.Platform;
using Silverback.Platform.Audio;

namespace Silverback;

/// <summary>The gorilla's hurt, death and attack sounds on its own audio source (attack sounds come from animation events).</summary>
public sealed class PlayerAudio : Component
{
    public AudioSource? audioSource;
    public AudioClip? hurtClip;
    public AudioClip? die_Clip;
    public AudioClip[] attack_Clips = Array.Empty<AudioClip>();
    public AttackInputs? attackInputRef;

    protected override void Awake() => audioSource = GetComponent<AudioSource>();

    protected override void Start() => attackInputRef = GetComponent<AttackInputs>();

    public void Play_HurtSound() => Play(hurtClip);

    public void Play_DeadSound() => Play(die_Clip);

    /// <summary>A clip drawn uniformly from <see cref="attack_Clips"/>.</summary>
    public void Play_AttackSound()
    {
        if (attack_Clips.Length == 0) return;
        Play(attack_Clips[World.Random.Range(0, attack_Clips.Length)]);
    }

    /// <summary>Plays the sword source with whatever clip it holds.</summary>
    public void PlayWordSound()
    {
        if (Live.Is(attackInputRef) && Live.Is(attackInputRef.sword_A_Source)) attackInputRef.sword_A_Source.Play();
    }

    /// <summary>Plays the kick source with whatever clip it holds.</summary>
    public void PlayKickSound()
    {
        if (Live.Is(attackInputRef) && Live.Is(attackInputRef.Kick_A_Source)) attackInputRef.Kick_A_Source.Play();
    }

    private void Play(AudioClip? clip)
    {
        if (!Live.Is(audioSource)) return;
        audioSource.Clip = clip;
        audioSource.Play();
    }
}
