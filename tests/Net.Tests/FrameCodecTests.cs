/*
 * Feeds hand-built frames to FrameCodec and checks the messages that come out, or the failure.
 * ExtractFrames reads whole frames from a receive buffer, inflates compressed ones by way of
 * _inflate and adds the messages to _out. An incomplete frame stays in the buffer for a later
 * call, while a malformed one throws a ZxException. Tests build their input with FrameBytes, which
 * enciphers with the same Codec key that the parser uses.
 */
namespace Net.Tests;

public sealed class FrameCodecTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();
    /// <summary>
    /// Working space handed to each ExtractFrames call; its size also shows whether a frame made it
    /// grow.
    /// </summary>
    private readonly ByteArray _inflate = new(NetworkConfig.RECV_BUF_SIZE);
    private readonly List<NetMessage> _out = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The flags sit above the length in one word: 0x30000010 is 0x20000000 for compressed,
    /// 0x10000000 for enciphered and a length of 16. The last case is exactly the limit and still
    /// passes.
    /// </summary>
    [Theory]
    [InlineData(0x10000008, 8, false, true)]
    [InlineData(0x20000010, 16, true, false)]
    [InlineData(0x30000010, 16, true, true)]
    [InlineData(10485760, 10485760, false, false)]
    public void Length_words_split_into_length_and_flags(int word, int len, bool compressed, bool enciphered)
    {
        Assert.Equal(len, FrameCodec.DecodeLengthWord(word, out bool c, out bool e));
        Assert.Equal(compressed, c);
        Assert.Equal(enciphered, e);
    }

    /// <summary>
    /// The limit is checked after the flags are taken off, so a flagged 10485761 is reported
    /// without its flag. 0x40000000 is reported less both flag values, 0x10000000, which shows
    /// subtraction and not masking. A negative word is reported unchanged.
    /// </summary>
    [Theory]
    [InlineData(10485761, 10485761)]
    [InlineData(0x10000000 + 10485761, 10485761)]
    [InlineData(0x40000000, 0x10000000)]
    [InlineData(-1, -1)]
    public void Length_words_beyond_the_limit_are_rejected(int word, int reported)
    {
        var e = Assert.Throws<ZxException>(() => FrameCodec.DecodeLengthWord(word, out _, out _));
        Assert.Equal(ZxException.TriggerType.Receive, e.triggerType);
        Assert.Equal("illegal packageLen: " + reported, e.Message);
    }

    [Fact]
    public void Two_frames_in_one_buffer_come_out_in_order()
    {
        var recv = FrameBytes.Buffer(FrameBytes.Frame(FrameBytes.Message(3, 1100, "[1,\"a\"]")), FrameBytes.Frame(FrameBytes.Message(4, 1100, "[1,\"b\"]")));
        FrameCodec.ExtractFrames(recv, _inflate, _out);
        Assert.Equal(new[] { (3, "[1,\"a\"]"), (4, "[1,\"b\"]") }, _out.Select(m => (m.Index, m.JsonString!)));
        // Nothing may be left unread once both frames are out.
        Assert.Equal(0, recv.GetAvailable());
    }

    [Fact]
    public void A_frame_split_over_three_receives_is_parsed_once_complete()
    {
        var frame = FrameBytes.Frame(FrameBytes.Message(9, 1100, "[1,\"split\"]"));
        var recv = new ByteArray(64);
        // The first cut falls inside the 4-byte length word, the second inside the message head (4
        // + 7 bytes), and the last completes the frame.
        int[] cuts = { 3, 11, frame.Length };
        int from = 0;
        foreach (int cut in cuts)
        {
            recv.WriteBytes(frame[from..cut]);
            from = cut;
            FrameCodec.ExtractFrames(recv, _inflate, _out);
            // Runs after each parse as a receive loop would need it: an incomplete frame keeps all
            // its bytes, so after the second cut the length must still be 11.
            recv.Shrink();
            if (cut < frame.Length)
            {
                Assert.Empty(_out);
                // The partial bytes wait at the front of the buffer.
                Assert.Equal(0, recv.GetPos());
                Assert.Equal(cut, recv.GetLen());
            }
        }
        Assert.Equal("[1,\"split\"]", Assert.Single(_out).JsonString);
    }

    [Fact]
    public void A_message_of_only_its_head_has_no_payload()
    {
        // The frame's data is 8 bytes, index and opcode, with no count after them. That gives a
        // null JsonString, which ToString prints as nothing.
        var recv = FrameBytes.Buffer(FrameBytes.Frame(FrameBytes.Message(12, 1001, null)));
        FrameCodec.ExtractFrames(recv, _inflate, _out);
        var m = Assert.Single(_out);
        Assert.Equal((12, 1001, (string?)null), (m.Index, m.Opcode, m.JsonString));
        Assert.Equal("index=12,opcdoe=1001,jsonString=", m.ToString());
    }

    [Fact]
    public void A_compressed_enciphered_frame_is_deciphered_then_inflated()
    {
        string json = "[1,\"" + new string('x', 3000) + "\"]";
        var recv = FrameBytes.Buffer(FrameBytes.Frame(FrameBytes.Message(5, 1100, json), compress: true));
        FrameCodec.ExtractFrames(recv, _inflate, _out);
        // The frame was compressed before it was enciphered, so inflating first would meet
        // unreadable data and fail.
        Assert.Equal(json, Assert.Single(_out).JsonString);
    }

    [Fact]
    public void Inflate_faults_fail_with_their_messages_and_skip_the_frame()
    {
        var message = FrameBytes.Message(5, 1100, "[1,\"" + new string('y', 500) + "\"]");
        // Declares one byte more than the message really holds, so the stream inflates well but to
        // the wrong size.
        var wrongSize = FrameBytes.Frame(message, compress: true, declaredSize: message.Length + 1);
        var recv = FrameBytes.Buffer(wrongSize, FrameBytes.Frame(FrameBytes.Message(6, 1100, "[1]")));
        // The throw comes before the second frame is read. The position then stands at that
        // frame's start, so a further call would go on with it.
        var e = Assert.Throws<ZxException>(() => FrameCodec.ExtractFrames(recv, _inflate, _out));
        Assert.Equal(ZxException.TriggerType.Receive, e.triggerType);
        Assert.StartsWith($"[recvThread][ERROR]: uncompress len[{message.Length}] should equal the sourceLen[{message.Length + 1}]\n", e.Message);
        // The read position stands after the failed frame.
        Assert.Equal(wrongSize.Length, recv.GetPos());

        // Length word, size word and 30 zero bytes that are no valid stream. The declared 34
        // covers the size word and the data, and without the cipher flag the bytes reach the
        // inflater as they are.
        var garbage = new byte[4 + 4 + 30];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(garbage, FrameCodec.CompressedFlag + 34);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(garbage.AsSpan(4), 100);
        e = Assert.Throws<ZxException>(() => FrameCodec.ExtractFrames(FrameBytes.Buffer(garbage), _inflate, _out));
        Assert.StartsWith("failed to uncompress net msg!", e.Message);
    }

    [Fact]
    public void A_declared_uncompressed_size_beyond_the_limit_allocates_nothing()
    {
        var frame = FrameBytes.Frame(FrameBytes.Message(5, 1100, "[1]"), compress: true, declaredSize: int.MaxValue);
        var e = Assert.Throws<ZxException>(() => FrameCodec.ExtractFrames(FrameBytes.Buffer(frame), _inflate, _out));
        Assert.Contains("illegal uncompressed size", e.Message);
        // The buffer keeps its first size, so the declared size was refused before any growth.
        Assert.Equal(NetworkConfig.RECV_BUF_SIZE, _inflate.GetSize());
    }

    [Fact]
    public void A_payload_count_running_past_its_frame_is_a_receive_failure()
    {
        var msg = FrameBytes.Message(5, 1100, "[1,2,3]");
        // Overwrites the payload count at bytes 8 to 11: the text has 7 bytes and the count now
        // says 9. This comes before Frame enciphers the message, so the parser sees the false
        // count after deciphering.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(msg.AsSpan(8), 9);
        // The next frame's bytes must not be read as part of this payload.
        var recv = FrameBytes.Buffer(FrameBytes.Frame(msg), FrameBytes.Frame(FrameBytes.Message(6, 1100, "[1]")));
        // The following frame supplies enough bytes in the buffer, so only a check against the end
        // of the present frame can catch the overrun.
        var e = Assert.Throws<ZxException>(() => FrameCodec.ExtractFrames(recv, _inflate, _out));
        Assert.Contains("runs past its frame", e.Message);
    }

    [Fact]
    public void An_unenciphered_frame_is_read_as_it_is()
    {
        // Without the flag the key must not be applied, or the text would come out garbled. The
        // index is signed, so -1 comes through unchanged.
        var recv = FrameBytes.Buffer(FrameBytes.Frame(FrameBytes.Message(-1, 1100, "[1,10001]"), encipher: false));
        FrameCodec.ExtractFrames(recv, _inflate, _out);
        Assert.Equal((-1, "[1,10001]"), (_out[0].Index, _out[0].JsonString!));
    }
}
