/*
 * Covers three separate player components, each in a fresh world: the blur that feeds a shader,
 * the rag doll that disables its animator, and the sounds played through an AudioSource. The last
 * two tests step one frame before reading the component, because its start-up work is what sets
 * the fields they check.
 */
using Silverback.Platform.Animation;
using Silverback.Platform.Audio;
using Silverback.Platform.Rendering;

namespace Silverback.Game.Tests.Player;

public class PlayerEffectsTests
{
    [Fact]
    public void The_radial_blur_hands_its_strength_and_samples_to_the_shader_and_skips_the_pass_at_zero()
    {
        using World world = GameWorld.Create();
        var blur = world.CreateObject("Main Camera").AddComponent<RadialBlur>();
        blur.blurMaterial = new Material(Color.White, Material.RadialBlurShader);
        Assert.Same(blur.blurMaterial, blur.EffectMaterial); // default 0.1
        blur.blurAMount = 0.3f;
        blur.samples = 9f;
        // The hook is called by hand, as no picture is drawn here; it copies both fields into the
        // material.
        blur.OnRenderImage();
        Assert.Equal(0.3f, blur.blurMaterial.GetFloat("_EffectAmount"));
        Assert.Equal(9f, blur.blurMaterial.GetFloat("_Samples"));
        blur.blurAMount = 0f;
        Assert.Null(blur.EffectMaterial);
    }

    [Fact]
    public void A_rag_doll_switches_its_animator_off_after_a_delay_of_one_to_four_seconds()
    {
        using World world = GameWorld.Create();
        GameObject body = world.CreateObject("Soldier");
        Animator animator = CombatFixture.AddAnimator(world, body);
        var ragDoll = body.AddComponent<RagDoll>();
        world.Frames(1);
        Assert.InRange(ragDoll.time, 1f, 4f);
        // At 60 frames a second a delay of 2.5 is 150 frames. This gives 148, and with the frame
        // already run the animator is still on at 149; four more pass the end.
        int framesBefore = (int)(ragDoll.time * 60f) - 2;
        world.Frames(framesBefore);
        Assert.True(animator.Enabled);
        world.Frames(4);
        Assert.False(animator.Enabled);
    }

    [Fact]
    public void Player_sounds_put_their_clip_on_the_source_and_attack_sounds_draw_from_the_list()
    {
        using World world = GameWorld.Create();
        GameObject gorilla = world.CreateObject("Gorilla");
        var source = gorilla.AddComponent<AudioSource>();
        // With this off, only Play_HurtSound can account for IsPlaying being true below.
        source.PlayOnAwake = false;
        var audio = gorilla.AddComponent<PlayerAudio>();
        world.Frames(1);
        Assert.Same(source, audio.audioSource);
        Assert.True(SoundLibrary.TryGet("Hurt", out AudioClip hurt));
        Assert.True(SoundLibrary.TryGet("Punch", out AudioClip punch));
        Assert.True(SoundLibrary.TryGet("Swoosh", out AudioClip swoosh));
        audio.hurtClip = hurt;
        audio.attack_Clips = new[] { punch, swoosh };

        audio.Play_HurtSound();
        Assert.Same(hurt, source.Clip);
        Assert.True(source.IsPlaying);

        var drawn = new HashSet<AudioClip>();
        // Forty draws from two clips make it very unlikely that either is missed.
        for (int i = 0; i < 40; i++)
        {
            audio.Play_AttackSound();
            drawn.Add(source.Clip!);
        }
        Assert.Equal(new HashSet<AudioClip> { punch, swoosh }, drawn);
    }
}
