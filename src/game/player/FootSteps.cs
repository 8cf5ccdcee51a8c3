using Silverback.Platform;
using Silverback.Platform.Audio;

namespace Silverback;

/// <summary>Step, breathing and head-shake sounds that animation events ask for, played over whatever else sounds.</summary>
public sealed class FootSteps : Component
{
    public AudioClip[] clips = [];
    public AudioClip? breathClip;
    public AudioClip? headShakeClip;
    public AudioSource? audioSource;

    protected override void Awake() => audioSource = GetComponent<AudioSource>();

    public void Step() => PlayOnce(GetRandomClip());

    public void Breath() => PlayOnce(breathClip);

    public void HeadShake() => PlayOnce(headShakeClip);

    /// <summary>A clip drawn uniformly from <see cref="clips"/>; none when the list is empty.</summary>
    public AudioClip? GetRandomClip()
    {
        AudioClip[] pool = clips;
        return pool is { Length: > 0 } ? pool[World.Random.Range(0, pool.Length)] : null;
    }

    private void PlayOnce(AudioClip? clip)
    {
        if (clip is null || !Live.Is(audioSource)) return;
        audioSource.PlayOneShot(clip);
    }
}
