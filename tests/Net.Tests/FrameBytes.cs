/*
 * Lays out messages and frames with big-endian numbers, independently of the parser's own reading
 * code. Message makes the inner part, Frame packs it behind its length word, and Buffer joins
 * frames into a ByteArray ready to be read from its start.
 */
using System.Buffers.Binary;
using System.Text;

namespace Net.Tests;

/// <summary>Builds server frames byte by byte for the parser tests.</summary>
internal static class FrameBytes
{
    /// <summary>
    /// Index and opcode take 8 bytes, then come a 4-byte count and the text: "[1]" gives 8 + 4 + 3
    /// = 15. With null the count is left out too.
    /// </summary>
    public static byte[] Message(int index, int opcode, string? json)
    {
        var text = json is null ? Array.Empty<byte>() : Encoding.UTF8.GetBytes(json);
        var msg = new byte[8 + (json is null ? 0 : 4 + text.Length)];
        BinaryPrimitives.WriteInt32BigEndian(msg, index);
        BinaryPrimitives.WriteInt32BigEndian(msg.AsSpan(4), opcode);
        if (json is not null)
        {
            BinaryPrimitives.WriteInt32BigEndian(msg.AsSpan(8), text.Length);
            text.CopyTo(msg, 12);
        }
        return msg;
    }

    /// <summary>A frame: length word with flags, the size word when compressed, and the (enciphered) data.</summary>
    public static byte[] Frame(byte[] message, bool encipher = true, bool compress = false, int? declaredSize = null)
    {
        byte[] data = message;
        if (compress)
        {
            // Leaves 64 spare bytes, since short data can grow when compressed, and then cuts the
            // result to the size used.
            data = new byte[message.Length + 64];
            int n = CompressTool.Compress(message, 0, message.Length, data, 0, data.Length);
            data = data.Take(n).ToArray();
        }
        else data = (byte[])message.Clone();
        // Enciphers last and in place, which is why the plain branch clones the message. The size
        // word is added later and stays plain.
        if (encipher) Codec.Encrypt(data, 0, data.Length);
        int len = data.Length + (compress ? 4 : 0);
        // The length counts the size word but not itself. An enciphered message of 15 bytes gives
        // 0x1000000F.
        int word = len + (encipher ? FrameCodec.EncipheredFlag : 0) + (compress ? FrameCodec.CompressedFlag : 0);
        var frame = new byte[4 + len];
        BinaryPrimitives.WriteInt32BigEndian(frame, word);
        int at = 4;
        if (compress)
        {
            // A test can declare a false size here to provoke an inflate fault.
            BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(4), declaredSize ?? message.Length);
            at = 8;
        }
        data.CopyTo(frame, at);
        return frame;
    }

    public static ByteArray Buffer(params byte[][] parts)
    {
        var all = parts.SelectMany(p => p).ToArray();
        var b = new ByteArray(Math.Max(16, all.Length));
        b.WriteBytes(all);
        return b;
    }
}
