/*
 * Checks the byte cipher and the compressor against plain expectations. Reference spells out the
 * XOR one byte at a time, and Encrypt and Decrypt are compared with it over ranges inside larger
 * buffers. The compressor is checked by a round trip and by streams it must not accept. The key is
 * read from the shell settings, which the key tests set before they call Codec.
 */
namespace Net.Tests;

public sealed class CodecTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Works on a copy, so the input stays usable for comparison. The key index starts at zero with
    /// the data: with a 3-character key, byte 7 takes key[1].
    /// </summary>
    private static byte[] Reference(byte[] data, char[] key)
    {
        var r = (byte[])data.Clone();
        for (int i = 0; i < r.Length; i++) r[i] ^= (byte)key[i % key.Length];
        return r;
    }

    [Fact]
    public void The_key_comes_from_the_settings()
    {
        Shell.Base.ShellSettings.Set(NetworkConfig.CipherKeySetting, "abcdefg");
        Assert.Equal("abcdefg".ToCharArray(), Codec.GetVornKey());
        // Both calls must hand out the same array instance, so a caller that changed its contents
        // would change the key for the others.
        Assert.Same(Codec.GetVornKey(), Codec.GetKey("1.0", "uid"));
    }

    [Fact]
    public void A_missing_key_setting_is_a_clear_error()
    {
        Shell.Base.ShellSettings.Set(NetworkConfig.CipherKeySetting, "");
        // The error appears when the key is first needed, not when the setting is stored.
        var e = Assert.Throws<InvalidOperationException>(() => Codec.Encrypt(new byte[4], 0, 4));
        Assert.Contains(NetworkConfig.CipherKeySetting, e.Message);
    }

    // Lengths around the vector block (7 vectors) and inside it: the vector path and the tail
    // must agree with the plain byte loop, with the key restarting at the range's first byte.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(7, 3)]
    [InlineData(111, 5)]
    [InlineData(223, 0)]
    [InlineData(224, 4)]
    [InlineData(225, 1)]
    [InlineData(449, 2)]
    [InlineData(65536, 4)]
    public void Encrypt_matches_the_byte_by_byte_xor(int length, int offset)
    {
        var key = Codec.GetVornKey();
        // The offset before the range and three bytes after it must stay unchanged, which the
        // whole-buffer comparison checks. With 32-byte vectors a block is 7 × 32 = 224 bytes, so
        // 223 and 225 sit either side of it and 449 is two blocks plus one byte.
        var data = new byte[offset + length + 3];
        new Random(length).NextBytes(data);
        var expected = (byte[])data.Clone();
        var middle = Reference(data.Skip(offset).Take(length).ToArray(), key);
        middle.CopyTo(expected, offset);

        var buf = (byte[])data.Clone();
        Codec.Encrypt(buf, offset, length);
        Assert.Equal(expected, buf);

        // Deciphering in place restores the data.
        Codec.Decrypt(ref key, ref buf, offset, length, buf);
        Assert.Equal(data, buf);
    }

    [Fact]
    public void Decrypt_with_another_key_uses_that_key_and_can_write_elsewhere()
    {
        char[] key = { 'k', 'e', 'y' };
        var data = Enumerable.Range(0, 50).Select(i => (byte)i).ToArray();
        var output = new byte[50];
        // Output is written at the same offset as the input, so bytes 10 to 39 are filled and the
        // first ten stay zero.
        Codec.Decrypt(ref key, ref data, 10, 30, output);
        var expected = Reference(data.Skip(10).Take(30).ToArray(), key);
        Assert.Equal(expected, output.Skip(10).Take(30));
        Assert.All(output.Take(10), b => Assert.Equal(0, b));
    }

    [Fact]
    public void Compress_and_uncompress_round_trip_and_bad_streams_fail()
    {
        var input = System.Text.Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("space shell ", 500)));
        var packed = new byte[input.Length];
        // The return value is the packed length, needed for unpacking. The input is 12 × 500 =
        // 6000 bytes, so at most 1500 may come out.
        int n = CompressTool.Compress(input, 0, input.Length, packed, 0, packed.Length);
        Assert.InRange(n, 1, input.Length / 4);
        var output = new byte[input.Length];
        Assert.Equal(input.Length, CompressTool.Uncompress(packed, 0, n, output, output.Length));
        Assert.Equal(input, output);

        var garbage = Enumerable.Repeat((byte)0xAB, 64).ToArray();
        Assert.True(CompressTool.Uncompress(garbage, 0, garbage.Length, output, output.Length) < 0);
        // A stream that holds more than the room given does not pass as the right size.
        Assert.NotEqual(100, CompressTool.Uncompress(packed, 0, n, output, 100));
    }
}
