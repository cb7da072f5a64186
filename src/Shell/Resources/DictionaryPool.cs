/*
 * Keeps one static pool per pair of key and value types, from which callers borrow with Get and
 * return with Release.
 */
namespace Shell.Resources;

/// <summary>Lends out cleared dictionaries of one key and value type.</summary>
public static class DictionaryPool<TKey, TValue> where TKey : notnull
{
    #pragma warning disable IDE1006 // established names of this class's state
    private static readonly Pool<Dictionary<TKey, TValue>> dicPool =
        new(() => new Dictionary<TKey, TValue>(), null, d => d.Clear(), 1);
    #pragma warning restore IDE1006

    public static Dictionary<TKey, TValue> Get() => dicPool.Get();

    /// <summary>
    /// Clears the dictionary here, not in Get, so copy out needed entries first.
    /// </summary>
    public static void Release(Dictionary<TKey, TValue> toRelease) => dicPool.Put(toRelease);
}
