using System.Buffers.Binary;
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
        ExtractFrames(recv, inflate, output, stop, pool: null);

    /// <summary>
    /// As the public form; with a <paramref name="pool"/> the messages are lent from it and an
    /// uncompressed frame's text stays (enciphered) in <paramref name="recv"/> until it is read, so
    /// the pool must take them back before the buffer changes.
    /// </summary>
    internal static bool ExtractFrames(ByteArray recv, ByteArray inflate, List<NetMessage> output, Func<bool>? stop, NetMessagePool? pool)
    {
        byte[] buf = recv.GetBuf();
        int pos = recv.GetPos();
        int len = recv.GetLen();
        Codec.KeyStream? keys = null;
        try
        {
            while (len - pos >= 4)
            {
                pos += 4;
                int bodyLen = DecodeLengthWord(BinaryPrimitives.ReadInt32BigEndian(buf.AsSpan(pos - 4)), out bool compressed, out bool enciphered);
                if (len - pos < bodyLen)
                {
                    pos -= 4;
                    break;
                }
                int start = pos;
                // Whatever the parse does, reading goes on after this body.
                pos += bodyLen;
                NetMessage msg;
                if (compressed)
                {
                    recv.SetPos(start);
                    msg = ParseMsg(recv, bodyLen, true, enciphered, inflate, pool);
                }
                else if (enciphered)
                {
                    keys ??= Codec.DefaultStream;
                    msg = ReadMessage(buf, start, bodyLen, keys, pool);
                }
                else
                {
                    msg = ReadMessage(buf, start, bodyLen, null, pool);
                }
                output.Add(msg);
                if (stop is not null && stop()) return false;
            }
            return true;
        }
        catch (Exception e) when (e is not ZxException)
        {
            throw new ZxException(ZxException.TriggerType.Receive, e.Message + "\n" + e.StackTrace, e);
        }
        finally
        {
            recv.SetPos(pos);
        }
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
            if (!compressed)
            {
                var msg = ReadMessage(buf, start, len, enciphered ? Codec.DefaultStream : null, pool: null);
                return pool is null ? msg : Lent(pool, msg);
            }
            if (len < 4) throw new InvalidDataException("compressed frame without its size word");
            int size = recv.ReadInt();
            int dataLen = len - 4;
            // The declared size decides an allocation: hold it to the body limit.
            if (size < 0 || size > ZxSocket.MaxMsgSize) throw new InvalidDataException("illegal uncompressed size: " + size);
            if (enciphered) Codec.DecryptInPlace(buf, start + 4, dataLen);
            inflate.Clear();
            inflate.AutoExpand(false, size);
            int count = CompressTool.Uncompress(buf, start + 4, dataLen, inflate.GetBuf(), size);
            if (count < 0) throw new InvalidDataException("failed to uncompress net msg!");
            if (count != size)
                throw new InvalidDataException(string.Format("[recvThread][ERROR]: uncompress len[{0}] should equal the sourceLen[{1}]", count, size));
            inflate.SetLen(size);
            // The inflate buffer serves the next compressed frame too: the text is decoded now.
            var inflated = ReadMessage(inflate.GetBuf(), 0, size, null, pool: null);
            return pool is null ? inflated : Lent(pool, inflated);
        }
        finally
        {
            recv.SetPos(end);
        }
    }

    private static NetMessage Lent(NetMessagePool pool, NetMessage plain)
    {
        var m = pool.Rent();
        m.Lend(plain.Index, plain.Opcode, plain.JsonString);
        return m;
    }

    /// <summary>
    /// Index, opcode and, when the message is longer than its head, the 32-bit counted UTF-8 text,
    /// from <paramref name="len"/> bytes at <paramref name="start"/>; enciphered when
    /// <paramref name="keys"/> is given. Only the head is deciphered here: a pooled message
    /// deciphers its text when the text is read, a plain one at once.
    /// </summary>
    private static NetMessage ReadMessage(byte[] buf, int start, int len, Codec.KeyStream? keys, NetMessagePool? pool)
    {
        if (len < 8) throw new InvalidDataException("message of " + len + " bytes is shorter than its head");
        var m = buf.AsSpan(start, len);
        long head = BinaryPrimitives.ReadInt64BigEndian(m);
        if (keys is not null) head ^= keys.HeadMask;
        int index = (int)(head >> 32);
        int opcode = (int)head;
        int textStart = 0, textLen = -1;
        if (len > 8)
        {
            if (len < 12) throw new InvalidDataException("payload shorter than its byte count");
            textLen = BinaryPrimitives.ReadInt32BigEndian(m.Slice(8));
            if (keys is not null) textLen ^= keys.CountMask;
            if (textLen < 0 || textLen > len - 12) throw new InvalidDataException("payload text of " + textLen + " bytes runs past its frame");
            textStart = start + 12;
        }
        int keyIndex = keys is null ? -1 : 12;
        if (pool is not null)
        {
            var lent = pool.Rent();
            lent.Lend(index, opcode, textLen < 0 ? null : buf, textStart, textLen, keyIndex);
            return lent;
        }
        string? json = null;
        if (textLen >= 0)
        {
            var text = buf.AsSpan(textStart, textLen);
            keys?.Apply(text, text, keyIndex);
            json = Encoding.UTF8.GetString(text);
        }
        return new NetMessage { Index = index, Opcode = opcode, JsonString = json };
    }

    /// <summary>Writes a frame of a client message (head and optional texts with 16-bit counts) into <paramref name="buf"/>, unenciphered.</summary>
    internal static void WriteHead(ByteArray buf, int bodyLen, int index, int opcode)
    {
        buf.Clear();
        buf.WriteInt(bodyLen);
        buf.WriteInt(index);
        buf.WriteInt(opcode);
    }
}
