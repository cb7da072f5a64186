using System.Linq.Expressions;
using System.Reflection;

namespace Shell.Update;

/// <summary>
/// A method handle of the code loaders: the method and a call delegate compiled once, so that the
/// per-frame calls into the game module cost a delegate call instead of a reflective invoke.
/// </summary>
public sealed class CachedMethod
{
    private readonly Action<object, object?[]?> _call;

    internal CachedMethod(MethodInfo method)
    {
        Method = method;
        _call = Compile(method);
    }

    public MethodInfo Method { get; }

    /// <summary>Calls the method on the instance; missing arguments are an error, a failure of the method reaches the caller unchanged.</summary>
    public void Call(object instance, object?[]? args)
    {
        int wanted = Method.GetParameters().Length;
        if (wanted != 0 && (args is null || args.Length != wanted))
            throw new TargetParameterCountException($"{Method.DeclaringType?.FullName}.{Method.Name} takes {wanted} arguments, not {args?.Length ?? 0}.");
        _call(instance, args);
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
