/*
 * Draws 30 rounded squares that bob down and snap back, until the frame limit, the time limit or a
 * closed window ends the loop; a stopwatch and Thread.Sleep do the pacing, as the library's own
 * frame cap is set to 0.
 */
using Raylib_cs;

// A bare window: 540 x 960, 30 moving shapes, 60 frames a second, sleeping between frames like the
// game. `--frames N` stops after N frames; `--seconds S` after S seconds.
int frames = int.MaxValue;
double seconds = double.MaxValue;
for (int i = 0; i + 1 < args.Length; i++)
{
    if (args[i] == "--frames") frames = int.Parse(args[i + 1]);
    if (args[i] == "--seconds") seconds = double.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(540, 960, "Bare");
Raylib.SetTargetFPS(0);
var clock = System.Diagnostics.Stopwatch.StartNew();
long period = System.Diagnostics.Stopwatch.Frequency / 60, next = 0;
for (int f = 0; f < frames && clock.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose(); f++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(250, 236, 210, 255));
    for (int k = 0; k < 30; k++)
    {
        int x = 40 + (k % 5) * 100, y = 60 + (k / 5) * 140;
        Raylib.DrawRectangleRounded(new Rectangle(x, y + (f + k) % 20, 80, 80), 0.25f, 6, new Color(80 + k * 5, 120, 200 - k * 4, 255));
    }
    Raylib.EndDrawing();
    next += period;
    long now = clock.ElapsedTicks;
    // More than one period late, the schedule restarts at now, so a stall is not followed by a
    // burst of frames without sleep. A smaller delay is made up by shorter sleeps.
    if (next < now - period) next = now;
    int ms = (int)((next - now) * 1000 / System.Diagnostics.Stopwatch.Frequency);
    if (ms > 0) Thread.Sleep(ms);
}
Raylib.CloseWindow();
