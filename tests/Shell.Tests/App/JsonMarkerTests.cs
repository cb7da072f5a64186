/*
 * Pins down which members ShellJson writes and reads, using two small records that mix fields,
 * properties and markers. Writing and reading follow different rules: DisableJsonSer keeps a
 * member out of the output but does not stop it from being filled.
 */
using Newtonsoft.Json;
using Shell.App;

namespace Shell.Tests.App;

public sealed class JsonMarkerTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();
    public void Dispose() => _host.Dispose();

    internal sealed class Hidden
    {
        public int V = 3;
        public int Unforced { get; set; } = 5;
        [ForceJsonSer] public int Forced { get; set; } = 6;
    }

    public sealed class Record
    {
        public int Plain = 1;
        [DisableJsonSer] public int Secret = 2;
        [JsonIgnore] public int Ignored = 3;
        public static int ClassLevel = 4;
        public string Name { get; set; } = "n";
        [DisableJsonSer] public string Skipped { get; set; } = "s";
        public string this[int i] => "indexer";
    }

    [Fact]
    public void Writing_honours_the_markers()
    {
        var logs = new List<string>();
        EngineLog.MessageReceived += (m, _, _) => logs.Add(m);
        var json = ShellJson.ToJson(new Record());
        // Left out are the two DisableJsonSer members, the JsonIgnore field, the static field and
        // the indexer.
        Assert.Equal("{\"Plain\":1,\"Name\":\"n\"}", json);
        Assert.Contains("Ignore DisabeJsonSer: Record.Secret", logs);
    }

    [Fact]
    public void Properties_of_a_non_public_record_are_written_only_when_forced()
    {
        // V is a field and needs no marker; of the two properties only the one with ForceJsonSer
        // appears.
        Assert.Equal("{\"V\":3,\"Forced\":6}", ShellJson.ToJson(new Hidden()));
    }

    [Fact]
    public void Reading_fills_every_public_member_of_the_same_name()
    {
        var r = ShellJson.FromJson<Record>("{\"Plain\":10,\"Secret\":20,\"Name\":\"x\",\"Skipped\":\"y\",\"Ignored\":30}")!;
        Assert.Equal(10, r.Plain);
        Assert.Equal(20, r.Secret);
        Assert.Equal("x", r.Name);
        Assert.Equal("y", r.Skipped);
        // JsonIgnore also blocks reading: the 30 in the text is dropped and the initial 3 remains.
        Assert.Equal(3, r.Ignored);
    }
}
