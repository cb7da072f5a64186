/*
 * Feeds hand-built frames straight to FrameCodec.ExtractFrames, without a server, and checks the
 * messages it lends from the pool. The order of use is fixed: extract, read or detach while the
 * messages are lent, ReturnAll, and only then the next receive. Texts are read after extraction
 * and rely on buffers that the next receive reuses. Other tests check where the read position
 * stops after a partial frame, a bad frame or a closing socket, since the next read starts there.
 */
using System.Text;

namespace Net.Tests;

/// <summary>The socket's own decoding: messages lent from a pool, their texts deciphered and decoded when first read.</summary>
public sealed class LentMessageTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();
    private readonly ByteArray _inflate = new(NetworkConfig.RECV_BUF_SIZE);
    private readonly NetMessagePool _pool = new();
    /// <summary>
    /// This socket is never connected and never closed, so its watch lets extraction run to the end
    /// of the buffer.
    /// </summary>
    private readonly ZxSocket.ConnectionWatch _open = new ZxSocket("lent", null, null).WatchConnection();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Extracts all frames before it reads any text, so a later frame that overwrote an earlier
    /// one's bytes would show up as a wrong text.
    /// </summary>
    private List<(int, int, string?)> ReadAll(ByteArray recv)
    {
        FrameCodec.ExtractFrames(recv, _inflate, _pool, _open);
        var got = new List<(int, int, string?)>();
        for (int i = 0; i < _pool.InUse; i++) got.Add((_pool[i].Index, _pool[i].Opcode, _pool[i].JsonString));
        return got;
    }

    [Fact]
    public void Mixed_frames_of_one_receive_read_back_as_they_were_sent()
    {
        // Texts of every length around the key length (7), the word steps and a vector, some not
        // ASCII; frames in clear, head-only frames and two compressed frames that share the
        // inflate buffer, all in one receive.
        var expected = new List<(int, int, string?)>();
        var frames = new List<byte[]>();
        void Add(int index, int opcode, string? json, bool encipher = true, bool compress = false)
        {
            expected.Add((index, opcode, json));
            frames.Add(FrameBytes.Frame(FrameBytes.Message(index, opcode, json), encipher, compress));
        }
        // Length 0 must come back as an empty string, unlike the head-only frame below, which
        // gives null. The letter changes with the length, so swapped neighbours would be noticed.
        for (int n = 0; n <= 70; n++) Add(n + 1, 1100, new string((char)('a' + n % 26), n));
        Add(-1, 1100, "[1,\"Kommandant Zoë\",\"舰队\"]");
        // Indexes 7 to 11 were already used by the loop above; messages are told apart by their
        // place in the receive, not by their index.
        Add(7, 1001, null);
        Add(8, 2100, "[1,\"in clear\"]", encipher: false);
        Add(9, 1100, "[1,\"" + new string('p', 3000) + "\"]", compress: true);
        Add(10, 1100, "[1,\"" + new string('q', 2000) + "\"]", compress: true);
        Add(11, 1000, "[-9,\"after\"]");

        // And the first bytes of a frame still on its way, which wait for the next receive.
        var partial = FrameBytes.Frame(FrameBytes.Message(12, 1100, "[1,\"later\"]"))[..9];
        int complete = frames.Sum(f => f.Length);
        frames.Add(partial);

        var recv = FrameBytes.Buffer(frames.ToArray());
        Assert.Equal(expected, ReadAll(recv));
        // The position is at the start of the partial frame, its length word included, so the next
        // receive can complete it.
        Assert.Equal(complete, recv.GetPos());
    }

    [Fact]
    public void The_texts_of_a_receive_are_gone_once_the_pool_took_its_messages_back()
    {
        var recv = FrameBytes.Buffer(
            FrameBytes.Frame(FrameBytes.Message(3, 1100, "[1,\"read\"]")),
            FrameBytes.Frame(FrameBytes.Message(4, 1100, "[1,\"unread\"]")));
        FrameCodec.ExtractFrames(recv, _inflate, _pool, _open);
        // The references are taken while the messages are lent. One text is read before the return
        // and one is not, so both a decoded and a still enciphered text must be refused
        // afterwards.
        NetMessage read = _pool[0], unread = _pool[1];
        Assert.Equal("[1,\"read\"]", read.JsonString);
        _pool.ReturnAll();

        // A late reader is told so instead of getting the bytes of a later receive.
        Assert.Throws<InvalidOperationException>(() => read.JsonString);
        Assert.Throws<InvalidOperationException>(() => unread.JsonString);
    }

    [Fact]
    public void A_copy_keeps_its_values_when_the_pool_reuses_the_message()
    {
        var recv = FrameBytes.Buffer(FrameBytes.Frame(FrameBytes.Message(5, 1100, "[1,\"first\"]")));
        FrameCodec.ExtractFrames(recv, _inflate, _pool, _open);
        // Detach has to come before ReturnAll, because a returned message can no longer be read.
        var copy = _pool[0].Detach();
        _pool.ReturnAll();

        var next = FrameBytes.Buffer(FrameBytes.Frame(FrameBytes.Message(6, 2500, "[1,\"second\"]")));
        Assert.Equal(new[] { (6, 2500, (string?)"[1,\"second\"]") }, ReadAll(next));
        Assert.Equal((5, 1100, "[1,\"first\"]"), (copy.Index, copy.Opcode, copy.JsonString));
        Assert.False(copy.IsLent);
    }

    [Fact]
    public void A_failure_in_the_middle_leaves_the_frames_before_it_readable_and_the_position_after_it()
    {
        var bad = FrameBytes.Message(5, 1100, "[1,2,3]");
        // The text length sits at offset 8, after the 4-byte index and opcode. It now claims 99
        // bytes where only the 7 of "[1,2,3]" follow.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bad.AsSpan(8), 99);
        var good = FrameBytes.Frame(FrameBytes.Message(4, 1100, "[1,\"ok\"]"));
        var badFrame = FrameBytes.Frame(bad);
        var recv = FrameBytes.Buffer(good, badFrame, FrameBytes.Frame(FrameBytes.Message(6, 1100, "[1]")));

        var e = Assert.Throws<ZxException>(() => FrameCodec.ExtractFrames(recv, _inflate, _pool, _open));
        Assert.Equal(ZxException.TriggerType.Receive, e.triggerType);
        Assert.Contains("runs past its frame", e.Message);
        // The bad frame is consumed but takes no place in the pool, and the third frame is left
        // unread.
        Assert.Equal(good.Length + badFrame.Length, recv.GetPos());
        Assert.Equal(1, _pool.InUse);
        Assert.Equal("[1,\"ok\"]", _pool[0].JsonString);
    }

    /// <summary>
    /// The reported number can differ from the raw word: 0x40000000 is reported less 0x30000000,
    /// and the last case less 0x10000000, which leaves 10485761, one more than 10 * 1024 * 1024. A
    /// word of -1 is reported unchanged.
    /// </summary>
    [Theory]
    [InlineData(0x40000000, 0x10000000)]
    [InlineData(-1, -1)]
    [InlineData(0x10000000 + 10485761, 10485761)]
    public void A_bad_length_word_fails_with_its_length_after_the_word(int word, int reported)
    {
        var frame = new byte[12];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(frame, word);
        var recv = FrameBytes.Buffer(frame);
        var e = Assert.Throws<ZxException>(() => FrameCodec.ExtractFrames(recv, _inflate, _pool, _open));
        Assert.Equal("illegal packageLen: " + reported, e.Message);
        // Only the four bytes of the word are consumed; the other eight stay unread.
        Assert.Equal(4, recv.GetPos());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reading_stops_after_the_frame_at_which_the_socket_closes(bool encipher)
    {
        var first = FrameBytes.Frame(FrameBytes.Message(1, 1100, "[1]"), encipher);
        var recv = FrameBytes.Buffer(first, FrameBytes.Frame(FrameBytes.Message(2, 1100, "[1]"), encipher));
        var socket = new ZxSocket("closing", null, null);
        // The watch is taken before Close, so it belongs to the connection that is then closed.
        var watch = socket.WatchConnection();
        socket.Close();
        // The closing is noticed after a frame and not before it: the first message is still lent,
        // then extraction returns false with the second frame untouched.
        Assert.False(FrameCodec.ExtractFrames(recv, _inflate, _pool, watch));
        Assert.Equal(1, _pool.InUse);
        Assert.Equal(first.Length, recv.GetPos());
    }

    // The cipher from any key index: vectors, words and single bytes must agree with the byte loop.
    [Theory]
    [InlineData(12, 1)]
    [InlineData(12, 4)]
    [InlineData(12, 8)]
    [InlineData(12, 13)]
    [InlineData(12, 47)]
    [InlineData(3, 33)]
    [InlineData(6, 64)]
    [InlineData(700, 5)]
    public void Deciphering_from_a_key_index_matches_the_byte_loop(int keyIndex, int length)
    {
        var key = Codec.GetVornKey();
        var data = Encoding.UTF8.GetBytes(new string('z', length));
        // Plain definition of the cipher: byte i is XORed with the key byte at (keyIndex + i)
        // modulo the key length, so with 7 key bytes index 12 starts at 5 and goes on with 6, 0,
        // 1. ToArray must run now, since Apply overwrites data in place and a lazy query would
        // read the changed bytes.
        var expected = data.Select((b, i) => (byte)(b ^ (byte)key[(keyIndex + i) % key.Length])).ToArray();
        Codec.DefaultStream.Apply(data, data, keyIndex);
        Assert.Equal(expected, data);
    }
}
