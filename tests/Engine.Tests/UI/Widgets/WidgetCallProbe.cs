/*
 * Writes each call as "label:method argument" to one shared list, which tests clear before use and
 * compare afterwards.
 */
namespace Engine.Tests.UI.Widgets;

/// <summary>A component with methods that persistent calls target; it records what was called.</summary>
public sealed class WidgetCallProbe : Behaviour
{
    /// <summary>
    /// Static, so a test can read it without finding the probe that a template created.
    /// </summary>
    public static readonly List<string> Calls = new();
    public string Label = "probe";

    public void Ping() => Calls.Add(Label + ":ping");
    /// <summary>
    /// Invariant culture keeps the decimal point, so 2.5 reads the same on any machine.
    /// </summary>
    public void Take(float value) => Calls.Add(Label + ":float " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void Take(bool value) => Calls.Add(Label + ":bool " + value);
    public void Say(string text) => Calls.Add(Label + ":say " + text);
    public void Count(int n) => Calls.Add(Label + ":int " + n);
    public void Fail() => throw new InvalidOperationException("probe failed");
}
