using System.Runtime.CompilerServices;

namespace Shell.Net;

/// <summary>
/// The reusable messages of one socket's receive thread: one per frame of the current receive,
/// all taken back at once when their dispatch has ended. The texts of the current receive lie in
/// <see cref="Source"/>. Receive thread only.
/// </summary>
internal sealed class NetMessagePool
{
    // A flood of tiny frames may grow the pool; past this many the extra messages are let go.
    private const int MaxKept = NetworkConfig.MAX_MESSAGE_IN_QUEUE;

    private NetMessage[] _items = [];
    private int _used;

    /// <summary>Messages handed out since the last <see cref="ReturnAll"/>.</summary>
    public int InUse => _used;

    /// <summary>Counts the receives: a message lent in an earlier one is no longer valid.</summary>
    public int Batch { get; private set; }

    /// <summary>The bytes the unread texts of this receive point into.</summary>
    public byte[] Source { get; private set; } = [];

    /// <summary>The key the texts of this receive are enciphered with (taken once per receive).</summary>
    public Codec.KeyStream Keys => _keys ??= Codec.DefaultStream;

    private Codec.KeyStream? _keys;

    /// <summary>Starts handing out messages for the texts in <paramref name="source"/>.</summary>
    public void Begin(byte[] source)
    {
        if (!ReferenceEquals(Source, source)) Source = source;
        _keys = null;
    }

    /// <summary>The <paramref name="i"/>-th message handed out in this receive (0 .. <see cref="InUse"/> - 1).</summary>
    public NetMessage this[int i] => (uint)i < (uint)_used ? _items[i] : throw new ArgumentOutOfRangeException(nameof(i));

    /// <summary>Hands out the next message for a frame whose text stays in <see cref="Source"/>; false, and nothing done, when the pool is full.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool TryLend(int index, int opcode, int textStart, int textLength, int keyIndex)
    {
        int used = _used;
        var items = _items;
        if ((uint)used >= (uint)items.Length) return false;
        items[used].Lend(index, opcode, textStart, textLength, keyIndex, Batch);
        _used = used + 1;
        return true;
    }

    public NetMessage Rent()
    {
        if (_used == _items.Length) Grow();
        return _items[_used++];
    }

    /// <summary>Every message handed out is reused from now on; reading its text after this fails loudly.</summary>
    public void ReturnAll()
    {
        Batch++;
        _used = 0;
        if (_items.Length > MaxKept) Array.Resize(ref _items, MaxKept);
    }

    private void Grow()
    {
        int old = _items.Length;
        Array.Resize(ref _items, Math.Max(64, old * 2));
        for (int i = old; i < _items.Length; i++) _items[i] = new NetMessage(this);
    }
}
