/*
 * Times Codec.Encrypt and Buffer.MemoryCopy over the same 65,536 bytes, after Setup has set the
 * key and filled the source.
 */
using BenchmarkDotNet.Attributes;
using Shell.Net;

namespace Benchmarks.Net;

/// <summary>The frame cipher over 64 KB in place, against a plain memory copy of the same bytes.</summary>
[MemoryDiagnoser]
public class CipherBenchmark
{
    private const int Size = 64 * 1024;
    private byte[] _data = null!;
    private byte[] _target = null!;

    [GlobalSetup]
    public void Setup()
    {
        Shell.Base.ShellSettings.Set(NetworkConfig.CipherKeySetting, "Vx7q2Lm");
        _data = new byte[Size];
        _target = new byte[Size];
        new Random(1).NextBytes(_data);
        // Keeps the first use of the cipher out of the measurements.
        Codec.Encrypt(_data, 0, 16);
    }

    [Benchmark(Baseline = true)]
    public unsafe void MemoryCopy()
    {
        fixed (byte* s = _data)
        fixed (byte* d = _target)
            Buffer.MemoryCopy(s, d, Size, Size);
    }

    /// <summary>
    /// Each call enciphers the previous call's output, since nothing restores _data.
    /// </summary>
    [Benchmark]
    public void Encrypt() => Codec.Encrypt(_data, 0, Size);
}
