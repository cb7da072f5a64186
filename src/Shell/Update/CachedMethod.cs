using System.Linq.Expressions;
using System.Reflection;

namespace Shell.Update;

/// <summary>
/// A method handle of the code loaders, made once per instance and method: a delegate bound to the
/// instance for methods without parameters (as cheap as an interface call), and a call delegate
/// compiled on first need for other instances and for arguments. No reflective invoke happens per call.
/// </summary>
public sealed class CachedMethod
{
    private readonly object _target;
    private readonly Action? _bound;
    private Action<object, object?[]?>? _call;
    private readonly int _parameterCount;

    internal CachedMethod(MethodInfo method, object target)
    {
        Method = method;
        _target = target;
        _parameterCount = method.GetParameters().Length;
        if (_parameterCount == 0 && method.ReturnType == typeof(void)) _bound = (Action)method.CreateDelegate(typeof(Action), target);
    }

    public MethodInfo Method { get; }

    /// <summary>Calls the method on the instance; missing arguments are an error, a failure of the method reaches the caller unchanged.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public void Call(object instance, object?[]? args)
    {
        var bound = _bound;
        if (bound is not null && ReferenceEquals(instance, _target)) bound();
        else CallSlow(instance, args);
    }

    /// <summary>Another instance, or a method with parameters: through the compiled call delegate.</summary>
    private void CallSlow(object instance, object?[]? args)
    {
        if (_parameterCount == 0) args = null;
        else if (args is null || args.Length != _parameterCount)
            throw new TargetParameterCountException($"{Method.DeclaringType?.FullName}.{Method.Name} takes {_parameterCount} arguments, not {args?.Length ?? 0}.");
        (_call ??= Compile(Method))(instance, args);
    }

    private static Action<object, object?[]?> Compile(MethodInfo method)
    {
        var instance = Expression.Parameter(typeof(object), "instance");
        var args = Expression.Parameter(typeof(object?[]), "args");
        var parameters = method.GetParameters();
        var callArgs = new Expression[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
            callArgs[i] = Expression.Convert(Expression.ArrayIndex(args, Expression.Constant(i)), parameters[i].ParameterType);
        Expression body = Expression.Call(Expression.Convert(instance, method.DeclaringType!), method, callArgs);
        return Expression.Lambda<Action<object, object?[]?>>(body, instance, args).Compile();
    }
}
