/*
 * Covers how SceneManager.LoadScene finds a scene by name: a registered builder comes first, then
 * the template under Scenes in the resources, and with neither it throws. The tests write scene
 * templates through a ResourceFolder, load the scene and inspect the roots of the active scene.
 */
namespace Engine.Tests.Assets;

public sealed class TemplateSceneTests : IDisposable
{
    private readonly ResourceFolder _folder = new();
    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_scene_without_a_builder_is_loaded_from_its_scene_template()
    {
        _folder.Write("Scenes/Level.template.json", """
        { "name": "Level", "children": [
            { "name": "Main", "transform": { "position": [1, 0, 0] },
              "components": [ { "type": "Probe", "fields": { "other": "Hud", "sibling": { "ref": "Hud", "component": "Probe" } } } ] },
            { "name": "Hud", "components": [ { "type": "Probe", "fields": { "number": 3 } } ] }
        ] }
        """);
        var old = new GameObject("old");

        SceneManager.LoadScene("Level");

        Assert.True(old.IsDestroyed);
        var scene = SceneManager.ActiveScene;
        Assert.Equal("Level", scene.Name);
        var roots = scene.GetRootGameObjects();
        // The template's own root does not appear in the scene: its two children become the scene
        // roots, in the order of the data.
        Assert.Equal(new[] { "Main", "Hud" }, roots.Select(r => r.Name));
        var main = roots[0].GetComponent<Probe>()!;
        Assert.Same(roots[1], main.Other); // references between the roots point at the scene objects
        Assert.Same(roots[1].GetComponent<Probe>(), main.Sibling);
        // One Awake in total, so the component did not also wake while the template was being
        // read.
        Assert.Equal(1, main.AwakeCount);
        Assert.Equal(1f, roots[0].Transform.Position.X);
        Assert.Same(roots[0], GameObject.Find("Main"));
        Assert.All(roots, r => Assert.True(r.ActiveInHierarchy));
    }

    [Fact]
    public void A_scene_with_neither_builder_nor_template_cannot_be_loaded()
    {
        var e = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nowhere"));
        Assert.Contains("Nowhere", e.Message);
    }

    [Fact]
    public void A_registered_builder_wins_over_a_scene_template()
    {
        _folder.Write("Scenes/Menu.template.json", """{ "children": [ { "name": "FromTemplate" } ] }""");
        // The builder returns nothing of use to the loader; the object it creates lands in the new
        // scene by being constructed.
        SceneManager.RegisterScene("Menu", () => new GameObject("FromCode"));
        SceneManager.LoadScene("Menu");
        Assert.Equal(new[] { "FromCode" }, SceneManager.ActiveScene.GetRootGameObjects().Select(r => r.Name));
    }
}
