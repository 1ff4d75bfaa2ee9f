using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tarnway.Desktop.Window;

// The yardstick a frame of the game is held against: a raylib window that clears, draws one plane and one line
// of text, and nothing else. "--measure-frames N" prints the same report as the game's.
var measured = args.Length == 2 && args[0] == "--measure-frames" && int.TryParse(args[1], out var n) && n > 0 ? n : 600;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(1280, 720, "Bare frame");
DrawCounter.Install();
var camera = new Camera3D(new Vector3(0, 10, -10), Vector3.Zero, Vector3.UnitY, 60, CameraProjection.Perspective);
var stats = new FrameStats(measured);
var previous = Stopwatch.GetTimestamp();
for (var frame = 1; !stats.Done && !Raylib.WindowShouldClose(); frame++)
{
    var drawStart = Stopwatch.GetTimestamp();
    DrawCounter.Reset();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.SkyBlue);
    Raylib.BeginMode3D(camera);
    Raylib.DrawPlane(Vector3.Zero, new Vector2(20, 20), Color.DarkGreen);
    Raylib.EndMode3D();
    Raylib.DrawText("A bare raylib frame", 20, 20, 20, Color.Black);
    Raylib.EndDrawing();
    var now = Stopwatch.GetTimestamp();
    if (frame == 1) Console.WriteLine("first frame drawn");
    stats.Add(now - previous, now - drawStart, DrawCounter.Calls, DrawCounter.Vertices, rain: false);
    previous = now;
}
Console.WriteLine(stats.Report(meshesDrawn: 1, culled: 0, renderScale: 1));
Raylib.CloseWindow();
