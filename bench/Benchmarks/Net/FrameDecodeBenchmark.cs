using System.Buffers.Binary;
using System.Text;
using BenchmarkDotNet.Attributes;
using Shell.Net;

namespace Benchmarks.Net;

/// <summary>
/// A receive buffer holding 1,000 small enciphered answer frames: decoded into messages by the
/// frame reader, against the least any client must do to hand the game module its texts: split
/// the stream on its length words, decipher each body and decode its text to one string (the
/// baseline). Every row first restores the buffer (reading a text deciphers it in place). The
/// reader runs three ways: lent messages whose every text is read (the path the game takes: every
/// answer's text is read), plain messages with their texts decoded (the public form), and lent
/// messages whose texts nobody reads; a loop that only splits on the length words shows the floor.
/// </summary>
[MemoryDiagnoser]
public class FrameDecodeBenchmark
{
    private const int Frames = 1000;
    private byte[] _stream = null!;
    private readonly ByteArray _recv = new(NetworkConfig.RECV_BUF_SIZE);
    private readonly ByteArray _inflate = new(NetworkConfig.RECV_BUF_SIZE);
    private readonly List<NetMessage> _messages = new(Frames);
    private readonly NetMessagePool _pool = new();
    // The socket's closing check runs after every frame, as on a receive thread.
    private readonly ZxSocket.ConnectionWatch _open = new ZxSocket("bench", null, null).WatchConnection();

    [GlobalSetup]
    public void Setup()
    {
        Shell.Base.ShellSettings.Set(NetworkConfig.CipherKeySetting, "Vx7q2Lm");
        var all = new List<byte>();
        for (int i = 0; i < Frames; i++)
        {
            var json = Encoding.UTF8.GetBytes($"[1,{i},\"ok\"]");
            var body = new byte[12 + json.Length];
            BinaryPrimitives.WriteInt32BigEndian(body, i % 2047 + 1);
            BinaryPrimitives.WriteInt32BigEndian(body.AsSpan(4), Opcode.Recv.GAME);
            BinaryPrimitives.WriteInt32BigEndian(body.AsSpan(8), json.Length);
            json.CopyTo(body, 12);
            Codec.Encrypt(body, 0, body.Length);
            var word = new byte[4];
            BinaryPrimitives.WriteInt32BigEndian(word, FrameCodec.EncipheredFlag + body.Length);
            all.AddRange(word);
            all.AddRange(body);
        }
        _stream = all.ToArray();
        _recv.AutoExpand(false, _stream.Length);
    }

    private void Restore()
    {
        Buffer.BlockCopy(_stream, 0, _recv.GetBuf(), 0, _stream.Length);
        _recv.SetLen(_stream.Length);
        _recv.SetPos(0);
    }

    [Benchmark(Baseline = true, Description = "split + decipher + decode text (least a client does)")]
    public int SplitDecipherDecode()
    {
        Restore();
        byte[] buf = _recv.GetBuf();
        var keys = Codec.DefaultStream;
        int pos = 0, chars = 0, len = _recv.GetLen();
        while (len - pos >= 4)
        {
            int body = BinaryPrimitives.ReadInt32BigEndian(buf.AsSpan(pos)) & 0x0FFFFFFF;
            if (len - pos - 4 < body) break;
            var span = buf.AsSpan(pos + 4, body);
            keys.Apply(span, span);
            int textLen = BinaryPrimitives.ReadInt32BigEndian(span.Slice(8));
            chars += Encoding.UTF8.GetString(span.Slice(12, textLen)).Length;
            pos += 4 + body;
        }
        return chars;
    }

    [Benchmark(Description = "split on length words only (floor)")]
    public int SplitOnLengthWords()
    {
        Restore();
        byte[] buf = _recv.GetBuf();
        int pos = 0, count = 0, len = _recv.GetLen();
        while (len - pos >= 4)
        {
            int body = BinaryPrimitives.ReadInt32BigEndian(buf.AsSpan(pos)) & 0x0FFFFFFF;
            if (len - pos - 4 < body) break;
            pos += 4 + body;
            count++;
        }
        return count;
    }

    [Benchmark(Description = "public form: plain messages, texts decoded")]
    public int DecodeFrames()
    {
        Restore();
        _messages.Clear();
        FrameCodec.ExtractFrames(_recv, _inflate, _messages);
        return _messages.Count;
    }

    [Benchmark(Description = "lent messages, texts never read")]
    public int DecodeLentFrames()
    {
        Restore();
        FrameCodec.ExtractFrames(_recv, _inflate, _pool, _open);
        int count = _pool.InUse;
        _pool.ReturnAll();
        return count;
    }

    [Benchmark(Description = "lent messages, every text read (the game's path)")]
    public int DecodeLentFramesReadingTexts()
    {
        Restore();
        FrameCodec.ExtractFrames(_recv, _inflate, _pool, _open);
        int chars = 0;
        for (int i = 0; i < _pool.InUse; i++) chars += _pool[i].JsonString!.Length;
        _pool.ReturnAll();
        return chars;
    }
}
