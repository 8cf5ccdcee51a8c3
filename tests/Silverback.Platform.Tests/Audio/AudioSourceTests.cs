/*
 * Drives audio sources in a test world and checks their playback state, the commands queued for
 * the device and the computed mix. Source builds an object with a half-second clip; stepping the
 * world moves its playback time on, so clip ends are expressed as frame counts. Commands collect
 * in the world's AudioSystem until ClearPendingEvents, so a test that wants only later commands
 * clears the queue first. Mix answers at once from the current positions and volumes, without a
 * step.
 */
using System.Numerics;
using Silverback.Platform.Audio;

namespace Silverback.Platform.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// 500 samples at 1000 per second last 0.5 seconds. The samples are silent because only timing
    /// and state are checked here.
    /// </summary>
    private static readonly AudioClip HalfSecond = new("half", new float[500], 1000);

    /// <summary>
    /// The source is not playing when returned, but it starts by itself at the first world step
    /// unless something changes that.
    /// </summary>
    private static AudioSource Source(World world, Vector3 position = default)
    {
        GameObject go = world.CreateObject("Source");
        go.Transform.Position = position;
        AudioSource s = go.AddComponent<AudioSource>();
        s.Clip = HalfSecond;
        return s;
    }

    [Fact]
    public void APlayedClipStopsAtItsEndUnlessItLoops()
    {
        using World world = TestWorld.Create();
        AudioSource once = Source(world);
        AudioSource loop = Source(world);
        loop.Loop = true;
        once.Play();
        loop.Play();
        // The two counts bracket the end of the clip: it is still running after 24 frames and over
        // after 32, by which time the loop has wrapped to near its start.
        world.StepFrames(24);
        Assert.True(once.IsPlaying);
        world.StepFrames(8);
        Assert.False(once.IsPlaying);
        Assert.True(loop.IsPlaying);
        Assert.InRange(loop.PlaybackTime, 0f, 0.1f);
    }

    [Fact]
    public void PlayOnAwakeStartsAtTheFirstFrameAndRequestsAreQueuedForTheDevice()
    {
        using World world = TestWorld.Create();
        AudioSystem audio = world.GetSystem<AudioSystem>();
        AudioSource s = Source(world);
        Assert.False(s.IsPlaying);
        world.Step(TestWorld.Frame);
        Assert.True(s.IsPlaying);
        s.PlayOneShot(HalfSecond, 0.5f);
        s.Stop();
        VoiceEvent[] events = audio.PendingEvents.ToArray();
        // The first Start comes from the automatic start, the second from the one-shot, and the
        // queue keeps the order of the calls.
        Assert.Equal([VoiceCommand.Start, VoiceCommand.Start, VoiceCommand.Stop], events.Select(e => e.Command).ToArray());
        Assert.True(events[1].OneShot);
        Assert.Equal(0.5f, events[1].Volume);
        audio.ClearPendingEvents();
        Assert.Equal(0, audio.PendingEvents.Length);
        Assert.True(s.IsSounding, "the one-shot still sounds after the main clip stopped");
    }

    [Fact]
    public void TheGlobalPauseHoldsEverySourceExceptThoseThatIgnoreIt()
    {
        using World world = TestWorld.Create();
        AudioSource game = Source(world);
        AudioSource menu = Source(world);
        menu.IgnoreListenerPause = true;
        game.Play();
        menu.Play();
        // Drops the two Start commands, so the check below sees only what the pause itself queues.
        world.GetSystem<AudioSystem>().ClearPendingEvents();

        AudioListener.Pause = true;
        Assert.True(world.GetSystem<AudioSystem>().Paused);
        Assert.Equal([VoiceCommand.Pause], world.GetSystem<AudioSystem>().PendingEvents.ToArray().Select(e => e.Command).ToArray());
        // 60 frames outlast the clip, so the menu source runs out while the paused one stays at
        // exactly 0.
        world.StepFrames(60);
        Assert.True(game.IsPlaying);
        Assert.Equal(0f, game.PlaybackTime);
        Assert.False(menu.IsPlaying);

        // The flag is set on the type, not on a listener object, so it is put back here. The held
        // clip then still needs its whole length, which 31 frames cover.
        AudioListener.Pause = false;
        world.StepFrames(31);
        Assert.False(game.IsPlaying);
    }

    [Fact]
    public void PauseAndUnPauseKeepThePlace()
    {
        using World world = TestWorld.Create();
        AudioSource s = Source(world);
        s.Play();
        world.StepFrames(12);
        s.Pause();
        float at = s.PlaybackTime;
        world.StepFrames(12);
        // Exact equality is right here, since a paused source's time is not advanced at all.
        Assert.Equal(at, s.PlaybackTime);
        s.UnPause();
        Assert.True(s.IsPlaying);
        world.StepFrames(6);
        Assert.True(s.PlaybackTime > at);
    }

    [Fact]
    public void PositionalSoundsFadeWithDistanceAndPanToTheirSide()
    {
        using World world = TestWorld.Create();
        AudioSystem audio = world.GetSystem<AudioSystem>();
        world.CreateObject("Ears").AddComponent<AudioListener>();
        // Its spatial blend is left alone, so being 100 units away changes neither its gain nor
        // its pan.
        AudioSource flat = Source(world, new Vector3(100f, 0f, 0f));
        AudioSource near = Source(world, new Vector3(0.5f, 0f, 0f));
        AudioSource right = Source(world, new Vector3(10f, 0f, 0f));
        AudioSource far = Source(world, new Vector3(-600f, 0f, 0f));
        near.SpatialBlend = right.SpatialBlend = far.SpatialBlend = 1f;
        flat.Volume = 0.8f;

        Assert.Equal((0.8f, 0f), audio.Mix(flat));
        Assert.Equal(1f, audio.Mix(near).Gain);
        // At distance 10 the gain is 0.1, as one over the distance gives. At 0.5 it is held at 1
        // instead of rising to 2, and at 600 it is 0.
        Assert.Equal(0.1f, audio.Mix(right).Gain, 4);
        Assert.Equal(1f, audio.Mix(right).Pan, 4);
        Assert.Equal(0f, audio.Mix(far).Gain);

        audio.MasterVolume = 0.5f;
        Assert.Equal(0.4f, audio.Mix(flat).Gain, 4);
        // A NaN master volume is ignored and the old 0.5 stays, whereas a NaN source volume,
        // further down, makes that source silent.
        audio.MasterVolume = float.NaN;
        Assert.Equal(0.5f, audio.MasterVolume);
        flat.Mute = true;
        Assert.Equal(0f, audio.Mix(flat).Gain);
        flat.Mute = false;
        flat.Volume = float.NaN;
        Assert.Equal(0f, audio.Mix(flat).Gain);
    }

    [Fact]
    public void PlayingWithoutAClipWarnsAndDoesNothing()
    {
        using World world = TestWorld.Create();
        using LogCapture log = world.Log.Capture();
        AudioSource s = Source(world);
        // Source assigns a clip, so it has to be taken away again to reach the warning.
        s.Clip = null;
        s.Play();
        s.PlayOneShot(null);
        Assert.False(s.IsPlaying);
        Assert.True(log.Contains("AudioSource on \"Source\": Play with no clip", LogLevel.Warning));
    }
}
