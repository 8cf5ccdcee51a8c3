namespace Silverback.Platform.Physics;

/// <summary>
/// Keeps the set of overlapping trigger pairs and reports each change once: exit for a pair that stopped
/// overlapping (or lost a collider to disabling or destruction), enter for a new pair. A pair counts when at
/// least one of its colliders is a trigger, at least one moves with a body, they belong to different bodies
/// and their layers collide. Each side's object hears about the other collider (and so does the object of the
/// body it is attached to, when that is another object).
/// </summary>
internal sealed class TriggerTracker
{
    private readonly PhysicsSystem _system;
    private List<TriggerPair> _previous = new(64);
    private List<TriggerPair> _current = new(64);
    private readonly List<TriggerEvent> _events = new(32);
    private readonly List<int> _candidates = new(32);
    private readonly ContactBuffer _scratch = new();
    private bool _dispatching;

    private readonly struct TriggerPair
    {
        public TriggerPair(Collider a, Collider b)
        {
            // The lower id is always A, so a pair has one key whichever side found it.
            if (a.Id > b.Id) (a, b) = (b, a);
            A = a;
            B = b;
            Key = ((ulong)(uint)a.Id << 32) | (uint)b.Id;
        }

        public readonly ulong Key;
        public readonly Collider A;
        public readonly Collider B;
    }

    /// <summary>A change to report; the bodies are taken when it is queued, as a removed collider loses its body.</summary>
    private readonly record struct TriggerEvent(Collider A, Rigidbody? BodyA, Collider B, Rigidbody? BodyB, bool Enter)
    {
        public TriggerEvent(Collider a, Collider b, bool enter) : this(a, a.Body, b, b.Body, enter) { }
    }

    private static readonly Comparison<TriggerPair> ByKey = static (x, y) => x.Key.CompareTo(y.Key);

    public TriggerTracker(PhysicsSystem system) => _system = system;

    /// <summary>Pairs currently overlapping (for tests and diagnostics).</summary>
    public int PairCount => _previous.Count;

    public void Step()
    {
        _current.Clear();
        CollectPairs();
        _current.Sort(ByKey);

        // Merge the two sorted lists: exits first, then enters, each in key order.
        int i = 0, j = 0;
        while (i < _previous.Count || j < _current.Count)
        {
            if (j >= _current.Count || (i < _previous.Count && _previous[i].Key < _current[j].Key))
            {
                _events.Add(new TriggerEvent(_previous[i].A, _previous[i].B, false));
                i++;
            }
            else if (i >= _previous.Count || _current[j].Key < _previous[i].Key)
            {
                j++;
            }
            else
            {
                i++;
                j++;
            }
        }
        i = 0;
        j = 0;
        while (j < _current.Count)
        {
            if (i < _previous.Count && _previous[i].Key < _current[j].Key)
            {
                i++;
            }
            else if (i < _previous.Count && _previous[i].Key == _current[j].Key)
            {
                i++;
                j++;
            }
            else
            {
                _events.Add(new TriggerEvent(_current[j].A, _current[j].B, true));
                j++;
            }
        }
        (_previous, _current) = (_current, _previous);
        Dispatch();
    }

    private void CollectPairs()
    {
        var visitor = new PhysicsSystem.CollectVisitor(_candidates);
        for (int ci = 0; ci < _system.ColliderCount; ci++)
        {
            Collider t = _system.ColliderAt(ci);
            if (!t.IsTrigger || !t.ShapeValid || t.Proxy < 0) continue;
            _candidates.Clear();
            Aabb box = t.Shape.Bounds;
            _system.StaticTree.Query(box, ref visitor);
            _system.DynamicTree.Query(box, ref visitor);
            for (int k = 0; k < _candidates.Count; k++)
            {
                Collider? o = _system.ColliderById(_candidates[k]);
                if (o is null || ReferenceEquals(o, t) || !o.ShapeValid) continue;
                if (o.IsTrigger && o.Id < t.Id) continue; // two triggers: found once, from the lower id
                if (o.Body is null && t.Body is null) continue;
                if (ReferenceEquals(o.Body, t.Body)) continue;
                if (!_system.LayerCollisions.CanCollide(t.GameObject.Layer, o.GameObject.Layer)) continue;
                if (!NarrowPhase.Overlap(t.Shape, o.Shape, _scratch)) continue;
                _current.Add(new TriggerPair(t, o));
            }
        }
    }

    /// <summary>
    /// A collider leaving physics ends its pairs, so no stale pair survives it. The exits are queued here and
    /// reported by <see cref="DispatchPending"/> once the collider is fully out, so a callback may re-enable it.
    /// </summary>
    public void ForgetPairsOf(Collider c)
    {
        for (int i = _previous.Count - 1; i >= 0; i--)
        {
            TriggerPair p = _previous[i];
            if (!ReferenceEquals(p.A, c) && !ReferenceEquals(p.B, c)) continue;
            _previous.RemoveAt(i);
            _events.Add(new TriggerEvent(p.A, p.B, false));
        }
    }

    public void DispatchPending()
    {
        if (!_dispatching && _events.Count > 0) Dispatch();
    }

    private void Dispatch()
    {
        if (_dispatching) return;
        _dispatching = true;
        try
        {
            // Callbacks may disable colliders, which appends their exits here; the loop picks them up.
            for (int i = 0; i < _events.Count; i++)
            {
                TriggerEvent e = _events[i];
                // The trigger side hears first; with two triggers, the lower id.
                if (e.A.IsTrigger || !e.B.IsTrigger)
                {
                    Deliver(e.A, e.BodyA, e.B, e.Enter);
                    Deliver(e.B, e.BodyB, e.A, e.Enter);
                }
                else
                {
                    Deliver(e.B, e.BodyB, e.A, e.Enter);
                    Deliver(e.A, e.BodyA, e.B, e.Enter);
                }
            }
        }
        finally
        {
            _events.Clear();
            _dispatching = false;
        }
    }

    private static void Deliver(Collider self, Rigidbody? body, Collider other, bool enter)
    {
        if (!self.IsAlive) return;
        GameObject go = self.GameObject;
        if (go.IsAlive)
        {
            if (enter) go.SendTriggerEnter(other);
            else go.SendTriggerExit(other);
        }
        if (body is not null && body.IsAlive && !ReferenceEquals(body.GameObject, go) && body.GameObject.IsAlive)
        {
            if (enter) body.GameObject.SendTriggerEnter(other);
            else body.GameObject.SendTriggerExit(other);
        }
    }
}
