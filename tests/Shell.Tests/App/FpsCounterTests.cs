using Engine.UI;
using Shell.App;
using Shell.Platform;

namespace Shell.Tests.App;

public sealed class FpsCounterTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();
    /// <summary>
    /// Saved as the test object is built and put back in Dispose, since the platform type is static
    /// and would carry over into other tests.
    /// </summary>
    private readonly PlatformType _platform = PlatformSdk.PlatformType;

    public void Dispose()
    {
        PlatformSdk.PlatformType = _platform;
        MainEventCenter.Destroy();
        _host.Dispose();
    }

    private static GameObject CreateDisplay() => EngineObject.Instantiate(Engine.Resources.Load<GameObject>("pfb_FpsCounter")!);

    [Fact]
    public void Thirty_frames_in_half_a_second_show_60_00()
    {
        PlatformSdk.PlatformType = PlatformType.Local;
        var display = CreateDisplay();
        var label = display.GetComponentInChildren<Text>()!;
        // 29 steps of 0.01 s make 0.29 s, too little for a first figure, so the placeholder stays.
        // The next 0.21 s brings it to 0.5 s and 30 frames: 30 / 0.5 = 60.00.
        for (int i = 0; i < 29; i++) _host.Step(0.01f);
        Assert.Equal("--.--", label.Value);
        _host.Step(0.21f);
        Assert.Equal("60.00", label.Value);
    }

    [Fact]
    public void On_devices_the_display_starts_hidden_and_the_switch_event_toggles_it()
    {
        PlatformSdk.PlatformType = PlatformType.Android;
        var display = CreateDisplay();
        _host.Step(1 / 30f);
        Assert.False(display.ActiveSelf);
        // The display is inactive here, so its subscription has to outlast being hidden, or the
        // event could not show it again.
        MainEventCenter.Instance.SwitchFpsShown.Broadcast();
        Assert.True(display.ActiveSelf);
        MainEventCenter.Instance.SwitchFpsShown.Broadcast();
        Assert.False(display.ActiveSelf);
    }

    [Fact]
    public void On_desktop_runs_the_display_is_shown()
    {
        PlatformSdk.PlatformType = PlatformType.Local;
        var display = CreateDisplay();
        _host.Run(3);
        Assert.True(display.ActiveInHierarchy);
    }

    [Fact]
    public void A_player_package_setting_hides_it_on_desktop_until_the_switch_event_shows_it()
    {
        PlatformSdk.PlatformType = PlatformType.Local;
        ShellSettings.Set(_FpsCounter.ShownSetting, "false");
        var display = CreateDisplay();
        _host.Step(1 / 30f);
        Assert.False(display.ActiveSelf);
        MainEventCenter.Instance.SwitchFpsShown.Broadcast();
        Assert.True(display.ActiveSelf);
    }

    [Theory]
    [InlineData(540, 960)]   // inside the design range
    [InlineData(800, 600)]   // wider: bars left and right
    [InlineData(1280, 720)]
    [InlineData(400, 1000)]  // taller: bars top and bottom
    [InlineData(1600, 600)]
    [InlineData(400, 1200)]
    public void The_display_stays_inside_the_visible_page(int w, int h)
    {
        using var host = HeadlessHost.CreateTemp(w, h);
        PlatformSdk.PlatformType = PlatformType.Local;
        var display = CreateDisplay();
        host.Run(3);
        var panel = (RectTransform)display.Transform.Find("Page/Background")!;
        var corners = new System.Numerics.Vector3[4];
        panel.GetWorldCorners(corners);
        var page = Shell.UI.ScreenAdapt.VisiblePage();
        Assert.True(corners[0].X >= page.XMin && corners[2].X <= page.XMax && corners[0].Y >= page.YMin && corners[2].Y <= page.YMax,
            $"the display spans ({corners[0].X}, {corners[0].Y})-({corners[2].X}, {corners[2].Y}), the page is {page}");
        // In the page's bottom-right corner (the pages keep their titles and bars at the top), and
        // small in proportion to the page: it scales with it, whatever the window.
        Assert.InRange(page.XMax - corners[2].X, 0f, page.Width * 0.02f);
        Assert.InRange(corners[0].Y - page.YMin, 0f, page.Height * 0.01f);
        Assert.InRange(corners[1].Y - corners[0].Y, page.Height * 0.015f, page.Height * 0.03f);
    }
}
