using System.Reflection;

namespace Silverback.Platform.Animation;

/// <summary>Calls an animation event's operation on the components of the animator's object. Receivers
/// are looked up once per event (a public method of that name taking the event's argument type, or no
/// argument) and kept as delegates; an event without a receiver warns once.</summary>
internal sealed class AnimationEventDispatcher
{
    private readonly Animator _animator;
    private readonly Dictionary<AnimationEvent, Receiver[]> _receivers = new(ReferenceEqualityComparer.Instance);

    public AnimationEventDispatcher(Animator animator) => _animator = animator;

    /// <summary>
    /// Looks up the receivers of every event of the controller's clips now, while the character is being set up,
    /// so the first time a clip plays its events cost nothing. Events without a receiver are left to
    /// <see cref="Dispatch"/>, which warns about them when they actually fire.
    /// </summary>
    public void Prepare(AnimatorController controller)
    {
        foreach (AnimationClip[] leaves in controller.StateLeaves)
        {
            foreach (AnimationClip clip in leaves)
            {
                foreach (AnimationEvent e in clip.Events)
                {
                    if (_receivers.ContainsKey(e)) continue;
                    Receiver[] found = Resolve(e, warn: false);
                    if (found.Length > 0) _receivers[e] = found;
                }
            }
        }
    }

    public void Dispatch(AnimationEvent e)
    {
        if (!_receivers.TryGetValue(e, out Receiver[]? receivers))
        {
            receivers = Resolve(e, warn: true);
            _receivers[e] = receivers;
        }

        for (int i = 0; i < receivers.Length; i++)
        {
            Receiver r = receivers[i];
            if (!r.Owner.IsAlive)
            {
                continue;
            }

            try
            {
                switch (r.Call)
                {
                    case Action a:
                        a();
                        break;
                    case Action<string> s:
                        s(e.StringArgument);
                        break;
                    case Action<int> n:
                        n(e.IntArgument);
                        break;
                    case Action<float> f:
                        f(e.FloatArgument);
                        break;
                }
            }
            catch (Exception ex)
            {
                _animator.World.Faults.Report(r.Owner, "animation event " + e.Function, ex, $"Animation event {e.Function} of clip \"{e.ClipName}\" failed on {r.Owner}");
            }
        }
    }

    private Receiver[] Resolve(AnimationEvent e, bool warn)
    {
        var components = new List<Component>();
        _animator.GameObject.GetComponents(components);
        var found = new List<Receiver>();
        foreach (Component c in components)
        {
            Delegate? call = Bind(c, e);
            if (call is not null)
            {
                found.Add(new Receiver(c, call));
            }
        }

        if (found.Count == 0 && warn)
        {
            if (_animator.FirstWarning(Animator.WarningKind.Event, e.Function))
            {
                _animator.Log.Warning($"Animation event {e.Function} of clip \"{e.ClipName}\" has no receiver on \"{_animator.Name}\".");
            }
        }

        return found.ToArray();
    }

    private static Delegate? Bind(Component target, AnimationEvent e)
    {
        Type? argType = e.ArgumentKind switch
        {
            AnimationEventArgumentKind.String => typeof(string),
            AnimationEventArgumentKind.Int => typeof(int),
            AnimationEventArgumentKind.Float => typeof(float),
            _ => null,
        };
        MethodInfo? withArg = null;
        MethodInfo? without = null;
        foreach (MethodInfo m in target.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != e.Function || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition)
            {
                continue;
            }

            ParameterInfo[] ps = m.GetParameters();
            if (ps.Length == 0)
            {
                without = m;
            }
            else if (ps.Length == 1 && argType is not null && ps[0].ParameterType == argType)
            {
                withArg = m;
            }
        }

        if (withArg is not null)
        {
            Type delegateType = argType == typeof(string) ? typeof(Action<string>)
                : argType == typeof(int) ? typeof(Action<int>) : typeof(Action<float>);
            return withArg.CreateDelegate(delegateType, target);
        }

        return without?.CreateDelegate(typeof(Action), target);
    }

    private readonly record struct Receiver(Component Owner, Delegate Call);
}
