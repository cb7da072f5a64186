/*
 * Pins down how ByteArray stores numbers and counted text, and how it grows, compacts and guards
 * its bounds. The tests rely on two separate marks: writes advance the length, reads advance the
 * position, and data between the two is still unread. Each test makes its own small buffer, so
 * none depends on another.
 */
using System.Text;

namespace Net.Tests;

public sealed class ByteArrayTests
{
    [Fact]
    public void Integers_are_big_endian_and_move_length_and_position()
    {
        var b = new ByteArray(16);
        b.WriteInt(258);
        // 258 is 1 * 256 + 2, so the high bytes come first. Taking these bytes leaves the position
        // alone, since ReadInt below still starts at the first one.
        Assert.Equal(new byte[] { 0, 0, 1, 2 }, b.GetBytesByLength(4));
        Assert.Equal(4, b.GetLen());
        Assert.Equal(258, b.ReadInt());
        Assert.Equal(4, b.GetPos());

        b.Clear();
        b.WriteUShort(4660);
        // 4660 is 0x1234.
        Assert.Equal(new byte[] { 0x12, 0x34 }, b.GetBytesByLength(2));

        b.Clear();
        b.WriteBytes(new byte[] { 0xFF, 0xFF, 0xFF, 0xFE });
        // The sign bit is kept: 0xFFFFFFFE read as a signed int is -2.
        Assert.Equal(-2, b.ReadInt());
    }

    [Fact]
    public void Expanding_doubles_or_reaches_the_target_and_never_shrinks()
    {
        var b = new ByteArray(65536);
        b.WriteInt(7);
        // With a target of 0 the size doubles, 65536 to 131072, and the unread int survives. The
        // later call with target 100, below the present size, changes nothing.
        b.AutoExpand(true, 0);
        Assert.Equal(131072, b.GetSize());
        Assert.Equal(7, b.ReadInt());
        b.AutoExpand(false, 100);
        Assert.Equal(131072, b.GetSize());
        // GetBuf returns the stored high-byte-first order, which is reversed for BitConverter on a
        // little-endian machine.
        Assert.Equal(7, BitConverter.ToInt32(b.GetBuf(0, 4).Reverse().ToArray()));
    }

    [Fact]
    public void Shrink_moves_the_unread_bytes_to_the_front()
    {
        var b = new ByteArray(32);
        for (int i = 0; i < 25; i++) b.WriteBytes(new[] { (byte)i });
        // With 25 bytes written and 10 passed over, 15 remain, the values 10 to 24.
        b.SetPos(10);
        b.Shrink();
        Assert.Equal(0, b.GetPos());
        Assert.Equal(15, b.GetLen());
        Assert.Equal(Enumerable.Range(10, 15).Select(i => (byte)i), b.GetBytesByLength(15));
    }

    [Theory]
    [InlineData(65535, true)]
    [InlineData(65536, false)]
    public void Short_counted_text_takes_at_most_65535_bytes(int length, bool accepted)
    {
        var b = new ByteArray(70000);
        var text = new byte[length];
        // 65535 is the largest count that two bytes can hold. A longer text is refused before its
        // count is written, so the length stays 0.
        if (accepted)
        {
            b.WriteStringUShort(text);
            Assert.Equal(2 + length, b.GetLen());
            return;
        }
        var e = Assert.Throws<ArgumentException>(() => b.WriteStringUShort(text));
        Assert.Equal("the length of string must be less than 65535 bytes, now is : 65536", e.Message);
        Assert.Equal(0, b.GetLen());
    }

    [Fact]
    public void Long_counted_text_reads_back_as_utf8()
    {
        var b = new ByteArray(16);
        var text = Encoding.UTF8.GetBytes("星");
        Assert.Equal(3, text.Length);
        b.WriteStringUInt(text);
        Assert.Equal(new byte[] { 0, 0, 0, 3 }, b.GetBytesByLength(4));
        Assert.Equal("星", b.ReadStringUInt());
        // Four bytes of count and three of text.
        Assert.Equal(7, b.GetPos());
    }

    [Fact]
    public void Reads_and_writes_outside_the_buffer_fail_before_touching_it()
    {
        var b = new ByteArray(6);
        b.WriteInt(1);
        // Four of the six bytes are used, so a second int would need eight.
        Assert.Throws<ArgumentOutOfRangeException>(() => b.WriteInt(2));
        Assert.Equal(4, b.GetLen());
        b.ReadInt();
        Assert.Throws<ArgumentOutOfRangeException>(() => b.ReadInt());
        // An int at index 3 would end at 7, past the size of 6, as would three bytes from index 4
        // below.
        Assert.Throws<ArgumentOutOfRangeException>(() => b.SetInt(3, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => b.GetBuf(4, 3));

        // A text count that runs past the data is refused, not read from beyond it.
        var c = new ByteArray(16);
        // Claims 100 bytes of text where only four follow. The failed read also leaves the
        // position before the count.
        c.WriteInt(100);
        c.WriteInt(0);
        Assert.Throws<ArgumentOutOfRangeException>(() => c.ReadStringUInt());
        Assert.Equal(0, c.GetPos());
    }

    [Fact]
    public void Write_at_a_position_reverses_the_given_bytes()
    {
        var b = new ByteArray(8);
        var bytes = new byte[] { 1, 2, 3 };
        // Turns the caller's own array around in place, then stores it from index 2 without
        // advancing the length.
        b.Write(2, bytes);
        Assert.Equal(new byte[] { 3, 2, 1 }, bytes);
        Assert.Equal(new byte[] { 0, 0, 3, 2, 1 }, b.GetBuf(0, 5));
        Assert.Equal(0, b.GetLen());
    }
}
