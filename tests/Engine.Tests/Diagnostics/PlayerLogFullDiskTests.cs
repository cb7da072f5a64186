/*
 * Drives PlayerLogWriter against streams whose writes fail, and checks that failures come back as
 * false instead of as exceptions. A memory stream with two switches plays the disk, so a test can
 * fill it, free it again and read what got through. A last test repeats the failure on a real
 * device file where the system has one.
 */
using System.Text;

namespace Engine.Tests.Diagnostics;

/// <summary>The player log on a disk that fills up: lines are dropped, never thrown, and the gap is told once.</summary>
public sealed class PlayerLogFullDiskTests
{
    /// <summary>A file that refuses every write while <see cref="Full"/> is set, as a full disk does.</summary>
    private sealed class FillingStream : MemoryStream
    {
        public bool Full;
        /// <summary>
        /// Separate from Full, because closing can fail on its own when a stream still has data to
        /// flush.
        /// </summary>
        public bool FailOnClose;

        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Full) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }

        protected override void Dispose(bool disposing)
        {
            if (FailOnClose) throw new IOException("No space left on device");
            base.Dispose(disposing);
        }

        public string Text() => Encoding.UTF8.GetString(ToArray());
    }

    [Fact]
    public void Lines_that_cannot_be_written_are_dropped_and_the_first_line_after_says_how_many_once()
    {
        var file = new FillingStream();
        var log = new PlayerLogWriter(file, new UTF8Encoding(false));
        Assert.True(log.WriteLines("one"));
        file.Full = true;
        Assert.False(log.WriteLines("two"));
        // Dropped counts lines, not calls: one from "two" plus two from this call gives the 3
        // checked below.
        Assert.False(log.WriteLines("three", "its stack"));
        Assert.Equal(3, log.Dropped);
        file.Full = false;
        Assert.True(log.WriteLines("four"));
        Assert.True(log.WriteLines("five"));
        var lines = file.Text().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("one", lines[0]);
        // EndsWith leaves room for a prefix before the warning. The notice takes the place between
        // "one" and "four", and the exact match on the remaining lines proves it isn't repeated
        // before "five".
        Assert.EndsWith("Warning: 3 line(s) of this log were dropped: the file could not be written (disk full?)", lines[1]);
        Assert.Equal(new[] { "four", "five" }, lines[2..]);
    }

    [Fact]
    public void Closing_on_a_full_disk_does_not_throw_and_later_lines_are_ignored()
    {
        var file = new FillingStream { Full = true, FailOnClose = true };
        var log = new PlayerLogWriter(file, new UTF8Encoding(false));
        Assert.False(log.WriteLines("lost"));
        log.Dispose();
        // The second Dispose must be harmless even though the stream's own close threw the first
        // time.
        log.Dispose();
        Assert.False(log.WriteLines("after the close"));
    }

    [Fact]
    public void The_engine_log_goes_on_when_its_file_is_a_full_device()
    {
        if (!File.Exists("/dev/full")) return;
        // With bufferSize 0 the FileStream passes each write straight to the device, so the error
        // shows up in that WriteLines call and not at a later flush.
        var writer = new PlayerLogWriter(new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0), new UTF8Encoding(false));
        for (int i = 0; i < 100; i++) Assert.False(writer.WriteLines("line " + i));
        Assert.Equal(100, writer.Dropped);
        writer.Dispose();
    }
}
