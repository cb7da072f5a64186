using ICSharpCode.SharpZipLib.Zip.Compression;

namespace Shell.Net;

/// <summary>zlib-format (RFC 1950) inflate and deflate of frame bodies. Each thread has its own inflater and deflater.</summary>
public static class CompressTool
{
    [ThreadStatic] private static Inflater? _inflater;
    [ThreadStatic] private static Deflater? _deflater;

    /// <summary>Inflates data[offset .. offset+len) into outputBuff, at most outputLen bytes; the count written, or -1 on a bad stream.</summary>
    public static int Uncompress(byte[] data, int offset, int len, byte[] outputBuff, int outputLen)
    {
        var inflater = _inflater ??= new Inflater(false);
        inflater.Reset();
        try
        {
            inflater.SetInput(data, offset, len);
            int total = 0;
            while (total < outputLen && !inflater.IsFinished)
            {
                int n = inflater.Inflate(outputBuff, total, outputLen - total);
                if (n == 0)
                {
                    if (inflater.IsNeedingInput || inflater.IsNeedingDictionary) return -1;
                    break;
                }
                total += n;
            }
            // More output than room, or a stream that did not end inside the data, is a bad frame.
            if (!inflater.IsFinished) return total < outputLen ? -1 : total + (HasMoreOutput(inflater) ? 1 : 0);
            return total;
        }
        catch (ICSharpCode.SharpZipLib.SharpZipBaseException)
        {
            return -1;
        }
    }

    private static bool HasMoreOutput(Inflater inflater)
    {
        var probe = new byte[1];
        try { return inflater.Inflate(probe, 0, 1) > 0; }
        catch (ICSharpCode.SharpZipLib.SharpZipBaseException) { return true; }
    }

    /// <summary>Deflates the input into the output as one complete zlib stream; the byte count written, or -1 when it does not fit.</summary>
    public static int Compress(byte[] inputData, int offset, int len, byte[] ouputBuff, int outputOffset, int outputLen)
    {
        var deflater = _deflater ??= new Deflater(Deflater.DEFAULT_COMPRESSION, false);
        deflater.Reset();
        deflater.SetInput(inputData, offset, len);
        deflater.Finish();
        int total = 0;
        while (!deflater.IsFinished)
        {
            if (total >= outputLen) return -1;
            total += deflater.Deflate(ouputBuff, outputOffset + total, outputLen - total);
        }
        return total;
    }
}
