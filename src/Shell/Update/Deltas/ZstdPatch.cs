using ZstdSharp.Unsafe;
using static ZstdSharp.Unsafe.Methods;

namespace Shell.Update.Deltas;

/// <summary>
/// Binary deltas in zstd's patch-from form: the old file is the reference prefix of a zstd frame
/// that holds the new file, so a patch is an ordinary frame that only decodes against its base.
/// The window covers the whole base and target, so matches reach anywhere in the old file.
/// Compiled into the shell (applying) and the development server (making and checking).
/// </summary>
internal static unsafe class ZstdPatch
{
    /// <summary>Largest window zstd allows on 64-bit builds; files above it (2 GiB) get no patch.</summary>
    public const int MaxWindowLog = 31;

    public static int WindowLogFor(long baseBytes, long targetBytes)
    {
        long span = Math.Max(1, Math.Max(baseBytes, targetBytes));
        int log = 10;
        while (log < MaxWindowLog && (1L << log) < span) log++;
        return Math.Max(log, 10);
    }

    /// <summary>The patch that turns <paramref name="old"/> into <paramref name="target"/>.</summary>
    public static byte[] Create(ReadOnlySpan<byte> old, ReadOnlySpan<byte> target, int level = 19)
    {
        var cctx = ZSTD_createCCtx();
        try
        {
            Check(ZSTD_CCtx_setParameter(cctx, ZSTD_cParameter.ZSTD_c_compressionLevel, level));
            Check(ZSTD_CCtx_setParameter(cctx, ZSTD_cParameter.ZSTD_c_windowLog, WindowLogFor(old.Length, target.Length)));
            Check(ZSTD_CCtx_setParameter(cctx, ZSTD_cParameter.ZSTD_c_enableLongDistanceMatching, 1));
            Check(ZSTD_CCtx_setParameter(cctx, ZSTD_cParameter.ZSTD_c_checksumFlag, 1));
            var output = new byte[(int)ZSTD_compressBound((nuint)target.Length)];
            fixed (byte* o = old)
            fixed (byte* t = target)
            fixed (byte* dst = output)
            {
                Check(ZSTD_CCtx_refPrefix(cctx, o, (nuint)old.Length));
                nuint n = Check(ZSTD_compress2(cctx, dst, (nuint)output.Length, t, (nuint)target.Length));
                return output.AsSpan(0, (int)n).ToArray();
            }
        }
        finally { ZSTD_freeCCtx(cctx); }
    }

    /// <summary>The new file from its base and the patch.</summary>
    /// <exception cref="InvalidDataException">The patch is damaged, not a patch, or does not fit the base.</exception>
    public static byte[] Apply(ReadOnlySpan<byte> old, ReadOnlySpan<byte> patch, long maxBytes)
    {
        var dctx = ZSTD_createDCtx();
        try
        {
            Check(ZSTD_DCtx_setParameter(dctx, ZSTD_dParameter.ZSTD_d_windowLogMax, MaxWindowLog));
            fixed (byte* o = old)
            fixed (byte* p = patch)
            {
                ulong size = ZSTD_getFrameContentSize(p, (nuint)patch.Length);
                if (size == unchecked((ulong)-1) || size == unchecked((ulong)-2) || size > (ulong)maxBytes)
                    throw new InvalidDataException("the patch does not state a target size within the expected one");
                var output = new byte[(int)size];
                fixed (byte* dst = output)
                {
                    Check(ZSTD_DCtx_refPrefix(dctx, o, (nuint)old.Length));
                    nuint n = Check(ZSTD_decompressDCtx(dctx, dst, (nuint)output.Length, p, (nuint)patch.Length));
                    if (n != (nuint)output.Length) throw new InvalidDataException("the patch produced fewer bytes than it states");
                }
                return output;
            }
        }
        finally { ZSTD_freeDCtx(dctx); }
    }

    private static nuint Check(nuint code)
    {
        if (ZSTD_isError(code)) throw new InvalidDataException("zstd: " + ZSTD_getErrorName(code));
        return code;
    }
}
