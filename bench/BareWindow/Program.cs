using Raylib_cs;

// A bare Raylib-cs window that only clears, at 30 frames a second: what an idle frame costs at least.
// Arguments: [width height [seconds]] (default 540 960, until closed).
int w = args.Length > 1 ? int.Parse(args[0]) : 540, h = args.Length > 1 ? int.Parse(args[1]) : 960;
double seconds = args.Length > 2 ? double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 0;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(w, h, "bare window");
Raylib.SetTargetFPS(30);
while (!Raylib.WindowShouldClose() && (seconds <= 0 || Raylib.GetTime() < seconds))
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    Raylib.EndDrawing();
}
Raylib.CloseWindow();
