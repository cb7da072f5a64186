/*
 * Checks how asset and scene names are turned into bundle paths. A listed name yields its stored
 * bundle, and any other name yields a path derived from the name itself. Scene names follow a rule
 * of their own, and the table has to survive being written to JSON and read back.
 */
namespace Shell.Tests.Resources;

public sealed class ZxResourcesLookupTests
{
    /// <summary>
    /// Spaces are replaced one for one and not collapsed, so the double space in the last row
    /// becomes two underscores.
    /// </summary>
    [Theory]
    [InlineData("UI/Main Panel", "ui/main_panel.abf")]
    [InlineData("pfb_Alert", "pfb_alert.abf")]
    [InlineData("Sounds/Battle/Big  Bang", "sounds/battle/big__bang.abf")]
    public void An_unlisted_name_maps_to_its_lower_case_path_with_underscores_for_spaces(string asset, string bundle)
    {
        Assert.Equal(bundle, new ZxResourcesLookup().GetAssetBundleName(asset));
    }

    [Fact]
    public void A_listed_name_maps_to_its_stored_bundle_unchanged_and_a_later_pair_replaces_an_earlier_one()
    {
        // The table is searched with the lower-cased name while its spaces are still in place, so
        // the key is "ui/main panel". The stored path is returned with its own capitals and space.
        var lookup = new ZxResourcesLookup(new[]
        {
            new AssetPathPair("ui/main panel", "Shared/UI Common.abf"),
            new AssetPathPair("icon", "first.abf"),
            new AssetPathPair("icon", "second.abf"),
        });
        Assert.Equal("Shared/UI Common.abf", lookup.GetAssetBundleName("UI/Main Panel"));
        Assert.Equal("second.abf", lookup.GetAssetBundleName("ICON"));
    }

    [Fact]
    public void An_entry_written_with_capitals_is_never_found_because_queries_are_lower_cased()
    {
        // The key keeps its capitals but the query becomes "ui/panel", so the entry is missed and
        // the derived path is returned.
        var lookup = new ZxResourcesLookup(new[] { new AssetPathPair("UI/Panel", "listed.abf") });
        Assert.Equal("ui/panel.abf", lookup.GetAssetBundleName("UI/Panel"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Scene_bundles_follow_their_rule_with_or_without_entries(bool withEntries)
    {
        // The entry would redirect an asset named worldmap, yet the scene path must come out the
        // same with it.
        var lookup = withEntries ? new ZxResourcesLookup(new[] { new AssetPathPair("worldmap", "other.abf") }) : new ZxResourcesLookup();
        Assert.Equal("scenes/worldmap.abf", lookup.GetSceneAssetBundleName("WorldMap"));
    }

    [Fact]
    public void The_lookup_survives_its_stored_form()
    {
        var stored = DataAsset.ToJson(new ZxResourcesLookup(new[] { new AssetPathPair("a/b", "c.abf") }));
        Assert.DoesNotContain("_inited", stored);
        var read = (ZxResourcesLookup)DataAsset.FromJson(stored, "Lookup");
        Assert.Equal("c.abf", read.GetAssetBundleName("A/B"));
    }
}
