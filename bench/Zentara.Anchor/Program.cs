using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

// The anchor the app's figures are measured against in the same run: a bare raylib window of the
// app's size that draws one frame of text. With "--idle SECONDS" it then stays open that long,
// looking at its events 60 times a second as the app's idle loop does.
var idle = args.Length == 2 && args[0] == "--idle" ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0;
RL.SetTraceLogLevel(TraceLogLevel.Error);
RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
RL.InitWindow(540, 960, "Anchor");
RL.BeginDrawing();
RL.ClearBackground(new Color(16, 18, 24, 255));
RL.DrawText("Card rooms near you", 40, 40, 30, Color.RayWhite);
RL.EndDrawing();
using (var self = Process.GetCurrentProcess())
    Console.WriteLine($"anchor: first frame {(DateTime.Now - self.StartTime).TotalSeconds:0.000} s after the process started");
var end = Stopwatch.GetTimestamp() + (long)(idle * Stopwatch.Frequency);
while (Stopwatch.GetTimestamp() < end && !RL.WindowShouldClose())
{
    Thread.Sleep(16);
    RL.PollInputEvents();
}
RL.CloseWindow();
