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
    /// Parses every complete frame of <paramref name="recv"/> into <paramref name="output"/>; an
    /// incomplete frame stays unread. A parse failure is a receive failure; the read position then
    /// stands after the failed frame. Returns false when <paramref name="stop"/> turned true.
    /// </summary>
    public static bool ExtractFrames(ByteArray recv, ByteArray inflate, List<NetMessage> output, Func<bool>? stop = null)
    {
        while (recv.GetAvailable() >= 4)
        {
            int word = recv.ReadInt();
            int len = DecodeLengthWord(word, out bool compressed, out bool enciphered);
            if (recv.GetAvailable() < len)
            {
                recv.Offset(-4);
                break;
            }
            NetMessage msg;
            try
            {
                msg = ParseMsg(recv, len, compressed, enciphered, inflate);
            }
            catch (Exception e) when (e is not ZxException)
            {
                throw new ZxException(ZxException.TriggerType.Receive, e.Message + "\n" + e.StackTrace, e);
            }
            output.Add(msg);
            if (stop is not null && stop()) return false;
        }
        return true;
    }

    /// <summary>Parses one body of <paramref name="len"/> bytes at the read position; the position ends after the body whatever happens.</summary>
    public static NetMessage ParseMsg(ByteArray recv, int len, bool compressed, bool enciphered, ByteArray inflate)
    {
        int start = recv.GetPos();
        int end = start + len;
        try
        {
            byte[] buf = recv.GetBuf();
            if (!compressed)
            {
                if (enciphered) Codec.DecryptInPlace(buf, start, len);
                return ParseMessage(buf.AsSpan(start, len));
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
            return ParseMessage(inflate.GetBuf().AsSpan(0, size));
        }
        finally
        {
            recv.SetPos(end);
        }
    }

    /// <summary>Index, opcode and, when the message is longer than its head, the 32-bit counted UTF-8 text.</summary>
    private static NetMessage ParseMessage(ReadOnlySpan<byte> m)
    {
        if (m.Length < 8) throw new InvalidDataException("message of " + m.Length + " bytes is shorter than its head");
        var msg = new NetMessage
        {
            Index = BinaryPrimitives.ReadInt32BigEndian(m),
            Opcode = BinaryPrimitives.ReadInt32BigEndian(m.Slice(4)),
        };
        if (m.Length > 8)
        {
            if (m.Length < 12) throw new InvalidDataException("payload shorter than its byte count");
            int textLen = BinaryPrimitives.ReadInt32BigEndian(m.Slice(8));
            if (textLen < 0 || textLen > m.Length - 12) throw new InvalidDataException("payload text of " + textLen + " bytes runs past its frame");
            msg.JsonString = Encoding.UTF8.GetString(m.Slice(12, textLen));
        }
        return msg;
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
