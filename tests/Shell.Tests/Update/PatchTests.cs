/*
 * Checks three parts of the updater: binary patches between two versions of a file, the text list
 * that names them, and the choice of a download host. The patch tests make a patch from an old and
 * a new array, then apply it to the right base, a changed base, with too small a limit, and
 * damaged. Refused input shows as InvalidDataException, an exhausted host list as index -1.
 */
using System.Security.Cryptography;
using Shell.Update.Deltas;
using Shell.Update.Transfer;

namespace Shell.Tests.Update;

public sealed class PatchTests
{
    /// <summary>
    /// Fixed seeds give the same 300,000 random bytes on each run; the new copy is rewritten only
    /// in the 1,000 bytes from 150,000.
    /// </summary>
    private static (byte[] Old, byte[] New) Pair()
    {
        var old = new byte[300_000];
        new Random(1).NextBytes(old);
        var now = (byte[])old.Clone();
        new Random(2).NextBytes(now.AsSpan(150_000, 1000));
        return (old, now);
    }

    [Fact]
    public void A_patch_gives_the_new_file_back_only_from_its_own_base()
    {
        var (old, now) = Pair();
        byte[] patch = ZstdPatch.Create(old, now);
        // Random bytes hardly compress, so a patch within 5,000 bytes shows that the unchanged
        // part was taken from the base.
        Assert.InRange(patch.Length, 1, 5_000);
        Assert.Equal(now, ZstdPatch.Apply(old, patch, now.Length));

        // Another base either fails in the decoder or yields other bytes; the client then checks the digest.
        var other = (byte[])old.Clone();
        other[10] ^= 1;
        byte[]? wrong = null;
        try { wrong = ZstdPatch.Apply(other, patch, now.Length); } catch (InvalidDataException) { }
        if (wrong is not null) Assert.NotEqual(MD5.HashData(now), MD5.HashData(wrong));
    }

    [Fact]
    public void A_patch_stating_more_bytes_than_the_list_allows_or_no_patch_at_all_is_refused()
    {
        var (old, now) = Pair();
        byte[] patch = ZstdPatch.Create(old, now);
        Assert.Throws<InvalidDataException>(() => ZstdPatch.Apply(old, patch, now.Length - 1));
        Assert.Throws<InvalidDataException>(() => ZstdPatch.Apply(old, new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, now.Length));
        // Half a patch still begins like a real one, so this covers an early end rather than bad
        // leading bytes.
        var cut = patch.AsSpan(0, patch.Length / 2).ToArray();
        Assert.Throws<InvalidDataException>(() => ZstdPatch.Apply(old, cut, now.Length));
    }

    [Theory]
    [InlineData("0123456789abcdef0123456789abcdef|0123456789abcdef0123456789abcdef|12|a/b.abf", true)]
    [InlineData("0123456789abcdef0123456789abcdef|0123456789abcdef0123456789abcdef|0|a/b.abf", false)]
    [InlineData("0123456789abcdef|0123456789abcdef0123456789abcdef|12|a/b.abf", false)]
    [InlineData("../x|0123456789abcdef0123456789abcdef|12|a/b.abf", false)]
    [InlineData("0123456789abcdef0123456789abcdef|0123456789abcdef0123456789abcdef|12", false)]
    public void Patch_list_lines_need_two_digests_a_size_and_a_path(string line, bool reads)
    {
        if (reads)
        {
            var e = Assert.Single(PatchList.Parse(line + "\r\n"));
            Assert.Equal("_patches/0123456789abcdef0123456789abcdef/a/b.abf.zst", e.Url);
            Assert.Equal(line + "\n", PatchList.ToText([e]));
        }
        else Assert.Throws<InvalidDataException>(() => PatchList.Parse(line));
    }

    [Fact]
    public void File_hosts_keep_their_order_drop_duplicates_and_leave_failed_ones()
    {
        // A trailing slash does not count, so the first and third entries are one host, and the
        // blank entry is dropped: two remain.
        var hosts = new FileHosts(["http://a/v/", "http://b/v", "http://a/v", " "]);
        Assert.Equal(2, hosts.Count);
        Assert.Equal(0, hosts.FirstAlive());
        Assert.Equal(1, hosts.FirstAlive(new HashSet<int> { 0 }));
        Assert.True(hosts.Fail(0));
        Assert.False(hosts.Fail(0));
        Assert.Equal("http://b/v", hosts[hosts.FirstAlive()]);
        Assert.True(hosts.Fail(1));
        Assert.Equal(-1, hosts.FirstAlive());
    }
}
