using Silverback.Platform;
using Silverback.Platform.Audio;

namespace Silverback;

/// <summary>
/// The level's music: a calm theme while the player explores and a fight theme while any enemy chases or strikes.
/// Both themes loop from the start, the unheard one at silence, so a change of mood crossfades over
/// <see cref="Crossfade"/> seconds and comes back to the same bar instead of restarting. Enemies are looked up every
/// <see cref="CheckInterval"/> seconds into a reused list (no garbage per frame).
/// </summary>
public sealed class LevelMusic : Component
{
    public AudioSource? Calm;

    public AudioSource? Fight;

    public float Volume = 0.5f;

    public float Crossfade = 1.5f;

    public float CheckInterval = 0.5f;

    /// <summary>The run's persistent menu music, held paused while this level's music plays and resumed after.</summary>
    public string MenuMusicName = "MenuMusic";

    private readonly List<EnemyController> _enemies = new(32);
    private float _checkIn;
    private float _mix;
    private AudioSource? _heldMenuMusic;

    /// <summary>Whether an enemy was chasing or attacking at the last look.</summary>
    public bool InFight { get; private set; }

    /// <summary>0 = only the calm theme is heard, 1 = only the fight theme.</summary>
    public float FightMix => _mix;

    protected override void Start()
    {
        // The splash keeps a copy of the menu music prefab alive, named as copies are.
        if (!string.IsNullOrEmpty(MenuMusicName)
            && (World.Find(MenuMusicName) ?? World.Find(MenuMusicName + "(Clone)"))?.GetComponent<AudioSource>() is { IsPlaying: true } menu)
        {
            menu.Pause();
            _heldMenuMusic = menu;
        }

        Begin(Calm);
        Begin(Fight);
        Apply();
    }

    protected override void Update()
    {
        _checkIn -= Time.UnscaledDeltaTime;
        if (_checkIn <= 0f)
        {
            _checkIn = Math.Max(Ambient.Finite(CheckInterval, 0.5f), 0.05f);
            InFight = AnyEnemyEngaged();
        }

        float crossfade = Ambient.Finite(Crossfade, 0f);
        float step = crossfade <= 0f ? 1f : Time.UnscaledDeltaTime / crossfade;
        _mix = InFight ? Math.Min(_mix + step, 1f) : Math.Max(_mix - step, 0f);
        Apply();
    }

    protected override void OnDestroy()
    {
        if (Live.OrNull(_heldMenuMusic) is { } menu)
        {
            menu.UnPause();
        }

        _heldMenuMusic = null;
    }

    private bool AnyEnemyEngaged()
    {
        World.FindObjectsOfType(_enemies);
        for (int i = 0; i < _enemies.Count; i++)
        {
            if (_enemies[i].enemy_State is EnemyState.CHASE or EnemyState.ATTACK)
            {
                return true;
            }
        }

        return false;
    }

    private void Apply()
    {
        float volume = Math.Clamp(Ambient.Finite(Volume, 0f), 0f, 1f);
        // Equal-power crossfade: the sum of the two themes' power stays level through the change.
        float angle = _mix * (MathF.PI / 2f);
        if (Calm is { } calm && Live.Is(calm)) calm.Volume = volume * MathF.Cos(angle);
        if (Fight is { } fight && Live.Is(fight)) fight.Volume = volume * MathF.Sin(angle);
    }

    private static void Begin(AudioSource? source)
    {
        if (source is null || !Live.Is(source))
        {
            return;
        }

        source.Loop = true;
        source.Music = true;
        if (!source.IsPlaying)
        {
            source.Play();
        }
    }
}
