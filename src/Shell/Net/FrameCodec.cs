using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Text;

namespace Shell.Net;

/// <summary>
/// The frame format of the game connection: a big-endian length word (bits 0-27 the body length,
/// bit 28 enciphered, bit 29 compressed), the uncompressed size when compressed, then the body
/// (index, opcode, optional payload text).
/// </summary>
public static class FrameCodec
{
    public const int EncipheredFlag = 0x10000000;
    public const int CompressedFlag = 0x20000000;

    /// <summary>Splits a length word into body length and flags; a length outside 0 .. <see cref="ZxSocket.MaxMsgSize"/> is rejected.</summary>
    public static int DecodeLengthWord(int b, out bool compressed, out bool enciphered)
    {
        compressed = b >= CompressedFlag;
        int n = compressed ? b - CompressedFlag : b;
        enciphered = n >= EncipheredFlag;
        int len = enciphered ? n - EncipheredFlag : n;
        if (len > ZxSocket.MaxMsgSize || len < 0)
            throw new ZxException(ZxException.TriggerType.Receive, "illegal packageLen: " + len);
        return len;
    }

    /// <summary>
    /// Parses every complete frame of <paramref name="recv"/> into <paramref name="output"/> as plain
    /// messages with their texts decoded; an incomplete frame stays unread. A parse failure is a
    /// receive failure; the read position then stands after the failed frame. Returns false when
    /// <paramref name="stop"/> turned true.
    /// </summary>
    public static bool ExtractFrames(ByteArray recv, ByteArray inflate, List<NetMessage> output, Func<bool>? stop = null) =>
        Extract(recv, inflate, output, null, new StopCallback(stop));

    /// <summary>
    /// The socket's form: the messages are lent from <paramref name="pool"/>, in arrival order, and
    /// an uncompressed frame's text stays in <paramref name="recv"/> (deciphered in place) until it is read,
    /// so the pool takes them back before the buffer changes.
    /// </summary>
    internal static bool ExtractFrames<TStop>(ByteArray recv, ByteArray inflate, NetMessagePool pool, TStop stop) where TStop : struct, IReadStop =>
        Extract(recv, inflate, null, pool, stop);

    /// <summary>Asked after every frame whether reading must stop (the socket is closing); a struct, so the check is inlined.</summary>
    internal interface IReadStop
    {
        bool ShouldStop();
    }

    private readonly struct StopCallback(Func<bool>? stop) : IReadStop
    {
        public bool ShouldStop() => stop is not null && stop();
    }

    private static bool Extract<TStop>(ByteArray recv, ByteArray inflate, List<NetMessage>? output, NetMessagePool? pool, TStop stop) where TStop : struct, IReadStop
    {
        try
        {
            return ExtractAll(recv, inflate, output, pool, stop);
        }
        catch (Exception e) when (e is not ZxException)
        {
            throw new ZxException(ZxException.TriggerType.Receive, e.Message + "\n" + e.StackTrace, e);
        }
    }

    // Called once per receive with a loop over many frames: compiled optimised at once rather than
    // left to the loop-replacement code of the first tier. No exception handling in here; the read
    // position is stored before anything that can fail.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool ExtractAll<TStop>(ByteArray recv, ByteArray inflate, List<NetMessage>? output, NetMessagePool? pool, TStop stop) where TStop : struct, IReadStop
    {
        byte[] buf = recv.GetBuf();
        int pos = recv.GetPos();
        int len = recv.GetLen();
        Codec.KeyStream? keys = null;
        long headMask = 0;
        int countMask = 0;
        pool?.Begin(buf);
        while (len - pos >= 4)
        {
            if (pool is not null)
            {
                int after = LendRun(buf, pos, len, keys, pool, stop);
                if (after < 0)
                {
                    recv.SetCheckedPos(~after);
                    return false;
                }
                pos = after;
                if (len - pos < 4) break;
            }
            // One frame the run left: compressed, the first enciphered one, a full pool, an incomplete or a bad frame.
            int word = BinaryPrimitives.ReadInt32BigEndian(buf.AsSpan(pos));
            int bodyLen = word & 0x0FFFFFFF;
            // Negative words, higher bits and lengths over the limit: rejected with the checked decoder's message.
            if ((uint)word >= 0x40000000 || bodyLen > ZxSocket.MaxMsgSize)
                RejectLengthWord(recv, pos + 4, word);
            if (len - pos - 4 < bodyLen) break;
            int start = pos + 4;
            // Whatever the parse does, reading goes on after this body.
            pos = start + bodyLen;
            recv.SetCheckedPos(pos);
            bool enciphered = (word & EncipheredFlag) != 0;
            if (word >= CompressedFlag)
            {
                recv.SetPos(start);
                var inflated = ParseMsg(recv, bodyLen, true, enciphered, inflate, pool);
                output?.Add(inflated);
            }
            else
            {
                if (enciphered && keys is null)
                {
                    keys = Codec.DefaultStream;
                    headMask = keys.HeadMask;
                    countMask = keys.CountMask;
                }
                var (head, textLen) = ReadHead(buf.AsSpan(start, bodyLen), enciphered ? headMask : 0, enciphered ? countMask : 0);
                int keyIndex = enciphered ? 12 : -1;
                if (pool is not null) pool.Rent().Lend((int)(head >> 32), (int)head, start + 12, textLen, keyIndex, pool.Batch);
                else output!.Add(Plain(buf, start + 12, textLen, (int)(head >> 32), (int)head, enciphered ? keys : null));
            }
            if (stop.ShouldStop()) return false;
        }
        recv.SetCheckedPos(pos);
        return true;
    }

    /// <summary>
    /// Lends the run of uncompressed frames from <paramref name="pos"/> on, deciphering each text in
    /// place as it goes (every answer's text is read, and its bytes are at hand now). Returns the position after the last frame lent, or its
    /// complement (negative) when the socket closes after it. Stops before any frame it leaves to
    /// the general loop: compressed, enciphered while the key is not at hand, over the limit,
    /// incomplete, malformed, or when the pool is full.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int LendRun<TStop>(byte[] buf, int pos, int len, Codec.KeyStream? keys, NetMessagePool pool, TStop stop) where TStop : struct, IReadStop
    {
        long headMask = keys?.HeadMask ?? 0;
        int countMask = keys?.CountMask ?? 0;
        while (len - pos >= 4)
        {
            int word = BinaryPrimitives.ReadInt32BigEndian(buf.AsSpan(pos));
            if ((uint)word >= CompressedFlag) break;
            bool enciphered = (word & EncipheredFlag) != 0;
            if (enciphered && keys is null) break;
            int bodyLen = word & 0x0FFFFFFF;
            if (bodyLen < 8 || bodyLen > ZxSocket.MaxMsgSize || len - pos - 4 < bodyLen) break;
            int start = pos + 4;
            var m = buf.AsSpan(start, bodyLen);
            long head = BinaryPrimitives.ReadInt64BigEndian(m) ^ (enciphered ? headMask : 0);
            int textLen = -1;
            if (bodyLen > 8)
            {
                if (bodyLen < 12) break;
                textLen = BinaryPrimitives.ReadInt32BigEndian(m.Slice(8)) ^ (enciphered ? countMask : 0);
                if ((uint)textLen > (uint)(bodyLen - 12)) break;
            }
            if (!pool.TryLend((int)(head >> 32), (int)head, start + 12, textLen, -1)) break;
            // Every answer's text is read: deciphered now, while its bytes are at hand.
            if (enciphered && textLen > 0) keys!.Apply(m.Slice(12, textLen), m.Slice(12, textLen), 12);
            pos = start + bodyLen;
            if (stop.ShouldStop()) return ~pos;
        }
        return pos;
    }

    /// <summary>Parses one body of <paramref name="len"/> bytes at the read position; the position ends after the body whatever happens.</summary>
    public static NetMessage ParseMsg(ByteArray recv, int len, bool compressed, bool enciphered, ByteArray inflate) =>
        ParseMsg(recv, len, compressed, enciphered, inflate, pool: null);

    private static NetMessage ParseMsg(ByteArray recv, int len, bool compressed, bool enciphered, ByteArray inflate, NetMessagePool? pool)
    {
        int start = recv.GetPos();
        int end = start + len;
        try
        {
            byte[] buf = recv.GetBuf();
            int dataStart = start;
            int dataLen = len;
            if (compressed)
            {
                if (len < 4) throw new InvalidDataException("compressed frame without its size word");
                int size = recv.ReadInt();
                dataStart += 4;
                dataLen -= 4;
                // The declared size decides an allocation: hold it to the body limit.
                if (size < 0 || size > ZxSocket.MaxMsgSize) throw new InvalidDataException("illegal uncompressed size: " + size);
                if (enciphered) Codec.DecryptInPlace(buf, dataStart, dataLen);
                inflate.Clear();
                inflate.AutoExpand(false, size);
                int count = CompressTool.Uncompress(buf, dataStart, dataLen, inflate.GetBuf(), size);
                if (count < 0) throw new InvalidDataException("failed to uncompress net msg!");
                if (count != size)
                    throw new InvalidDataException(string.Format("[recvThread][ERROR]: uncompress len[{0}] should equal the sourceLen[{1}]", count, size));
                inflate.SetLen(size);
                buf = inflate.GetBuf();
                dataStart = 0;
                dataLen = size;
                enciphered = false;
            }
            var keys = enciphered ? Codec.DefaultStream : null;
            var (head, textLen) = ReadHead(buf.AsSpan(dataStart, dataLen), keys?.HeadMask ?? 0, keys?.CountMask ?? 0);
            int index = (int)(head >> 32);
            int opcode = (int)head;
            // A lent message gets its text now: the inflate buffer serves the next compressed frame too.
            var plain = Plain(buf, dataStart + 12, textLen, index, opcode, keys);
            if (pool is null) return plain;
            var lent = pool.Rent();
            lent.Lend(index, opcode, plain.JsonString);
            return lent;
        }
        finally
        {
            recv.SetPos(end);
        }
    }

    /// <summary>
    /// The head (index in the high half, opcode in the low half) and, when the message is longer
    /// than its head, the byte count of its UTF-8 text (-1 when none), with the key bytes over
    /// them XORed away. The text itself is not deciphered here.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static (long Head, int TextLen) ReadHead(ReadOnlySpan<byte> m, long headMask, int countMask)
    {
        if (m.Length < 8) ThrowShorterThanHead(m.Length);
        long head = BinaryPrimitives.ReadInt64BigEndian(m) ^ headMask;
        if (m.Length == 8) return (head, -1);
        if (m.Length < 12) ThrowNoRoomForCount();
        int textLen = BinaryPrimitives.ReadInt32BigEndian(m.Slice(8)) ^ countMask;
        if ((uint)textLen > (uint)(m.Length - 12)) ThrowTextPastFrame(textLen);
        return (head, textLen);
    }

    /// <summary>A plain message; its text (at <paramref name="textStart"/>, enciphered from key index 12 when <paramref name="keys"/> is given) is deciphered in place and decoded now.</summary>
    private static NetMessage Plain(byte[] buf, int textStart, int textLen, int index, int opcode, Codec.KeyStream? keys)
    {
        string? json = null;
        if (textLen >= 0)
        {
            var text = buf.AsSpan(textStart, textLen);
            keys?.Apply(text, text, 12);
            json = Encoding.UTF8.GetString(text);
        }
        return new NetMessage { Index = index, Opcode = opcode, JsonString = json };
    }

    /// <summary>Fails with the checked decoder's message, the read position after the length word.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void RejectLengthWord(ByteArray recv, int posAfterWord, int word)
    {
        recv.SetCheckedPos(posAfterWord);
        DecodeLengthWord(word, out _, out _);
        throw new InvalidOperationException("a length word the fast check refused was accepted: " + word);
    }

    private static void ThrowShorterThanHead(int len) => throw new InvalidDataException("message of " + len + " bytes is shorter than its head");

    private static void ThrowNoRoomForCount() => throw new InvalidDataException("payload shorter than its byte count");

    private static void ThrowTextPastFrame(int textLen) => throw new InvalidDataException("payload text of " + textLen + " bytes runs past its frame");

    /// <summary>Writes a frame of a client message (head and optional texts with 16-bit counts) into <paramref name="buf"/>, unenciphered.</summary>
    internal static void WriteHead(ByteArray buf, int bodyLen, int index, int opcode)
    {
        buf.Clear();
        buf.WriteInt(bodyLen);
        buf.WriteInt(index);
        buf.WriteInt(opcode);
    }
}
