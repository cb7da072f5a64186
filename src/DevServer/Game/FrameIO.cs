/*
 * Translates between a byte stream and messages: Read takes one frame off a stream and returns its
 * parsed content, Build turns an answer into a frame ready to send. A frame is a big-endian 32-bit
 * word, holding the body length plus flag values, followed by the body. Writing compresses first
 * and enciphers second, so reading deciphers first and inflates second. The uncompressed size in
 * front of a compressed body stays in clear on both sides. The key and threshold are set once and
 * only read afterwards, and no state carries over from one frame to the next.
 */
using System.Buffers.Binary;
using System.Text;
using ICSharpCode.SharpZipLib.Zip.Compression;

namespace DevServer.Game;

/// <summary>A message from a client: head, and for requests the function name and parameters.</summary>
public sealed record ClientFrame(int Index, int Opcode, string? Func, string? Params);

/// <summary>
/// The server's side of the frame format: reads client frames (16-bit counted texts) and writes
/// server frames (one 32-bit counted text), enciphered with the shared key, compressed when long.
/// </summary>
public sealed class FrameIO
{
    /// <summary>
    /// Both flags are added to the length and are far above MaxBodyLength, so a legal length can
    /// never be mistaken for a flag.
    /// </summary>
    public const int EncipheredFlag = 0x10000000;
    public const int CompressedFlag = 0x20000000;
    public const int MaxBodyLength = 10485760;

    private readonly byte[] _key;
    private readonly int _compressAbove;

    public FrameIO(string cipherKey, int compressAbove)
    {
        if (cipherKey.Length == 0) throw new ArgumentException("The cipher key is empty.", nameof(cipherKey));
        // One key byte per character; the cast keeps only the low 8 bits, which is the full value
        // for ASCII.
        _key = cipherKey.Select(c => (byte)c).ToArray();
        _compressAbove = compressAbove;
    }

    /// <summary>
    /// Works in place and is its own inverse, so the same call enciphers and deciphers. The key
    /// position starts at 0 on each call: with a 7-character key, byte 7 uses the first key byte
    /// again. Both sides must therefore start at the same byte of the body.
    /// </summary>
    public void Xor(Span<byte> data)
    {
        for (int i = 0; i < data.Length; i++) data[i] ^= _key[i % _key.Length];
    }

    /// <summary>Reads one client frame; null when the peer closed the connection between frames.</summary>
    /// <exception cref="InvalidDataException">A bad length word, a truncated frame or a malformed body.</exception>
    public ClientFrame? Read(Stream stream)
    {
        var word = new byte[4];
        if (!ReadExactly(stream, word, allowEnd: true)) return null;
        int b = BinaryPrimitives.ReadInt32BigEndian(word);
        // The larger flag has to be taken off first. For 0x30000014, subtracting 0x20000000 leaves
        // 0x10000014, which is enciphered, and then length 20. A negative word or one with higher
        // bits set ends up outside the range check below.
        bool compressed = b >= CompressedFlag;
        int n = compressed ? b - CompressedFlag : b;
        bool enciphered = n >= EncipheredFlag;
        int len = enciphered ? n - EncipheredFlag : n;
        // Eight bytes are the index and opcode, the smallest message. The check comes before the
        // allocation, so a bad word cannot ask for a huge buffer.
        if (len < 8 || len > MaxBodyLength) throw new InvalidDataException("illegal frame length " + len);
        var body = new byte[len];
        if (!ReadExactly(stream, body, allowEnd: false)) throw new InvalidDataException("truncated frame");
        // Skips the clear size word of a compressed body, so the cipher starts at byte 4 there and
        // at byte 0 otherwise.
        int dataStart = compressed ? 4 : 0;
        if (enciphered) Xor(body.AsSpan(dataStart));
        byte[] msg = body;
        if (compressed)
        {
            int size = BinaryPrimitives.ReadInt32BigEndian(body);
            if (size < 8 || size > MaxBodyLength) throw new InvalidDataException("illegal uncompressed size " + size);
            msg = new byte[size];
            var inflater = new Inflater(false);
            inflater.SetInput(body, 4, len - 4);
            // The buffer is exactly the announced size, so a stream that yields fewer bytes is
            // rejected.
            if (inflater.Inflate(msg) != size) throw new InvalidDataException("bad compressed body");
        }
        return ParseClientMessage(msg);
    }

    /// <summary>
    /// Needs at least 8 bytes, which Read has checked for both kinds of body. Exactly 8 means a
    /// message without a function; anything longer must hold both texts and end right after them.
    /// "counter" with "[]" takes 8 + 2 + 7 + 2 + 2 = 21 bytes.
    /// </summary>
    internal static ClientFrame ParseClientMessage(ReadOnlySpan<byte> msg)
    {
        int index = BinaryPrimitives.ReadInt32BigEndian(msg);
        int opcode = BinaryPrimitives.ReadInt32BigEndian(msg[4..]);
        if (msg.Length == 8) return new ClientFrame(index, opcode, null, null);
        int pos = 8;
        string func = ReadShortText(msg, ref pos);
        string ps = ReadShortText(msg, ref pos);
        if (pos != msg.Length) throw new InvalidDataException("bytes after the parameters");
        return new ClientFrame(index, opcode, func, ps);
    }

    /// <summary>
    /// Moves pos past the text so that the next call continues there. The count is in UTF-8 bytes,
    /// not characters, at most 65,535, and both bounds are checked before the slice.
    /// </summary>
    private static string ReadShortText(ReadOnlySpan<byte> msg, ref int pos)
    {
        if (pos + 2 > msg.Length) throw new InvalidDataException("text count runs past the body");
        int count = BinaryPrimitives.ReadUInt16BigEndian(msg[pos..]);
        pos += 2;
        if (pos + count > msg.Length) throw new InvalidDataException("text runs past the body");
        string s = Encoding.UTF8.GetString(msg.Slice(pos, count));
        pos += count;
        return s;
    }

    /// <summary>A server frame: index, opcode and an optional JSON text; compressed above the threshold.</summary>
    public byte[] Build(int index, int opcode, string? json)
    {
        int textLen = json is null ? 0 : Encoding.UTF8.GetByteCount(json);
        // Null json gives a bare 8-byte head, while an empty text still writes its 4-byte count of
        // 0. For "[1]" the message is 8 + 4 + 3 = 15 bytes.
        var msg = new byte[8 + (json is null ? 0 : 4 + textLen)];
        BinaryPrimitives.WriteInt32BigEndian(msg, index);
        BinaryPrimitives.WriteInt32BigEndian(msg.AsSpan(4), opcode);
        if (json is not null)
        {
            BinaryPrimitives.WriteInt32BigEndian(msg.AsSpan(8), textLen);
            Encoding.UTF8.GetBytes(json, msg.AsSpan(12));
        }
        // The threshold applies to the whole message, head included: at 1024, a text of 1012 bytes
        // still goes uncompressed and one of 1013 is compressed.
        if (msg.Length <= _compressAbove) return Wrap(msg, compressedSize: -1);
        var deflater = new Deflater(Deflater.DEFAULT_COMPRESSION, false);
        deflater.SetInput(msg);
        // Without Finish the deflater would wait for more input and IsFinished would never become
        // true in the loop below.
        deflater.Finish();
        using var packed = new MemoryStream();
        var chunk = new byte[8192];
        while (!deflater.IsFinished)
        {
            int n = deflater.Deflate(chunk);
            packed.Write(chunk, 0, n);
        }
        return Wrap(packed.ToArray(), compressedSize: msg.Length);
    }

    /// <summary>A frame whose enciphered body is the given bytes as they are (for faulty frames).</summary>
    public byte[] BuildRaw(byte[] body) => Wrap(body, -1);

    /// <summary>
    /// Any compressedSize below 0 means uncompressed. The length word counts the clear size word
    /// too: 300 packed bytes give length 304, word 0x30000130 and a frame of 308 bytes. The data is
    /// copied before it is enciphered, so the caller's array stays unchanged.
    /// </summary>
    private byte[] Wrap(byte[] data, int compressedSize)
    {
        bool compressed = compressedSize >= 0;
        int len = data.Length + (compressed ? 4 : 0);
        var frame = new byte[4 + len];
        int word = len + EncipheredFlag + (compressed ? CompressedFlag : 0);
        BinaryPrimitives.WriteInt32BigEndian(frame, word);
        int at = 4;
        if (compressed)
        {
            BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(4), compressedSize);
            at = 8;
        }
        data.CopyTo(frame, at);
        Xor(frame.AsSpan(at));
        return frame;
    }

    /// <summary>
    /// Loops because a network read may return fewer bytes than asked. The end of the stream gives
    /// false only before the first byte and only with allowEnd; a stream ending after 1 to 3 bytes
    /// of the length word throws.
    /// </summary>
    private static bool ReadExactly(Stream stream, byte[] buffer, bool allowEnd)
    {
        int got = 0;
        while (got < buffer.Length)
        {
            int n = stream.Read(buffer, got, buffer.Length - got);
            if (n == 0)
            {
                if (got == 0 && allowEnd) return false;
                throw new InvalidDataException("connection closed inside a frame");
            }
            got += n;
        }
        return true;
    }
}
