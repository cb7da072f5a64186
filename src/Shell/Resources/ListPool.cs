namespace Shell.Resources;

/// <summary>Lends out cleared lists of one element type.</summary>
public static class ListPool<T>
{
    #pragma warning disable IDE1006 // established names of this class's state
    private static readonly Pool<List<T>> listPool = new(() => new List<T>(), null, l => l.Clear(), 1);
    #pragma warning restore IDE1006

    public static List<T> Get() => listPool.Get();

    public static void Release(List<T> toRelease) => listPool.Put(toRelease);

    /// <summary>Lends a list to <paramref name="work"/>; it is given back only when the work returns normally.</summary>
    public static void Using(Action<List<T>> work)
    {
        var list = Get();
        work(list);
        Release(list);
    }
}
