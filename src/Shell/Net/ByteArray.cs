using System.Buffers.Binary;
using System.Text;

namespace Shell.Net;

/// <summary>
/// A growable big-endian byte buffer with a fill length and a read position. Writes append at the
/// fill length, reads consume from the read position. The owner grows it before writing past its
/// size and compacts it after reading; one thread uses it at a time.
/// </summary>
public sealed class ByteArray
{
    private byte[] _buf;
    private int _size;
    private int _len;
    private int _pos;

    public ByteArray(int size)
    {
        if (size < 0) throw new ArgumentOutOfRangeException(nameof(size), size, "size must not be negative");
        _buf = new byte[size];
        _size = size;
    }

    /// <summary>Grows the backing array to <paramref name="targetSize"/> bytes (0 = double); never shrinks.</summary>
    public void AutoExpand(bool needCopyOldData, int targetSize = 0)
    {
        if (targetSize == 0) targetSize = _size * 2;
        if (_size >= targetSize) return;
        var grown = new byte[targetSize];
        if (needCopyOldData) Buffer.BlockCopy(_buf, 0, grown, 0, _size);
        _buf = grown;
        _size = targetSize;
    }

    /// <summary>Moves the unread bytes to the front.</summary>
    public void Shrink()
    {
        if (_pos <= 0) return;
        int rest = _len - _pos;
        if (rest > 0) Buffer.BlockCopy(_buf, _pos, _buf, 0, rest);
        _len = rest;
        _pos = 0;
    }

    /// <summary>Forgets the contents (the bytes are not wiped).</summary>
    public void Clear() { _len = 0; _pos = 0; }

    public int GetPos() => _pos;
    public void SetPos(int p) => _pos = CheckedIndex(p, _len, nameof(p));
    /// <summary>Sets the read position the caller has already checked against the fill length (the frame reader's loop).</summary>
    internal void SetCheckedPos(int p) => _pos = p;
    public void Offset(int n) => _pos = CheckedIndex(_pos + n, _len, nameof(n));
    public byte[] GetBuf() => _buf;
    public int GetLen() => _len;
    public void SetLen(int n) => _len = CheckedIndex(n, _size, nameof(n));
    public int GetSize() => _size;
    public int GetFreeSize() => _size - _len;
    public int GetAvailable() => _len - _pos;
    public bool IsFull() => _len >= _size;

    /// <summary>A new array of <paramref name="len"/> bytes copied from <paramref name="offset"/>.</summary>
    public byte[] GetBuf(int offset, int len)
    {
        CheckRange(offset, len);
        var copy = new byte[len];
        Buffer.BlockCopy(_buf, offset, copy, 0, len);
        return copy;
    }

    /// <summary>A new array of the first <paramref name="length"/> bytes.</summary>
    public byte[] GetBytesByLength(int length) => GetBuf(0, length);

    public void WriteInt(int i)
    {
        CheckRange(_len, 4);
        BinaryPrimitives.WriteInt32BigEndian(_buf.AsSpan(_len), i);
        _len += 4;
    }

    /// <summary>Appends the low 16 bits of the value.</summary>
    public void WriteUShort(int i)
    {
        CheckRange(_len, 2);
        BinaryPrimitives.WriteUInt16BigEndian(_buf.AsSpan(_len), (ushort)i);
        _len += 2;
    }

    public void SetInt(int offset, int value)
    {
        CheckRange(offset, 4);
        BinaryPrimitives.WriteInt32BigEndian(_buf.AsSpan(offset), value);
    }

    public void WriteInt(int val, int pos) => SetInt(pos, val);

    /// <summary>Writes the frame's length word at offset 0.</summary>
    public void WriteLen(int len) => SetInt(0, len);

    /// <summary>Reverses <paramref name="bytes"/> in place and copies it at <paramref name="pos"/>.</summary>
    public void Write(int pos, byte[] bytes)
    {
        CheckRange(pos, bytes.Length);
        Array.Reverse(bytes);
        Buffer.BlockCopy(bytes, 0, _buf, pos, bytes.Length);
    }

    public void WriteBytes(byte[] bytes)
    {
        CheckRange(_len, bytes.Length);
        Buffer.BlockCopy(bytes, 0, _buf, _len, bytes.Length);
        _len += bytes.Length;
    }

    /// <summary>Appends a 32-bit byte count and the bytes.</summary>
    public void WriteStringUInt(byte[] bytes)
    {
        CheckRange(_len, 4 + bytes.Length);
        WriteInt(bytes.Length);
        WriteBytes(bytes);
    }

    /// <summary>Appends a 16-bit byte count and the bytes; at most 65535 bytes.</summary>
    public void WriteStringUShort(byte[] bytes)
    {
        if (bytes.Length > ushort.MaxValue)
            throw new ArgumentException("the length of string must be less than 65535 bytes, now is : " + bytes.Length);
        CheckRange(_len, 2 + bytes.Length);
        WriteUShort(bytes.Length);
        WriteBytes(bytes);
    }

    /// <summary>Appends a 16-bit byte count and the UTF-8 bytes of <paramref name="text"/> without an intermediate array.</summary>
    internal void WriteStringUShort(string text)
    {
        int count = Encoding.UTF8.GetByteCount(text);
        if (count > ushort.MaxValue)
            throw new ArgumentException("the length of string must be less than 65535 bytes, now is : " + count);
        CheckRange(_len, 2 + count);
        WriteUShort(count);
        _len += Encoding.UTF8.GetBytes(text, 0, text.Length, _buf, _len);
    }

    public int ReadInt()
    {
        CheckRead(4);
        int v = BinaryPrimitives.ReadInt32BigEndian(_buf.AsSpan(_pos));
        _pos += 4;
        return v;
    }

    /// <summary>Reads a 32-bit byte count n and n bytes of UTF-8 text.</summary>
    public string ReadStringUInt()
    {
        CheckRead(4);
        int n = BinaryPrimitives.ReadInt32BigEndian(_buf.AsSpan(_pos));
        if (n < 0 || n > _len - _pos - 4)
            throw new ArgumentOutOfRangeException(nameof(n), n, "text length runs past the end of the data");
        string s = Encoding.UTF8.GetString(_buf, _pos + 4, n);
        _pos += 4 + n;
        return s;
    }

    private void CheckRange(int offset, int count)
    {
        if (offset < 0 || count < 0 || (long)offset + count > _size)
            throw new ArgumentOutOfRangeException(nameof(offset), $"bytes [{offset}, {(long)offset + count}) lie outside the buffer of {_size} bytes");
    }

    private void CheckRead(int count)
    {
        if (_pos < 0 || (long)_pos + count > _len)
            throw new ArgumentOutOfRangeException(nameof(count), $"reading {count} bytes at {_pos} runs past the {_len} valid bytes");
    }

    private static int CheckedIndex(int value, int max, string name)
    {
        if (value < 0 || value > max) throw new ArgumentOutOfRangeException(name, value, $"must lie between 0 and {max}");
        return value;
    }
}
