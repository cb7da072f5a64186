/*
 * Converts between the bytes of a WAVE file and interleaved 16-bit samples. Decode walks the
 * chunks, remembers the format chunk and returns at the first data chunk, where ReadSamples widens
 * 8-bit samples to 16. Encode writes a fixed header and 16-bit samples in a layout that Decode
 * reads back. Decode reports the files it rejects with FormatException.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>Reads RIFF/WAVE files with 8- or 16-bit integer PCM samples.</summary>
internal static class WavDecoder
{
    public static (short[] Samples, int Channels, int Frequency) Decode(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ReadOnlySpan<byte> s = bytes;
        if (s.Length < 12 || !s[..4].SequenceEqual("RIFF"u8) || !s.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new FormatException("Not a WAVE file: the RIFF/WAVE header is missing.");
        int channels = 0, frequency = 0, bits = 0;
        int pos = 12;
        // A chunk needs at least 8 bytes for its id and size, so a shorter tail is ignored. Chunks
        // with other ids are stepped over.
        while (pos + 8 <= s.Length)
        {
            var id = s.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(s.Slice(pos + 4, 4));
            if (size < 0 || pos + 8 + size > s.Length) throw new FormatException("The WAVE file is cut short.");
            var body = s.Slice(pos + 8, size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new FormatException("The WAVE format chunk is too short.");
                int format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                if (format != 1) throw new FormatException($"The WAVE file is not integer PCM (format {format}).");
                // The offsets used, up to 14 plus 2 bytes, lie within the 16 bytes checked above.
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                frequency = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Zero channels doubles as the sign that no format chunk has been read, so a
                // format chunk that states zero channels ends here too.
                if (channels == 0) throw new FormatException("The WAVE data comes before its format chunk.");
                return (ReadSamples(body, bits), channels, frequency);
            }
            // Chunks start at even offsets, and the padding byte is not part of the size: a 5-byte
            // body moves on by 8 + 5 + 1 = 14.
            pos += 8 + size + (size & 1);
        }
        throw new FormatException("The WAVE file has no data chunk.");
    }

    private static short[] ReadSamples(ReadOnlySpan<byte> data, int bits)
    {
        switch (bits)
        {
            case 16:
                // The division drops an odd last byte: 5 bytes give 2 samples.
                var samples = new short[data.Length / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]);
                return samples;
            case 8:
                var wide = new short[data.Length];
                // 8-bit samples are unsigned with silence at 128, so 0 becomes -32768, 128 becomes
                // 0 and 255 becomes 32512.
                for (int i = 0; i < wide.Length; i++) wide[i] = (short)((data[i] - 128) << 8);
                return wide;
            default:
                throw new FormatException($"{bits}-bit WAVE samples are not supported (8 or 16).");
        }
    }

    /// <summary>Writes 16-bit PCM samples as a WAVE file (tools and tests).</summary>
    public static byte[] Encode(short[] samples, int channels, int frequency)
    {
        // The header's 44 bytes are 12 for RIFF/WAVE, 24 for the format chunk and 8 for the data
        // chunk's id and size.
        var bytes = new byte[44 + samples.Length * 2];
        Span<byte> s = bytes;
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own 8-byte id and size: two samples make 48 bytes, and 40
        // is stored.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], frequency);
        // Bytes per second, with 2 bytes per sample: 44100 Hz stereo gives 176400, and the frame
        // size below is 4.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], frequency * channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], samples.Length * 2);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], samples[i]);
        return bytes;
    }
}
