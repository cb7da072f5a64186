namespace Shell.Resources;

/// <summary>Builds pools with a growth rule.</summary>
public class PoolFactory
{
    /// <summary>How a pool grows when <see cref="Pool{T}.Get"/> finds it empty.</summary>
    public enum PoolExpandRule
    {
        /// <summary>Makes the pool's initial size again.</summary>
        InitSize = 0,
        /// <summary>Makes as many as the pool has made so far.</summary>
        Double = 1,
        /// <summary>Makes one.</summary>
        One = 2,
    }

    /// <exception cref="ArgumentException">"createFunc must not be null!" when <paramref name="creatFunc"/> is missing.</exception>
    public static Pool<T> Create<T>(Func<T> creatFunc, Action<T>? onGet, Action<T>? onPut, int initSize)
    {
        if (creatFunc is null) throw new ArgumentException("createFunc must not be null!");
        return new Pool<T>(creatFunc, onGet, onPut, initSize) { ExpandRule = PoolExpandRule.InitSize };
    }
}
