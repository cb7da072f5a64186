using Shell.App;

namespace Shell.Tests.Architecture;

/// <summary>
/// The shell's folders are layers: the base (Base/) under the services under the entry (App/).
/// A use that closes a cycle between folders, a base that reaches up, or a service that reaches
/// the entry fails here with the types that make the use.
/// </summary>
public class ShellLayersTests
{
    private static readonly ShellFolderGraph Graph = new(typeof(__Game__).Assembly);

    [Fact]
    public void No_folder_uses_itself_through_others()
    {
        var cycles = FolderCycles.Find(Graph.Edges.Keys);
        Assert.True(cycles.Count == 0, "Cycles between the shell's folders:\n" + string.Join("\n", cycles.Select(Describe)));
    }

    [Fact]
    public void The_base_uses_no_other_folder() =>
        Assert.Empty(Graph.Edges.Where(e => e.Key.From == "Base").Select(e => e.Value));

    [Fact]
    public void Only_the_entry_uses_the_entry() =>
        Assert.Empty(Graph.Edges.Where(e => e.Key.To == "App").Select(e => e.Value));

    [Theory]
    [InlineData("Update", "Net")]      // a call in a method body (VersionManager asks _ZxHttp)
    [InlineData("App", "Update")]      // the start-up runs the code loader
    [InlineData("UI", "Resources")]    // dialogs come from bundles
    [InlineData("Net", "Base")]        // settings read through the global using
    public void The_graph_sees_uses_in_signatures_and_bodies(string from, string to) =>
        Assert.Contains((from, to), Graph.Edges.Keys);

    [Theory]
    [InlineData("A>B B>A", "A B")]
    [InlineData("A>B B>C C>A D>A", "A B C")]
    [InlineData("A>B B>C A>C", "")]
    [InlineData("A>B B>A C>D D>C", "A B|C D")]
    public void Cycles_are_found_as_groups_of_folders(string edges, string expected)
    {
        var pairs = edges.Split(' ').Select(e => (e.Split('>')[0], e.Split('>')[1]));
        var found = FolderCycles.Find(pairs).Select(c => string.Join(" ", c)).Order();
        Assert.Equal(expected.Length == 0 ? [] : expected.Split('|'), found);
    }

    private static string Describe(IReadOnlyList<string> cycle) =>
        string.Join(", ", cycle) + ": " + string.Join("; ", Graph.Edges
            .Where(e => cycle.Contains(e.Key.From) && cycle.Contains(e.Key.To)).Select(e => e.Value));
}
