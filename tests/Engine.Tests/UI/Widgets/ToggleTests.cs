/*
 * Checks toggles on their own and in a group, by clicking them and recording the changes they
 * raise. CreateToggle builds each one with a check image, and grouped toggles are stacked at
 * different heights so a click meets just one. Frame() runs after the wiring, so a group starts
 * with its members and settings in place.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI.Widgets;

public sealed class ToggleTests : UiScene
{
    private Toggle CreateToggle(string name, float y, ToggleGroup? group = null, bool on = false)
    {
        var t = AddWidget<Toggle>(name, new Vector2(0, y), new Vector2(40, 40));
        t.Graphic = Image(name + "/check", t.Transform, Vector2.Zero, new Vector2(20, 20));
        // Set silently and before joining the group, so the group meets a member already in its
        // starting state and no listener hears of it.
        t.SetIsOnWithoutNotify(on);
        t.Group = group;
        return t;
    }

    /// <summary>
    /// The check image's Enabled state must follow IsOn in both directions.
    /// </summary>
    [Fact]
    public void ClickFlipsTheToggleAndRaisesTheNewValue()
    {
        var toggle = CreateToggle("t", 0);
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        Frame();

        Click(Screen(0, 0));
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Graphic!.Enabled);
        Click(Screen(0, 0));
        Assert.False(toggle.IsOn);
        Assert.False(toggle.Graphic!.Enabled);
        Assert.Equal(new[] { true, false }, seen);

        toggle.SetIsOnWithoutNotify(true);
        toggle.IsOn = true; // no change, no event
        Assert.Equal(2, seen.Count);
    }

    /// <summary>
    /// Clicking b turns a off first and then b on, so listeners hear "a False" before "b True".
    /// </summary>
    [Fact]
    public void GroupKeepsOneOnAndNeverLeavesNoneOn()
    {
        var group = new GameObject("group").AddComponent<ToggleGroup>();
        var a = CreateToggle("a", 100, group, on: true);
        var b = CreateToggle("b", 0, group);
        var c = CreateToggle("c", -100, group);
        var changes = new List<string>();
        a.OnValueChanged.AddListener(v => changes.Add("a " + v));
        b.OnValueChanged.AddListener(v => changes.Add("b " + v));
        Frame();

        Click(Screen(0, 0));
        Assert.Equal((false, true, false), (a.IsOn, b.IsOn, c.IsOn));
        Assert.Equal(new[] { "a False", "b True" }, changes);

        Click(Screen(0, 0)); // the one that is on stays on
        Assert.True(b.IsOn);
        Assert.Equal(2, changes.Count);

        // With switching off allowed, the same click that did nothing before now turns b off and
        // leaves the group empty.
        group.AllowSwitchOff = true;
        Click(Screen(0, 0));
        Assert.False(group.AnyTogglesOn());
    }

    /// <summary>
    /// Both toggles begin off. The first frame turns on a, the first to join, unless the group
    /// allows none to be on.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void GroupThatNeedsOneOnSwitchesTheFirstOnWhenItStarts(bool allowSwitchOff, bool firstOn)
    {
        var group = new GameObject("group").AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var a = CreateToggle("a", 100, group);
        var b = CreateToggle("b", 0, group);
        Frame();
        Assert.Equal(firstOn, a.IsOn);
        Assert.False(b.IsOn);
    }
}
