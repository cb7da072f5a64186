using System.Diagnostics;
using Engine;

namespace Game;

/// <summary>Runs the frame loop without a window at the application's target frame rate.</summary>
internal static class HeadlessRunner
{
    /// <summary>Runs until the application quits, for the given number of frames, or for the given real time.</summary>
    public static void Run(HeadlessHost host, int? frames, double? seconds = null)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        if (seconds is not null) frames = null;
        for (int n = 0; frames is null || n < frames; n++)
        {
            if (Application.QuitRequested) break;
            if (seconds is not null && clock.Elapsed.TotalSeconds >= seconds) break;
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
