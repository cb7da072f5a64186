namespace Shell.Net;

/// <summary>
/// The reusable messages of one socket's receive thread: one per frame of the current receive,
/// all handed back at once when their dispatch has ended. Receive thread only.
/// </summary>
internal sealed class NetMessagePool
{
    // A flood of tiny frames may grow the pool; past this many the extra messages are let go.
    private const int MaxKept = NetworkConfig.MAX_MESSAGE_IN_QUEUE;

    private NetMessage[] _items = new NetMessage[64];
    private int _used;

    /// <summary>Messages handed out since the last <see cref="ReturnAll"/>.</summary>
    public int InUse => _used;

    public NetMessage Rent()
    {
        if (_used == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        var m = _items[_used] ??= new NetMessage();
        _used++;
        return m;
    }

    /// <summary>Every message handed out is reused from now on; reading a text after this fails loudly.</summary>
    public void ReturnAll()
    {
        for (int i = 0; i < _used; i++) _items[i].Return();
        _used = 0;
        if (_items.Length > MaxKept) Array.Resize(ref _items, MaxKept);
    }
}
