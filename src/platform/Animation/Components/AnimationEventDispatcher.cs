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

    public void Dispatch(AnimationEvent e)
    {
        if (!_receivers.TryGetValue(e, out Receiver[]? receivers))
        {
            receivers = Resolve(e);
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

    private Receiver[] Resolve(AnimationEvent e)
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

        if (found.Count == 0)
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
