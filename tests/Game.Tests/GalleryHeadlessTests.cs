using Engine;
using Engine.UI;
using Game.Gallery;

namespace Game.Tests;

[Collection(HeadlessEngineCollection.Name)]
public sealed class GalleryHeadlessTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();
    public void Dispose() => _host.Dispose();

    private static T Find<T>(string name) where T : Component =>
        SceneManager.FindObjectsOfType<T>().Single(c => c.Name == name);

    [Fact]
    public void The_gallery_builds_and_its_widgets_answer()
    {
        GalleryScene.Register();
        SceneManager.LoadScene(GalleryScene.Name);
        _host.Run(5);
        var count = Find<Text>("Count");
        Find<Button>("Launch").Press();
        Find<Button>("Launch").Press();
        Assert.Equal("出击次数 Launches: 2", count.Value);
        Find<Button>("Retreat").Press();
        Assert.Equal("出击次数 Launches: 0", count.Value);

        Find<Slider>("Warp").Value = 9.4f;
        Assert.Equal("曲速 Warp 9 / 10", Find<Text>("WarpLabel").Value);

        var destination = Find<Dropdown>("Destination");
        destination.Value = 2;
        Assert.Equal("月球 Moon", destination.CaptionText!.Value);

        var scroll = SceneManager.FindObjectsOfType<ScrollRect>().Single();
        float before = scroll.VerticalNormalizedPosition;
        _host.Run(30);
        Assert.NotEqual(before, scroll.VerticalNormalizedPosition); // the roster scrolls by itself
    }
}
