using System.Numerics;
using Shell.App;

namespace Shell.Net;

/// <summary>
/// The repeating-key XOR cipher of the game connection. Only the low byte of each key character
/// takes part; the key index restarts at 0 at the first enciphered byte of every frame. The key
/// is a build setting shared with the server.
/// </summary>
public static class Codec
{
    private static char[]? _defaultKey;
    private static KeyStream? _defaultStream;

    static Codec() => EngineRuntime.OnReset(() => { _defaultKey = null; _defaultStream = null; });

    /// <summary>The key from the setting <see cref="NetworkConfig.CipherKeySetting"/>, loaded once.</summary>
    internal static char[] DefaultKey => _defaultKey ??= LoadKey();

    private static KeyStream DefaultStream => _defaultStream ??= new KeyStream(DefaultKey);

    /// <summary>Enciphers <paramref name="len"/> bytes of <paramref name="buf"/> in place from <paramref name="offset"/>.</summary>
    public static void Encrypt(byte[] buf, int offset, int len)
    {
        if (len <= 0) return;
        DefaultStream.Apply(buf.AsSpan(offset, len), buf.AsSpan(offset, len));
    }

    /// <summary>Deciphers bytes [startPos, startPos + dataLen) of data into the same range of output (which may be data itself).</summary>
    public static void Decrypt(ref char[] key, ref byte[] data, int startPos, int dataLen, byte[] output)
    {
        if (dataLen <= 0) return;
        var stream = ReferenceEquals(key, DefaultKey) ? DefaultStream : new KeyStream(key);
        stream.Apply(data.AsSpan(startPos, dataLen), output.AsSpan(startPos, dataLen));
    }

    /// <summary>The default key; both arguments are ignored.</summary>
    public static char[] GetKey(string version, string uidkey) => DefaultKey;

    public static char[] GetVornKey() => DefaultKey;

    private static char[] LoadKey()
    {
        var text = ShellSettings.TryGet(NetworkConfig.CipherKeySetting);
        if (string.IsNullOrEmpty(text))
            throw new InvalidOperationException($"The cipher key setting '{NetworkConfig.CipherKeySetting}' is missing or empty.");
        return text.ToCharArray();
    }

    /// <summary>The key repeated over a whole number of vectors, so the XOR runs a vector at a time.</summary>
    private sealed class KeyStream
    {
        private readonly byte[] _key;
        private readonly byte[] _stream;

        public KeyStream(char[] key)
        {
            if (key.Length == 0) throw new ArgumentException("the cipher key is empty", nameof(key));
            _key = new byte[key.Length];
            for (int i = 0; i < key.Length; i++) _key[i] = (byte)key[i];
            // key.Length vectors hold a whole number of key periods.
            _stream = new byte[key.Length * Vector<byte>.Count];
            for (int i = 0; i < _stream.Length; i++) _stream[i] = _key[i % _key.Length];
        }

        public void Apply(ReadOnlySpan<byte> src, Span<byte> dst)
        {
            int i = 0;
            int block = _stream.Length;
            if (Vector.IsHardwareAccelerated)
            {
                int width = Vector<byte>.Count;
                ReadOnlySpan<byte> ks = _stream;
                for (; i + block <= src.Length; i += block)
                    for (int v = 0; v < block; v += width)
                        (new Vector<byte>(src.Slice(i + v)) ^ new Vector<byte>(ks.Slice(v))).CopyTo(dst.Slice(i + v));
            }
            // i is a multiple of the key length here, so the key index restarts at 0.
            for (int k = 0; i < src.Length; i++)
            {
                dst[i] = (byte)(src[i] ^ _key[k]);
                if (++k == _key.Length) k = 0;
            }
        }
    }
}
