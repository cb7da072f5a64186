using System.Numerics;
using Engine.UI;

namespace Shell.Tests.UI;

/// <summary>
/// A headless host with a 540x960 overlay canvas (one unit per pixel, centre at (270, 480)) and
/// an event system, with pointer steps fed through the engine's input like a player's.
/// </summary>
public abstract class UiScene : IDisposable
{
    public const float CentreX = 270f, CentreY = 480f;

    protected readonly HeadlessHost Host = HeadlessHost.CreateTemp(540, 960);
    protected readonly Canvas Canvas;

    protected UiScene()
    {
        var go = new GameObject("Canvas", typeof(RectTransform));
        Canvas = go.AddComponent<Canvas>();
        go.AddComponent<GraphicRaycaster>();
        new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    public virtual void Dispose() => Host.Dispose();

    /// <summary>Screen point of a canvas position (relative to the canvas centre).</summary>
    protected static Vector2 Screen(float x, float y) => new(CentreX + x, CentreY + y);

    protected void Frame(float dt = 1f / 30f) => Host.Step(dt);

    protected void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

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

    protected RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.Transform;
        rt.SetParent(parent, false);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    protected T Add<T>(string name, Vector2 position, Vector2 size, Transform? parent = null) where T : Component =>
        Rect(name, parent ?? Canvas.Transform, position, size).GameObject.AddComponent<T>();
}
