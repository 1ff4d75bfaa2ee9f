using System.Numerics;
using Raylib_cs;

// The yardstick a frame of the game is held against: a raylib window that clears, draws one plane and one
// line of text, and nothing else.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(1280, 720, "Bare frame");
var camera = new Camera3D(new Vector3(0, 10, -10), Vector3.Zero, Vector3.UnitY, 60, CameraProjection.Perspective);
var frames = args.Length > 1 && args[0] == "--frames" ? int.Parse(args[1]) : 600;
for (var i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.SkyBlue);
    Raylib.BeginMode3D(camera);
    Raylib.DrawPlane(Vector3.Zero, new Vector2(20, 20), Color.DarkGreen);
    Raylib.EndMode3D();
    Raylib.DrawText("A bare raylib frame", 20, 20, 20, Color.Black);
    Raylib.EndDrawing();
}
Raylib.CloseWindow();
