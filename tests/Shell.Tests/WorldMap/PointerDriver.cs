using System.Numerics;

namespace Shell.Tests.WorldMap;

/// <summary>Drives the primary pointer through the engine's input like a player: press, move, release, hold.</summary>
public sealed class PointerDriver(HeadlessHost host, bool touch = false)
{
    public const float Dt = 1f / 30f;

    public void Down(float x, float y) => Feed(x, y, TouchPhase.Began, pressed: true);

    public void Move(float x, float y) => Feed(x, y, TouchPhase.Moved, pressed: true);

    public void Up(float x, float y) => Feed(x, y, TouchPhase.Ended, pressed: false);

    public void Hold(float seconds)
    {
        for (float t = 0; t < seconds - 1e-4f; t += Dt) host.Step(Dt);
    }

    /// <summary>Press, move in even steps to the end point, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Down(from.X, from.Y);
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Move(p.X, p.Y);
        }
        Up(to.X, to.Y);
    }

    private void Feed(float x, float y, TouchPhase phase, bool pressed)
    {
        if (touch) Input.Feed.SetTouch(0, new Vector2(x, y), phase);
        else
        {
            Input.Feed.PointerPosition(x, y);
            if (phase != TouchPhase.Moved) Input.Feed.Button(0, pressed);
        }
        host.Step(Dt);
    }
}
