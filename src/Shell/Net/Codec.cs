using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Shell.Net;

/// <summary>
/// The repeating-key XOR cipher of the game connection. Only the low byte of each key character
/// takes part; the key index restarts at 0 at the first enciphered byte of every frame. The key
/// is a build setting shared with the server.
/// </summary>
public static class Codec
{
    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal char[]? _defaultKey;
        internal KeyStream? _defaultStream;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    /// <summary>The key from the setting <see cref="NetworkConfig.CipherKeySetting"/>, loaded once.</summary>
    internal static char[] DefaultKey => S._defaultKey ??= LoadKey();

    /// <summary>The default key prepared for the vectorised XOR; the frame reader also takes its head masks from it.</summary>
    internal static KeyStream DefaultStream => S._defaultStream ??= new KeyStream(DefaultKey);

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

    /// <summary>Deciphers bytes of a received frame in place with the default key.</summary>
    internal static void DecryptInPlace(byte[] buf, int offset, int len)
    {
        if (len <= 0) return;
        var span = buf.AsSpan(offset, len);
        DefaultStream.Apply(span, span);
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

    /// <summary>
    /// The key repeated to one key length plus a vector, so the key bytes for a vector starting
    /// at any key index are one unaligned load: the XOR runs a vector at a time for any length.
    /// </summary>
    internal sealed class KeyStream
    {
        private readonly byte[] _key;
        private readonly byte[] _stream;

        public KeyStream(char[] key)
        {
            if (key.Length == 0) throw new ArgumentException("the cipher key is empty", nameof(key));
            _key = new byte[key.Length];
            for (int i = 0; i < key.Length; i++) _key[i] = (byte)key[i];
            _stream = new byte[key.Length + Vector256<byte>.Count];
            for (int i = 0; i < _stream.Length; i++) _stream[i] = _key[i % _key.Length];
            HeadMask = BinaryPrimitives.ReadInt64BigEndian(_stream);
            CountMask = BinaryPrimitives.ReadInt32BigEndian(_stream.AsSpan(8));
        }

        /// <summary>The key bytes over a message's index and opcode, read as one big-endian word.</summary>
        public long HeadMask { get; }

        /// <summary>The key bytes over the byte count of a server message's text (body bytes 8 to 11).</summary>
        public int CountMask { get; }

        public int KeyLength => _key.Length;

        /// <summary>XORs <paramref name="src"/> into <paramref name="dst"/>; its first byte meets key byte <paramref name="keyIndex"/> (0 ..).</summary>
        public void Apply(ReadOnlySpan<byte> src, Span<byte> dst, int keyIndex = 0)
        {
            if (dst.Length < src.Length) throw new ArgumentException("the output is shorter than the input", nameof(dst));
            int n = _key.Length;
            int len = src.Length;
            int i = 0;
            int off = keyIndex % n;
            ref byte s = ref MemoryMarshal.GetReference(src);
            ref byte d = ref MemoryMarshal.GetReference(dst);
            ref byte k = ref MemoryMarshal.GetArrayDataReference(_stream);
            if (Vector256.IsHardwareAccelerated)
            {
                int step = Vector256<byte>.Count % n;
                for (; i <= len - Vector256<byte>.Count; i += Vector256<byte>.Count)
                {
                    (Vector256.LoadUnsafe(ref s, (nuint)i) ^ Vector256.LoadUnsafe(ref k, (nuint)off)).StoreUnsafe(ref d, (nuint)i);
                    off += step;
                    if (off >= n) off -= n;
                }
            }
            if (Vector128.IsHardwareAccelerated)
            {
                int step = Vector128<byte>.Count % n;
                for (; i <= len - Vector128<byte>.Count; i += Vector128<byte>.Count)
                {
                    (Vector128.LoadUnsafe(ref s, (nuint)i) ^ Vector128.LoadUnsafe(ref k, (nuint)off)).StoreUnsafe(ref d, (nuint)i);
                    off += step;
                    if (off >= n) off -= n;
                }
            }
            // The short tails of small frames: a word at a time before single bytes.
            if (i <= len - sizeof(ulong))
            {
                Unsafe.WriteUnaligned(ref Unsafe.Add(ref d, i),
                    Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref s, i)) ^ Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref k, off)));
                i += sizeof(ulong);
                off = (off + sizeof(ulong)) % n;
            }
            if (i <= len - sizeof(uint))
            {
                Unsafe.WriteUnaligned(ref Unsafe.Add(ref d, i),
                    Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref s, i)) ^ Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref k, off)));
                i += sizeof(uint);
                off = (off + sizeof(uint)) % n;
            }
            for (; i < len; i++)
            {
                Unsafe.Add(ref d, i) = (byte)(Unsafe.Add(ref s, i) ^ Unsafe.Add(ref k, off));
                if (++off == n) off = 0;
            }
        }
    }
}
