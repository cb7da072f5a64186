/*
 * Covers Util's MD5 helpers, its child removal and its network flags. The hash tests compare known
 * digests for bytes and files read from an offset, and require failures to carry a fixed message
 * prefix and, for a missing file or null data, the cause as inner exception. The last two tests
 * need a headless host, since they work on engine objects and engine reachability.
 */
using System.Text;

namespace Shell.Tests.App;

public class UtilTests
{
    [Theory]
    [InlineData("", 0, "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", 0, "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("xxabc", 2, "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("abc", 3, "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("The quick brown fox jumps over the lazy dog", 0, "9e107d9d372bb6826bd81d3542a419d6")]
    public void MD5_of_bytes_from_offset(string text, int offset, string expected)
    {
        var data = Encoding.ASCII.GetBytes(text);
        // Bytes before the offset are skipped, so "xxabc" from 2 hashes like "abc" from 0; an
        // offset equal to the length is accepted and hashes nothing.
        Assert.Equal(expected, Util.GetMD5Str(data, offset));
        Assert.Equal(16, Util.GetMD5(data, offset).Length);
    }

    [Fact]
    public void MD5_of_a_file_from_offset()
    {
        string file = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(file, Encoding.ASCII.GetBytes("HEADabc"));
            // Offset 4 skips "HEAD", leaving "abc" and thus its digest.
            Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Util.GetMD5Str(file, 4));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void MD5_of_a_missing_file_fails_with_the_prefix()
    {
        var ex = Assert.ThrowsAny<Exception>(() => Util.GetMD5(Path.Combine(Path.GetTempPath(), "no-such-" + Guid.NewGuid()), 0));
        Assert.StartsWith("GetMD5() fail, error:", ex.Message);
        Assert.IsType<FileNotFoundException>(ex.InnerException);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    public void MD5_with_offset_outside_the_data_fails_with_the_prefix(int offset)
    {
        // For three bytes, 4 lies past the end and -1 before the start; 3 would still be allowed.
        var ex = Assert.ThrowsAny<Exception>(() => Util.GetMD5(new byte[3], offset));
        Assert.StartsWith("GetMD5() fail, error:", ex.Message);
    }

    [Fact]
    public void MD5_of_no_data_fails_with_the_prefix()
    {
        // The cast selects the byte array overload, as a bare null would also fit the file path
        // one.
        var ex = Assert.ThrowsAny<Exception>(() => Util.GetMD5((byte[])null!, 0));
        Assert.StartsWith("GetMD5() fail, error:", ex.Message);
        Assert.IsType<ArgumentNullException>(ex.InnerException);
    }

    [Fact]
    public void MD5ToString_writes_lowercase_pairs_and_fails_with_its_prefix()
    {
        Assert.Equal("00ff0a", Util.MD5ToString(new byte[] { 0x00, 0xFF, 0x0A }));
        var ex = Assert.ThrowsAny<Exception>(() => Util.MD5ToString(null!));
        Assert.StartsWith("MD5ToString() fail, error:", ex.Message);
    }

    [Fact]
    public void ClearChild_destroys_every_child_and_keeps_the_parent()
    {
        using var host = HeadlessHost.CreateTemp();
        var parent = new GameObject("parent");
        // ToList fixes the three objects; a lazy query would create new ones each time it is
        // enumerated.
        var kids = Enumerable.Range(0, 3).Select(i => new GameObject("kid" + i)).ToList();
        foreach (var k in kids) k.Transform.SetParent(parent.Transform);
        var grandchild = new GameObject("grandchild");
        grandchild.Transform.SetParent(kids[1].Transform);

        Util.ClearChild(parent.Transform);
        host.Step(1f / 30f);

        Assert.Equal(0, parent.Transform.ChildCount);
        // The references are still set, so the engine's own equality is what reports a destroyed
        // object as null; Assert.Null would look at the reference only.
        Assert.All(kids, k => Assert.True(k == null));
        Assert.True(grandchild == null);
        Assert.False(parent == null);
        // A null parent must be accepted without an exception.
        Util.ClearChild(null);
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, false, false)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, true, false)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, true, true)]
    public void Reachability_flags(NetworkReachability reachability, bool available, bool wifi)
    {
        using var host = HeadlessHost.CreateTemp();
        Reachability.Override(reachability);
        Assert.Equal(available, Util.NetAvailable);
        Assert.Equal(wifi, Util.IsWifi);
    }
}
