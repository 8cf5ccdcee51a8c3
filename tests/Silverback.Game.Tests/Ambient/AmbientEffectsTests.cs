/*
 * Builds small worlds in code, steps them frame by frame and checks the ambient effects: wind,
 * waves, swaying crowns, rain, fog, ambience loops and level music. A test sets component fields,
 * calls Frames and then reads the result back from the object the effect drives, such as a
 * material, a transform or an audio source. Frames are a sixtieth of a second, so the frame counts
 * are chosen against the periods and fade times set in the same test. The Wind helper supplies the
 * wind that several effects share, and most of those tests set its gustiness to zero to get exact
 * numbers.
 */
using System.Numerics;
using Silverback.Platform.Audio;
using Silverback.Platform.Rendering;
using Silverback.Testing;

namespace Silverback.Game.Tests.Ambient;

public class AmbientEffectsTests
{
    /// <summary>
    /// Direction is in degrees: 90 gives a heading along +X and 0 one along +Z, which the expected
    /// positions in the rain test rely on.
    /// </summary>
    private static Wind Wind(World world, float strength = 0.5f, float direction = 90f)
    {
        Wind wind = world.CreateObject("Wind").AddComponent<Wind>();
        wind.Strength = strength;
        wind.Direction = direction;
        return wind;
    }

    [Fact]
    public void Gusts_stay_between_the_steady_strength_and_its_gust_share_and_bad_data_falls_back()
    {
        using World world = GameWorld.Create();
        Wind wind = Wind(world, strength: 0.4f);
        wind.Gustiness = 0.5f;
        float low = float.MaxValue, high = 0f;
        // Sixty seconds in steps of 0.1 gives about 600 samples, enough for the lowest and highest
        // values to come near their limits.
        for (float t = 0f; t < 60f; t += 0.1f)
        {
            float s = wind.Sample(t);
            low = Math.Min(low, s);
            high = Math.Max(high, s);
        }

        // Gusts only add to the steady strength: the floor is 0.4 and the ceiling 0.4 * (1 + 0.5)
        // = 0.6. The inner bounds, 0.45 and 0.52, make sure the wind really varies.
        Assert.InRange(low, 0.4f, 0.45f);
        Assert.InRange(high, 0.52f, 0.6f);
        Assert.Equal(new Vector3(1f, 0f, 0f), wind.Heading, new Vector3Comparer(1e-5f));

        // A NaN strength and a zero period must yield exactly 0, because a NaN from Sample would
        // spread into whatever the wind moves.
        wind.Strength = float.NaN;
        wind.GustPeriod = 0f;
        Assert.Equal(0f, wind.Sample(3f));
    }

    [Fact]
    public void Two_pools_sharing_a_material_swell_on_their_own_and_the_wind_raises_the_waves()
    {
        using World world = GameWorld.Create();
        var shared = new Material(Color.White, Material.WaterShader);
        // The authored 0.08 differs from the pools' own Height of 0.1, so a write to the shared
        // material would show up in the check below.
        shared.SetFloat(WaterWaves.WaveHeightProperty, 0.08f);
        Wind wind = Wind(world, strength: 0f);
        wind.Gustiness = 0f;
        WaterWaves Pool(string name, float phase)
        {
            GameObject go = world.CreateObject(name);
            go.AddComponent<MeshRenderer>().Material = shared;
            WaterWaves w = go.AddComponent<WaterWaves>();
            w.Height = 0.1f;
            w.Swell = 0.5f;
            w.SwellPeriod = 4f;
            w.Phase = phase;
            w.Wind = wind;
            return w;
        }

        // Phases of 0 and pi put the two pools half a cycle apart.
        WaterWaves a = Pool("Pond A", 0f), b = Pool("Pond B", MathF.PI);
        world.Frames(30); // half a second in: the swells are apart
        // The materials are read after the frames have run, since by then each renderer must hold
        // a material of its own instead of the shared one.
        Material ma = a.GetComponent<MeshRenderer>()!.Material!, mb = b.GetComponent<MeshRenderer>()!.Material!;
        Assert.NotSame(shared, ma);
        Assert.NotSame(ma, mb);
        Assert.Equal(0.08f, shared.GetFloat(WaterWaves.WaveHeightProperty)); // the file's material is left alone
        Assert.Equal(a.CurrentHeight, ma.GetFloat(WaterWaves.WaveHeightProperty));
        Assert.NotEqual(ma.GetFloat(WaterWaves.WaveHeightProperty), mb.GetFloat(WaterWaves.WaveHeightProperty), 3);

        float calmLow = float.MaxValue, calmHigh = 0f;
        // 240 frames are four seconds, one whole SwellPeriod, so pool A passes both its lowest and
        // its highest point.
        for (int i = 0; i < 240; i++)
        {
            world.Frames(1);
            calmLow = Math.Min(calmLow, a.CurrentHeight);
            calmHigh = Math.Max(calmHigh, a.CurrentHeight);
        }

        // Height 0.1 with a swell of 0.5 moves between 0.1 * 0.5 = 0.05 and 0.1 * 1.5 = 0.15.
        Assert.InRange(calmLow, 0.05f, 0.055f);
        Assert.InRange(calmHigh, 0.145f, 0.15f);

        wind.Strength = 1f;
        world.Frames(240);
        // Measured from the lowest calm height, so the check holds wherever in its swell the pool
        // happens to be.
        Assert.True(a.CurrentHeight > calmLow + a.WindHeight * 0.99f, $"{a.CurrentHeight} in a wind of 1");
    }

    /// <summary>
    /// The cases are a tree facing along the wind, one turned a quarter across it, and one where
    /// neither angle is a multiple of the other.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 0f)]
    [InlineData(200f, 45f)]
    public void A_crown_leans_downwind_whichever_way_its_tree_is_turned(float treeYaw, float windDirection)
    {
        using World world = GameWorld.Create();
        Wind wind = Wind(world, strength: 1f, direction: windDirection);
        wind.Gustiness = 0f;
        GameObject tree = world.CreateObject("Tree");
        tree.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(treeYaw * MathF.PI / 180f, 0f, 0f);
        GameObject crown = world.CreateObject("Crown");
        // As a child, the crown inherits the tree's yaw, so the sway has to bring the wind's
        // heading into the tree's frame. Without that, a tree turned by 90 degrees would lean its
        // crown sideways.
        crown.Transform.SetParent(tree.Transform);
        WindSway sway = crown.AddComponent<WindSway>();
        sway.Wind = wind;
        sway.MaxAngle = 10f;

        for (int i = 0; i < 120; i++)
        {
            world.Frames(1);
            Vector3 up = crown.Transform.Up;
            // Both vectors have length one, so their dot product is the sine of the lean towards
            // the wind: 0.174 means about 10 degrees. The clamp matters because rounding just past
            // 1 would make Asin return NaN.
            float lean = MathF.Asin(Math.Clamp(Vector3.Dot(up, wind.Heading), -1f, 1f)) * 180f / MathF.PI;
            Assert.InRange(lean, 1.9f, 10.1f); // always downwind, never past the largest bend
            // CurrentAngle is the whole bend and lean only its downwind part, so the two agree
            // only if the crown doesn't also tip sideways.
            Assert.Equal(sway.CurrentAngle, lean, 1);
        }

        GameObject.Destroy(wind.GameObject);
        // One frame passes before the pose is recorded, so that the loss of the wind has taken
        // effect.
        world.Frames(1);
        Quaternion held = crown.Transform.LocalRotation;
        world.Frames(30);
        Assert.Equal(held, crown.Transform.LocalRotation); // a crown whose wind is gone stays where it was
    }

    [Fact]
    public void Rain_rides_above_the_camera_upwind_and_stops_falling_at_zero_intensity()
    {
        using World world = GameWorld.Create();
        GameObject cam = world.CreateObject("Main Camera");
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(10f, 2f, -4f);
        Wind wind = Wind(world, strength: 0.5f, direction: 0f);
        wind.Gustiness = 0f;
        GameObject rain = world.CreateObject("Rain");
        ParticleSystem drops = rain.AddComponent<ParticleSystem>();
        Weather weather = rain.AddComponent<Weather>();
        weather.Offset = new Vector3(0f, 9f, 0f);
        weather.Wind = wind;
        weather.WindDrift = 4f;
        weather.Rate = 500f;

        world.Frames(2);
        // The camera's position plus the offset, moved upwind by drift times strength: y is 2 + 9
        // = 11 and z is -4 - 4 * 0.5 = -6.
        Assert.Equal(new Vector3(10f, 11f, -6f), rain.Transform.Position, new Vector3Comparer(1e-4f));
        Assert.Equal(500f, drops.EmissionRate);

        cam.Transform.Position = new Vector3(-30f, 5f, 12f);
        weather.Intensity = 0f;
        // A single frame after a long camera jump has to be enough, so the rain may not ease
        // towards its place. It must also keep following at zero intensity, when only the emission
        // stops.
        world.Frames(1);
        Assert.Equal(new Vector3(-30f, 14f, 10f), rain.Transform.Position, new Vector3Comparer(1e-4f));
        Assert.Equal(0f, drops.EmissionRate);
    }

    [Fact]
    public void Mist_drifts_around_its_authored_density_and_settles_back_when_switched_off()
    {
        using World world = GameWorld.Create();
        RenderEnvironment sky = world.CreateObject("Sky").AddComponent<RenderEnvironment>();
        // Set before FogDrift is added, so this is the authored density the drift works around and
        // later restores.
        sky.FogDensity = 0.02f;
        FogDrift drift = sky.GameObject.AddComponent<FogDrift>();
        drift.Amount = 0.4f;
        drift.Period = 2f;
        float low = float.MaxValue, high = 0f;
        for (int i = 0; i < 240; i++)
        {
            world.Frames(1);
            low = Math.Min(low, sky.FogDensity);
            high = Math.Max(high, sky.FogDensity);
        }

        // An amount of 0.4 around 0.02 gives 0.012 to 0.028, and 240 frames cover two full periods
        // of two seconds.
        Assert.InRange(low, 0.012f, 0.015f);
        Assert.InRange(high, 0.025f, 0.028f);
        drift.Enabled = false;
        // No frame runs in between, so switching the component off must itself restore the
        // density, and to exactly the authored value.
        Assert.Equal(0.02f, sky.FogDensity);
    }

    [Fact]
    public void An_ambience_loop_fades_in_from_silence_and_follows_the_wind()
    {
        using World world = GameWorld.Create();
        Wind wind = Wind(world, strength: 0f);
        wind.Gustiness = 0f;
        GameObject bed = world.CreateObject("Wind Ambience");
        AudioSource source = bed.AddComponent<AudioSource>();
        source.Clip = new AudioClip("hush", new float[2205]);
        // With automatic play off, the sound can only have been started by the AmbienceLoop.
        source.PlayOnAwake = false;
        AmbienceLoop loop = bed.AddComponent<AmbienceLoop>();
        loop.Volume = 0.6f;
        loop.FadeIn = 1f;
        loop.Wind = wind;
        loop.StillShare = 0.5f;

        world.Frames(1);
        Assert.True(source.IsPlaying);
        Assert.True(source.Loop);
        Assert.InRange(source.Volume, 0f, 0.02f);
        world.Frames(30);
        // In still air the target is 0.6 * 0.5 = 0.3. After 31 frames of a one-second fade the
        // volume is about 0.3 * 31 / 60 = 0.155.
        Assert.InRange(source.Volume, 0.13f, 0.17f); // halfway in, at the still-air share
        world.Frames(60);
        Assert.Equal(0.3f, source.Volume, 3);
        wind.Strength = 1f;
        world.Frames(1);
        // Once the fade is over, a wind of 1 lifts the volume to its full 0.6 on the very next
        // frame.
        Assert.Equal(0.6f, source.Volume, 3);
    }

    [Fact]
    public void The_fight_theme_crossfades_in_while_an_enemy_chases_and_out_when_it_gives_up()
    {
        using World world = GameWorld.Create();
        // As the splash does it: a copy of the menu music prefab, kept across scenes.
        GameObject menuPrefab = world.CreateAsset("MenuMusic");
        AudioSource prefabSource = menuPrefab.AddComponent<AudioSource>();
        prefabSource.Clip = new AudioClip("menu", new float[22050]);
        prefabSource.Loop = true;
        GameObject menuCopy = GameObject.Instantiate(menuPrefab);
        GameObject.DontDestroyOnLoad(menuCopy);
        AudioSource menu = menuCopy.GetComponent<AudioSource>()!;
        GameObject music = world.CreateObject("Music");
        AudioSource calm = music.AddComponent<AudioSource>(), fight = music.AddComponent<AudioSource>();
        calm.Clip = fight.Clip = new AudioClip("bar", new float[22050]);
        calm.PlayOnAwake = fight.PlayOnAwake = false;
        LevelMusic level = music.AddComponent<LevelMusic>();
        level.Calm = calm;
        level.Fight = fight;
        level.Volume = 0.5f;
        level.Crossfade = 1f;
        level.CheckInterval = 0.25f;
        EnemyController enemy = world.CreateObject("Soldier").AddComponent<EnemyController>();
        world.Frames(2);
        enemy.Enabled = false; // its own machine would walk it back to patrolling without a player
        // Both themes run from the start with the fight theme at zero volume, so the crossfade
        // only has to change volumes.
        Assert.True(calm.IsPlaying && fight.IsPlaying && calm.Music && fight.Music && calm.Loop);
        Assert.False(menu.IsPlaying); // the menu's music waits while the level plays its own
        Assert.Equal(0.5f, calm.Volume, 3);
        Assert.Equal(0f, fight.Volume, 3);

        // The enemy is disabled, so the state set here stays put, and the music must read it from
        // a disabled component.
        enemy.enemy_State = EnemyState.CHASE;
        // 45 frames are 0.75 s. The chase may go unnoticed for up to one CheckInterval of 0.25 s,
        // which leaves the one-second crossfade somewhere between half and three quarters done.
        world.Frames(45);
        Assert.True(level.InFight);
        Assert.InRange(level.FightMix, 0.2f, 0.8f);
        // Equal power through the change: the two themes together are as loud as one.
        Assert.Equal(0.25f, calm.Volume * calm.Volume + fight.Volume * fight.Volume, 3);
        world.Frames(60);
        Assert.Equal(0.5f, fight.Volume, 3);

        enemy.enemy_State = EnemyState.PATROL;
        // 100 frames are about 1.67 s, more than the 0.25 s check and the one-second fade back
        // need together.
        world.Frames(100);
        Assert.False(level.InFight);
        Assert.Equal(0.5f, calm.Volume, 3);

        GameObject.Destroy(music);
        world.Frames(1);
        Assert.True(menu.IsPlaying); // back to the menu, its music carries on
    }

    [Fact]
    public void A_stormy_scene_of_effects_runs_its_frames_without_allocating()
    {
        using World world = GameWorld.Create();
        world.CreateObject("Main Camera").AddComponent<Camera>();
        Wind wind = Wind(world);
        RenderEnvironment sky = world.CreateObject("Sky").AddComponent<RenderEnvironment>();
        sky.GameObject.AddComponent<FogDrift>();
        GameObject pond = world.CreateObject("Pond");
        pond.AddComponent<MeshRenderer>().Material = new Material(Color.White, Material.WaterShader);
        pond.AddComponent<WaterWaves>().Wind = wind;
        for (int i = 0; i < 20; i++)
        {
            world.CreateObject("Crown " + i).AddComponent<WindSway>().Wind = wind;
        }

        GameObject rain = world.CreateObject("Rain");
        rain.AddComponent<ParticleSystem>().MaxParticles = 200;
        rain.AddComponent<Weather>().Wind = wind;
        GameObject music = world.CreateObject("Music");
        AudioSource calm = music.AddComponent<AudioSource>(), fight = music.AddComponent<AudioSource>();
        LevelMusic level = music.AddComponent<LevelMusic>();
        level.Calm = calm;
        level.Fight = fight;
        world.CreateObject("Soldier").AddComponent<EnemyController>();
        AudioSource bed = music.AddComponent<AudioSource>();
        // The object already carries the two music sources, so the loop is told which source is
        // its own.
        music.AddComponent<AmbienceLoop>().Source = bed;

        // The warm-up must stay ahead of the measurement, or one-time growth of pools and lists
        // would count as allocation per frame.
        world.Frames(300); // particle pool full, lists grown
        long bytes = AllocationMeter.Quietest(() => world.Frames(120));
        Assert.Equal(0, bytes);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Closeness within a tolerance gives no usable hash, so a constant keeps the rule that
        /// equal values have equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
