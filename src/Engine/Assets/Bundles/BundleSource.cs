/*
 * Gives bundle readers one way to fetch bytes by position, whether the bundle is a file or an
 * array. OpenFile and FromMemory choose the private implementation, and callers see only the base
 * class. Positions count from the bundle's start, so a file's head offset is added just before the
 * read. A range outside the data gives false, while a file that cannot be opened throws
 * AssetBundleException at construction.
 */
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>Random access to a bundle's bytes: a file read at positions (from the head offset on) or an array in memory.</summary>
internal abstract class BundleSource : IDisposable
{
    /// <summary>Where the bundle is, for error messages.</summary>
    public abstract string Path { get; }

    public abstract long Length { get; }

    /// <summary>Fills the span from that position (relative to the bundle's start); false when the data ends first.</summary>
    public abstract bool TryRead(long position, Span<byte> into);

    public abstract void Dispose();

    public static BundleSource OpenFile(string path, long headOffset) => new FileBundleSource(path, headOffset);
    public static BundleSource FromMemory(byte[] data, string name) => new MemoryBundleSource(data, name);

    private sealed class FileBundleSource : BundleSource
    {
        private readonly SafeFileHandle _handle;
        private readonly long _offset;

        public FileBundleSource(string path, long offset)
        {
            Path = path;
            _offset = offset;
            // FileNotFoundException and DirectoryNotFoundException are also IOExceptions, so their
            // handler must stay first or a missing file would be reported as unreadable.
            try { _handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.RandomAccess); }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                throw new AssetBundleException(path, "the file does not exist.", e);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new AssetBundleException(path, "the file cannot be read (" + e.Message + ").", e);
            }
            // With 1000 bytes and an offset of 200, Length is 800; an offset past the end gives 0,
            // not a negative length.
            Length = Math.Max(0, RandomAccess.GetLength(_handle) - offset);
        }

        public override string Path { get; }
        public override long Length { get; }

        public override bool TryRead(long position, Span<byte> into)
        {
            if (position < 0 || position + into.Length > Length) return false;
            int done = 0;
            while (done < into.Length)
            {
                // One read may return fewer bytes than asked, so the loop continues from what is
                // done. If the file ends early, the span may already be partly filled when false
                // is returned.
                int n = RandomAccess.Read(_handle, into[done..], _offset + position + done);
                if (n <= 0) return false;
                done += n;
            }
            return true;
        }

        public override void Dispose() => _handle.Dispose();
    }

    private sealed class MemoryBundleSource(byte[] data, string name) : BundleSource
    {
        public override string Path => name;
        public override long Length => data.Length;

        public override bool TryRead(long position, Span<byte> into)
        {
            if (position < 0 || position + into.Length > data.Length) return false;
            // The range check above keeps position within the array's length, so the cast to int
            // cannot overflow.
            data.AsSpan((int)position, into.Length).CopyTo(into);
            return true;
        }

        public override void Dispose() { }
    }
}
