using System.Numerics;
using Engine;
using Engine.UI;

namespace TestKit;

/// <summary>
/// A headless host with a 540x960 screen canvas (one canvas unit per pixel, its centre at
/// (270, 480)) and an event system, plus pointer and keyboard steps that feed the engine's input
/// like a player's and run one frame each. Errors and exceptions logged meanwhile are in <see cref="Errors"/>.
/// </summary>
public abstract class UiScene : IDisposable
{
    public const float CentreX = 270f, CentreY = 480f;

    protected readonly HeadlessHost Host = HeadlessHost.CreateTemp(540, 960);
    protected readonly Canvas Canvas;
    protected readonly List<string> Errors = new();

    protected UiScene()
    {
        var go = new GameObject("Canvas", typeof(RectTransform));
        Canvas = go.AddComponent<Canvas>();
        go.AddComponent<GraphicRaycaster>();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        EngineLog.MessageReceived += OnLog;
    }

    public virtual void Dispose()
    {
        EngineLog.MessageReceived -= OnLog;
        Host.Dispose();
    }

    private void OnLog(string message, string stack, LogType type)
    {
        if (type is LogType.Error or LogType.Exception) Errors.Add(message);
    }

    /// <summary>Screen point of a canvas position (relative to the canvas centre).</summary>
    protected static Vector2 Screen(float x, float y) => new(CentreX + x, CentreY + y);

    protected void Frame(float dt = 1f / 30f) => Host.Step(dt);

    protected void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    protected void StepUntil(Func<bool> condition, string what, TimeSpan? timeout = null) => Host.StepUntil(condition, what, timeout);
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
        foreach (var h in held) Input.Feed.Key(h, true);
        Input.Feed.Key(key, true);
        Frame();
        Input.Feed.Key(key, false);
        foreach (var h in held) Input.Feed.Key(h, false);
        Frame();
    }

    protected RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.Transform;
        rt.SetParent(parent, false);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    protected Image Image(string name, Transform parent, Vector2 position, Vector2 size) =>
        Rect(name, parent, position, size).GameObject.AddComponent<Image>();

    /// <summary>A child stretched over its parent.</summary>
    protected static RectTransform Stretch(RectTransform rt, float inset = 0f)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = new Vector2(-2 * inset, -2 * inset);
        return rt;
    }

    /// <summary>A component on an image of the canvas.</summary>
    protected T AddWidget<T>(string name, Vector2 position, Vector2 size) where T : Component =>
        Image(name, Canvas.Transform, position, size).GameObject.AddComponent<T>();

    /// <summary>A component on a bare rectangle (of the canvas unless <paramref name="parent"/> is given).</summary>
    protected T Add<T>(string name, Vector2 position, Vector2 size, Transform? parent = null) where T : Component =>
        Rect(name, parent ?? Canvas.Transform, position, size).GameObject.AddComponent<T>();
}
