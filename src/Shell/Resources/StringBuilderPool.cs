using System.Text;

namespace Shell.Resources;

/// <summary>Lends out empty string builders; starts with 32 so that text layout does not allocate early.</summary>
public static class StringBuilderPool
{
    #pragma warning disable IDE1006 // established names of this class's state
    private static readonly Pool<StringBuilder> stringBuilderPool = new(() => new StringBuilder(), null, sb => sb.Length = 0, 32);
    #pragma warning restore IDE1006

    public static StringBuilder Get() => stringBuilderPool.Get();

    public static void Release(StringBuilder toRelease) => stringBuilderPool.Put(toRelease);
}
