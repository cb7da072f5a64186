/*
 * Packs a small term table into a bundle and follows one term from falling back to itself, through
 * registering the bundle source, to being translated from that bundle.
 */
using Shell.Localisation;
using Shell.Tests.Resources;

namespace Shell.Tests.Localisation;

public sealed class LangBundleLoaderTests : IDisposable
{
    private readonly BundleSet _set = new();

    public void Dispose() => _set.Dispose();

    [Fact]
    public void Registering_twice_adds_one_source_and_the_game_table_in_a_bundle_is_used_at_once()
    {
        var csv = "Term,en\n舰队,Fleet\n"u8.ToArray();
        _set.Bundle("lang.abf", Array.Empty<string>(), ("lang/game_terms", BundleAssetKind.TermTable, csv), BundleSet.Text("other", "x")).Finish();
        LocalisationPackage.CurrentLanguageCode = "en";
        Assert.Equal("舰队", Lang.Get("舰队"));

        LangBundleLoader.RegisterBundleSource();
        LangBundleLoader.RegisterBundleSource();
        Assert.Single(LocalisationPackage.BundleManagers);
        Assert.Equal("Fleet", Lang.Get("舰队"));
        // Two registrations and the lookups after them leave a single reference on the bundle, so
        // a second registration must not take another.
        Assert.Equal(1, ZxResources.abRefCount["lang.abf"]);
        // The shell's own table still comes from the built-in resources.
        Assert.Equal("Quit game", Lang.Get("退出游戏"));
    }
}
