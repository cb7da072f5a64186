/*
 * Checks that the command-line help text lists the name of each scene in the catalogue except the
 * boot scene.
 */
using Engine;

namespace Game.Tests;

[Collection(EngineCollection.Name)]
public sealed class HelpTests
{
    [Fact]
    public void Help_names_every_scene_the_game_can_open()
    {
        using var host = HeadlessHost.CreateTemp(540, 960);
        string help = CommandLine.Help();
        var names = SceneCatalog.Names().Where(n => n != Boot.BootScene).ToList();
        // Naming one known scene guards against an empty list, for which the check below would
        // pass without testing anything.
        Assert.Contains("world-map", names);
        Assert.All(names, n => Assert.Contains(n, help));
    }
}
