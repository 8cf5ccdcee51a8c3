namespace Silverback.Platform.Tweens;

/// <summary>
/// Advances the world's active tweens once per frame, at the start of the animation phase (after routines,
/// before agents and animators), and restarts or reverses tweens by id. Tweens join when their object becomes
/// active and leave when it is deactivated; one joining during the pass is first advanced next frame.
/// </summary>
public sealed class TweenSystem : WorldSystem
{
    private readonly List<TweenAnimation?> _tweens = new();
    private readonly ListPool<TweenAnimation> _scratch = new();
    private bool _stepping;
    private int _holes;

    public override int Order => -200;

    /// <summary>Tweens on active objects.</summary>
    public int Count => _tweens.Count - _holes;

    internal void Add(TweenAnimation tween)
    {
        if (tween.SystemSlot >= 0) return;
        tween.SystemSlot = _tweens.Count;
        _tweens.Add(tween);
    }

    internal void Remove(TweenAnimation tween)
    {
        int slot = tween.SystemSlot;
        if (slot < 0) return;
        tween.SystemSlot = -1;
        _tweens[slot] = null;
        _holes++;
        if (!_stepping) Compact();
    }

    protected internal override void Animate(float dt)
    {
        float unscaled = World.Time.UnscaledDeltaTime;
        _stepping = true;
        try
        {
            int count = _tweens.Count;
            for (int i = 0; i < count; i++)
            {
                TweenAnimation? t = _tweens[i];
                if (t is null) continue;
                try
                {
                    t.Step(dt, unscaled);
                }
                catch (Exception e)
                {
                    World.Log.Error($"tween \"{t.Id}\" on \"{t.Name}\" failed and stops: {e.Message}");
                    t.Pause();
                }
            }
        }
        finally
        {
            _stepping = false;
        }
        if (_holes > 0) Compact();
    }

    /// <summary>Restarts every active tween with this id from its beginning (delay included); returns how many.</summary>
    public int Restart(string id)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            TweenAnimation? t = _tweens[i];
            if (t is not null && t.Id == id)
            {
                t.Restart();
                n++;
            }
        }
        return n;
    }

    /// <summary>Plays every active tween with this id backwards; returns how many.</summary>
    public int PlayBackwards(string id)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            TweenAnimation? t = _tweens[i];
            if (t is not null && t.Id == id)
            {
                t.PlayBackwards();
                n++;
            }
        }
        return n;
    }

    /// <summary>Plays every active tween with this id forwards; returns how many.</summary>
    public int PlayForward(string id)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            TweenAnimation? t = _tweens[i];
            if (t is not null && t.Id == id)
            {
                t.PlayForward();
                n++;
            }
        }
        return n;
    }

    /// <summary>Restarts the tweens with this id on <paramref name="target"/> and its descendants (inactive ones too, which then wait for activation).</summary>
    public int Restart(GameObject target, string id)
    {
        int n = 0;
        List<TweenAnimation> found = _scratch.Rent();
        try
        {
            target.GetComponentsInChildren(found, includeInactive: true);
            foreach (TweenAnimation t in found)
            {
                if (t.Id != id) continue;
                t.Restart();
                n++;
            }
        }
        finally
        {
            _scratch.Return(found);
        }
        return n;
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            TweenAnimation? t = _tweens[r];
            if (t is null) continue;
            t.SystemSlot = w;
            _tweens[w++] = t;
        }
        _tweens.RemoveRange(w, _tweens.Count - w);
        _holes = 0;
    }
}
