namespace Silverback.Platform.Audio;

/// <summary>The ears of the world, usually on the camera: positional sounds are heard from here.</summary>
public sealed class AudioListener : Component
{
    /// <summary>The global pause of every source (the same as the audio system's).</summary>
    public static bool Pause
    {
        get => World.Current?.GetSystem<AudioSystem>().Paused ?? false;
        set
        {
            if (World.Current is { } world)
            {
                world.GetSystem<AudioSystem>().Paused = value;
            }
        }
    }

    protected internal override void OnEnable() => World.GetSystem<AudioSystem>().Listener = this;

    protected internal override void OnDisable()
    {
        AudioSystem audio = World.GetSystem<AudioSystem>();
        if (ReferenceEquals(audio.Listener, this))
        {
            audio.Listener = null;
        }
    }
}
