/*
 * Gives widget tests a headless engine they can drive by hand: place a widget on the canvas, feed
 * pointer or keyboard input, and look at its state after whole frames. The constructor builds the
 * canvas and event system and starts collecting logged errors; the input helpers then queue events
 * on Input.Feed and step the host, so a widget has reacted by the time a helper returns.
 * WidgetCallProbe is the target for calls wired in template data and writes them to one static
 * list, which a test must clear before it relies on the contents.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI.Widgets;

/// <summary>
/// A headless host with a 540x960 screen canvas (one canvas unit per pixel, its centre at
/// (270, 480)) and an event system, plus pointer and keyboard steps that feed the input and run
/// one frame each.
/// </summary>
public abstract class WidgetScene : IDisposable
{
    public const float CentreX = 270f, CentreY = 480f;

    /// <summary>
    /// As a field initializer this runs before the constructor body, so the host exists when the
    /// canvas and event system are created.
    /// </summary>
    protected readonly HeadlessHost Host = HeadlessHost.CreateTemp(540, 960);
    protected readonly Canvas Canvas;
    protected readonly List<string> Errors = new();

    protected WidgetScene()
    {
        Canvas = UITestScene.CreateCanvas();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        EngineLog.MessageReceived += OnLog;
    }

    public virtual void Dispose()
    {
        // The event is static and would otherwise keep this instance alive and feed it errors from
        // later tests.
        EngineLog.MessageReceived -= OnLog;
        Host.Dispose();
    }

    private void OnLog(string message, string stack, LogType type)
    {
        if (type is LogType.Error or LogType.Exception) Errors.Add(message);
    }

    /// <summary>Screen point of a canvas position (relative to the canvas centre).</summary>
    protected static Vector2 Screen(float x, float y) => new(CentreX + x, CentreY + y);

    protected void Frame() => Host.Step(1f / 30f);

    /// <summary>
    /// The button stays down after the frame, so a drag is PointerDown, PointerMove, then
    /// PointerUp.
    /// </summary>
    protected void PointerDown(Vector2 p)
    {
        Input.Feed.PointerPosition(p.X, p.Y);
        Input.Feed.Button(0, true);
        Frame();
    }

    protected void PointerMove(Vector2 p)
    {
        Input.Feed.PointerPosition(p.X, p.Y);
        Frame();
    }

    protected void PointerUp(Vector2 p)
    {
        Input.Feed.PointerPosition(p.X, p.Y);
        Input.Feed.Button(0, false);
        Frame();
    }

    /// <summary>
    /// Takes two frames, so that press and release are seen as separate events.
    /// </summary>
    protected void Click(Vector2 p)
    {
        PointerDown(p);
        PointerUp(p);
    }

    protected void Scroll(Vector2 p, float dy)
    {
        Input.Feed.PointerPosition(p.X, p.Y);
        Input.Feed.Scroll(0, dy);
        Frame();
    }

    protected void Type(string text)
    {
        Input.Feed.Text(text);
        Frame();
    }

    protected void PressKey(KeyCode key, params KeyCode[] held)
    {
        // Held keys go down first so that the frame which sees the key also sees its modifiers.
        // The second frame delivers the releases, leaving no key down for the next step.
        foreach (var h in held) Input.Feed.Key(h, true);
        Input.Feed.Key(key, true);
        Frame();
        Input.Feed.Key(key, false);
        foreach (var h in held) Input.Feed.Key(h, false);
        Frame();
    }

    protected RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size) =>
        UITestScene.CreateRect(name, parent, position, size);

    protected Image Image(string name, Transform parent, Vector2 position, Vector2 size) =>
        UITestScene.CreateImage(name, parent, position, size);

    /// <summary>A child stretched over its parent.</summary>
    protected static RectTransform Stretch(RectTransform rt, float inset = 0f)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.AnchoredPosition = Vector2.Zero;
        // With anchors at the parent's corners the size is relative to the parent: an inset of 5
        // gives -10 on each axis.
        rt.SizeDelta = new Vector2(-2 * inset, -2 * inset);
        return rt;
    }

    protected T AddWidget<T>(string name, Vector2 position, Vector2 size) where T : Component
    {
        var img = Image(name, Canvas.Transform, position, size);
        return img.GameObject.AddComponent<T>();
    }
}

/// <summary>A component with methods that persistent calls target; it records what was called.</summary>
public sealed class WidgetCallProbe : Behaviour
{
    /// <summary>
    /// Shared by all probes; Label tells their entries apart.
    /// </summary>
    public static readonly List<string> Calls = new();
    public string Label = "probe";

    public void Ping() => Calls.Add(Label + ":ping");
    public void Take(float value) => Calls.Add(Label + ":float " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void Take(bool value) => Calls.Add(Label + ":bool " + value);
    public void Say(string text) => Calls.Add(Label + ":say " + text);
    public void Count(int n) => Calls.Add(Label + ":int " + n);
    public void Fail() => throw new InvalidOperationException("probe failed");
}
