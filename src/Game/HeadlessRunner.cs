using System.Diagnostics;
using Engine;

namespace Game;

/// <summary>Runs the frame loop without a window at the application's target frame rate.</summary>
internal static class HeadlessRunner
{
    /// <summary>Runs until the application quits, or for the given number of frames.</summary>
    public static void Run(HeadlessHost host, int? frames)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        for (int n = 0; frames is null || n < frames; n++)
        {
            if (Application.QuitRequested) break;
            int fps = Application.TargetFrameRate > 0 ? Application.TargetFrameRate : 30;
            double frameTime = 1.0 / fps;
            double now = clock.Elapsed.TotalSeconds;
            if (frames is null && now - last < frameTime) Thread.Sleep(TimeSpan.FromSeconds(frameTime - (now - last)));
            now = clock.Elapsed.TotalSeconds;
            // A counted run simulates its frames at the target rate without waiting.
            float dt = frames is null ? (float)(now - last) : (float)frameTime;
            last = now;
            host.Step(dt);
        }
    }
}
