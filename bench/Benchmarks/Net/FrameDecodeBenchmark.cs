using System.Buffers.Binary;
using System.Text;
using BenchmarkDotNet.Attributes;
using Shell.Net;

namespace Benchmarks.Net;

/// <summary>
/// A receive buffer holding 1,000 small enciphered answer frames: decoded into messages by the
/// frame reader, against a loop that only splits the stream on its length words. Every row first
/// restores the buffer (reading a text deciphers it in place). The reader runs three ways: plain
/// messages with their texts decoded (the public form), the socket's lent messages whose texts
/// nobody reads, and lent messages whose every text is read (as every game answer's is).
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

    [Benchmark(Baseline = true)]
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

    [Benchmark]
    public int DecodeFrames()
    {
        Restore();
        _messages.Clear();
        FrameCodec.ExtractFrames(_recv, _inflate, _messages);
        return _messages.Count;
    }

    [Benchmark]
    public int DecodeLentFrames()
    {
        Restore();
        FrameCodec.ExtractFrames(_recv, _inflate, _pool, _open);
        int count = _pool.InUse;
        _pool.ReturnAll();
        return count;
    }

    [Benchmark]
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
