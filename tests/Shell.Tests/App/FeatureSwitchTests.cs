/*
 * Checks on a headless host that one button press flips the listed objects and writes the on or
 * off text of the first into the label. Build wires the button, its child label and the switch;
 * each test then steps the host one frame before pressing.
 */
using Engine.UI;
using Shell.App;

namespace Shell.Tests.App;

public sealed class FeatureSwitchTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();
    public void Dispose() => _host.Dispose();

    private static (FeatureSwitch sw, Button btn, Text label) Build(params GameObject[] objs)
    {
        var btnGo = new GameObject("Switch", typeof(RectTransform));
        var btn = btnGo.AddComponent<Button>();
        var labelGo = new GameObject("Label", typeof(RectTransform));
        labelGo.Transform.SetParent(btnGo.Transform, false);
        var label = labelGo.AddComponent<Text>();
        label.Value = "初始";
        var sw = new GameObject("Feature").AddComponent<FeatureSwitch>();
        sw.Objs.AddRange(objs);
        sw._btn = btn;
        return (sw, btn, label);
    }

    [Fact]
    public void The_label_follows_the_first_object_even_when_the_others_were_out_of_step()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        // With a on and b off, a press that flips each object separately leaves a off and b on;
        // the label shows the off text because a leads the list.
        b.SetActive(false);
        var (_, btn, label) = Build(a, b);
        _host.Step(1 / 30f);
        btn.Press();
        Assert.False(a.ActiveSelf);
        Assert.True(b.ActiveSelf);
        Assert.Equal("当前关闭", label.Value);
        btn.Press();
        Assert.Equal("当前开启", label.Value);
    }

    [Fact]
    public void An_empty_list_changes_no_label()
    {
        var (_, btn, label) = Build();
        _host.Step(1 / 30f);
        btn.Press();
        Assert.Equal("初始", label.Value);
    }
}
