using System.Text;

namespace Shell.Net;

/// <summary>
/// One decoded message of the game server.
/// </summary>
/// <remarks>
/// A message built by a caller, or handed to a callback slot the game module filled, is a plain
/// record that keeps its values. The socket's own messages are lent: they come from the socket's
/// <see cref="NetMessagePool"/>, are read by the shell's own handlers while the receive thread
/// dispatches them, and keep their payload text as (deciphered) bytes of the receive buffer until
/// <see cref="JsonString"/> is first read, so a frame pays for its string only when a handler asks
/// for it. After the dispatch the socket reuses them.
/// </remarks>
public sealed class NetMessage
{
    public int Index;
    public int Opcode;

    private string? _json;
    // Set for the socket's own messages: the pool whose current receive holds the unread texts.
    private readonly NetMessagePool? _pool;
    private int _batch;
    private int _textStart;
    // -1: no text, or the text is in _json.
    private int _textLength = -1;
    // The key index of the text's first byte; -1 when it is in clear.
    private int _keyIndex = -1;

    public NetMessage() { }

    internal NetMessage(NetMessagePool pool) => _pool = pool;

    /// <summary>The payload text; null when the message had none.</summary>
    /// <exception cref="InvalidOperationException">A lent message is read after its dispatch ended.</exception>
    public string? JsonString
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get
        {
            var pool = _pool;
            if (pool is not null && _batch != pool.Batch) ThrowReturned();
            return _json ?? (_textLength < 0 ? null : DecodeText(pool!));
        }
        set
        {
            _json = value;
            _textLength = -1;
        }
    }

    /// <summary>Handed out by a socket's pool: valid only while the receive thread dispatches it.</summary>
    internal bool IsLent => _pool is not null;

    public override string ToString() => string.Format("index={0},opcdoe={1},jsonString={2}", Index, Opcode, JsonString);

    /// <summary>The head and payload size only: bodies may hold session keys and are never logged whole.</summary>
    internal string ToLogString() => $"index={Index},opcode={Opcode},payload={JsonString?.Length ?? 0} chars";

    /// <summary>A plain copy with the text decoded, for code that may keep the message.</summary>
    internal NetMessage Detach() => new() { Index = Index, Opcode = Opcode, _json = JsonString };

    /// <summary>Fills a pooled message; the text stays as bytes of the pool's source until it is read.</summary>
    internal void Lend(int index, int opcode, int textStart, int textLength, int keyIndex, int batch)
    {
        Index = index;
        Opcode = opcode;
        _json = null;
        _batch = batch;
        _textStart = textStart;
        _textLength = textLength;
        _keyIndex = keyIndex;
    }

    /// <summary>Fills a pooled message whose text is already decoded (or absent).</summary>
    internal void Lend(int index, int opcode, string? json)
    {
        Index = index;
        Opcode = opcode;
        _json = json;
        _batch = _pool!.Batch;
        _textLength = -1;
    }

    private static void ThrowReturned() =>
        throw new InvalidOperationException("A message of the socket was read after its dispatch; keep copies of its values instead.");

    private string DecodeText(NetMessagePool pool)
    {
        var bytes = pool.Source.AsSpan(_textStart, _textLength);
        if (_keyIndex >= 0)
        {
            pool.Keys.Apply(bytes, bytes, _keyIndex);
            _keyIndex = -1;
        }
        _json = Encoding.UTF8.GetString(bytes);
        _textLength = -1;
        return _json;
    }
}
