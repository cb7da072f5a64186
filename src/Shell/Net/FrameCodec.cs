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
        int end = recv.GetPos() + len;
        try
        {
            int size = 0;
            int dataLen = len;
            if (compressed)
            {
                if (len < 4) throw new InvalidDataException("compressed frame without its size word");
                size = recv.ReadInt();
                dataLen = len - 4;
                // The declared size decides an allocation: hold it to the body limit.
                if (size < 0 || size > ZxSocket.MaxMsgSize) throw new InvalidDataException("illegal uncompressed size: " + size);
            }
            if (enciphered)
            {
                char[] key = Codec.DefaultKey;
                byte[] data = recv.GetBuf();
                Codec.Decrypt(ref key, ref data, recv.GetPos(), dataLen, data);
            }
            ByteArray source = recv;
            int msgLen = dataLen;
            if (compressed)
            {
                inflate.Clear();
                inflate.AutoExpand(false, size);
                int count = CompressTool.Uncompress(recv.GetBuf(), recv.GetPos(), dataLen, inflate.GetBuf(), size);
                if (count < 0) throw new InvalidDataException("failed to uncompress net msg!");
                if (count != size)
                    throw new InvalidDataException(string.Format("[recvThread][ERROR]: uncompress len[{0}] should equal the sourceLen[{1}]", count, size));
                inflate.SetLen(size);
                source = inflate;
                msgLen = size;
            }
            if (msgLen < 8) throw new InvalidDataException("message of " + msgLen + " bytes is shorter than its head");
            var msg = new NetMessage { Index = source.ReadInt(), Opcode = source.ReadInt() };
            if (msgLen > 8)
            {
                if (msgLen < 12) throw new InvalidDataException("payload shorter than its byte count");
                int textLen = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(source.GetBuf().AsSpan(source.GetPos()));
                if (textLen < 0 || textLen > msgLen - 12) throw new InvalidDataException("payload text of " + textLen + " bytes runs past its frame");
                msg.JsonString = source.ReadStringUInt();
            }
            return msg;
        }
        finally
        {
            recv.SetPos(end);
        }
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
