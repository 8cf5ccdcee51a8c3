using Silverback.Platform.Animation;

namespace Silverback.Platform.Cutscenes;

/// <summary>
/// Advances and evaluates every playing director once per frame, at the start of the animation phase (after the
/// navigation agents, before the animators), and puts the animation tracks' poses on their bodies after the
/// animators and before inverse kinematics. Directors advance by scaled frame time, so a time scale of 0 holds them.
/// </summary>
public sealed class CutsceneSystem : WorldSystem
{
    private readonly RegistrationList<PlayableDirector> _directors = new();

    public override int Order => -50;

    public int DirectorCount => _directors.Count;

    internal void Register(PlayableDirector director) => _directors.Add(director);

    internal void Unregister(PlayableDirector director) => _directors.Remove(director);

    protected internal override void Animate(float dt)
    {
        _directors.BeginWalk();
        try
        {
            for (int i = 0; i < _directors.Count; i++) _directors[i]?.Advance(dt);
        }
        finally
        {
            _directors.EndWalk();
        }
    }

    protected internal override void AfterAnimation(float dt)
    {
        _directors.BeginWalk();
        try
        {
            for (int i = 0; i < _directors.Count; i++) _directors[i]?.ApplyPoses();
        }
        finally
        {
            _directors.EndWalk();
        }
    }
}
