using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Silverback.Platform;

/// <summary>
/// One entry of a scene event list as scene data configures it: a target, one of its public operations and an
/// optional constant argument. The operation is compiled to an open delegate once per method, so a call costs
/// no reflection.
/// </summary>
public sealed class PersistentCall
{
    private static readonly ConcurrentDictionary<MethodInfo, Action<object, object?>> Invokers = new();

    private readonly Action<object, object?> _invoker;

    private PersistentCall(EngineObject target, MethodInfo method, object? argument, Action<object, object?> invoker)
    {
        Target = target;
        Method = method;
        Argument = argument;
        _invoker = invoker;
    }

    public EngineObject Target { get; }
    public MethodInfo Method { get; }
    public object? Argument { get; }

    /// <summary>
    /// Binds a call. The method must be a public instance method of the target's type with no parameter or one
    /// parameter of the argument's type; it may return a value, which is ignored.
    /// </summary>
    public static PersistentCall Create(EngineObject target, MethodInfo method, object? argument)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(method);
        if (method.IsStatic || !method.IsPublic)
            throw new ArgumentException($"{method.Name} is not a public instance operation", nameof(method));
        if (!method.DeclaringType!.IsInstanceOfType(target))
            throw new ArgumentException($"{method.Name} is not an operation of {target.GetType().Name}", nameof(method));
        ParameterInfo[] ps = method.GetParameters();
        if (ps.Length > 1)
            throw new ArgumentException($"{method.Name} takes {ps.Length} arguments; scene events pass at most one", nameof(method));
        if (ps.Length == 1 && argument is not null && !ps[0].ParameterType.IsInstanceOfType(argument))
            throw new ArgumentException($"{method.Name} takes a {ps[0].ParameterType.Name}, not a {argument.GetType().Name}", nameof(argument));
        if (ps.Length == 1 && argument is null && ps[0].ParameterType.IsValueType)
            throw new ArgumentException($"{method.Name} needs a {ps[0].ParameterType.Name} argument", nameof(argument));
        return new PersistentCall(target, method, argument, Invokers.GetOrAdd(method, Compile));
    }

    /// <summary>The same call on another target (used when objects are copied and references remapped).</summary>
    public PersistentCall WithTarget(EngineObject target) => new(target, Method, Argument, _invoker);

    /// <summary>Calls the operation; a destroyed target is skipped.</summary>
    public void Invoke()
    {
        if (!Live.Is(Target)) return;
        _invoker(Target, Argument);
    }

    private static Action<object, object?> Compile(MethodInfo method)
    {
        ParameterExpression target = Expression.Parameter(typeof(object), "target");
        ParameterExpression arg = Expression.Parameter(typeof(object), "arg");
        Expression instance = Expression.Convert(target, method.DeclaringType!);
        ParameterInfo[] ps = method.GetParameters();
        Expression call = ps.Length == 0
            ? Expression.Call(instance, method)
            : Expression.Call(instance, method, Expression.Convert(arg, ps[0].ParameterType));
        return Expression.Lambda<Action<object, object?>>(call, target, arg).Compile();
    }

    public override string ToString() => $"{Target}.{Method.Name}({Argument})";
}
