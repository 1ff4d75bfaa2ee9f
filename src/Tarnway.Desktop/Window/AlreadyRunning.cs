using System.Numerics;
using Raylib_cs;
using Tarnway.Desktop.Options;
using Tarnway.Desktop.Rendering;
using Tarnway.Platform;

namespace Tarnway.Desktop.Window;

/// <summary>
/// What a second copy of the game does when the first one owns the data folder: it says so on standard error
/// and in a small window of its own, then exits, writing nothing into the folder (not even the log).
/// </summary>
public static class AlreadyRunning
{
    /// <summary>How long the message window stays up unless it is closed, a key is pressed or it is clicked.</summary>
    public const float ShowSeconds = 8f;

    private const int Width = 720, Height = 220;

    /// <summary>Shows the message (in a window when there is a display); returns the exit code for it.</summary>
    public static int Show(LaunchOptions options, string dataFolder)
    {
        Console.Error.WriteLine(DataFolderLock.HeldMessage);
        Console.Error.WriteLine($"(data folder {dataFolder}; close the other copy, or start this one with --data-dir for a folder of its own)");
        if (DisplayCheck.Available(out _)) ShowWindow(options);
        return CommandLine.ExitAlreadyRunning;
    }

    private static void ShowWindow(LaunchOptions options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Tarnway");
        // Closing a window that never opened crashes inside raylib.
        if (!Raylib.IsWindowReady()) return;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(30);
            using var atlas = new UiAtlas(UiAtlas.SmallPageSize);
            using var fonts = new Fonts(Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts"), atlas);
            var shapes = new ShapePainter(atlas);
            var lastFrame = options.Frames ?? (options.ScreenshotPath != null ? 30 : int.MaxValue);
            var shown = 0f;
            var closing = new ClosingLine();
            for (var frame = 1; !Raylib.WindowShouldClose() && frame <= lastFrame; frame++)
            {
                if (options.Frames == null && (shown >= ShowSeconds || Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left))) break;
                shown += MathF.Min(Raylib.GetFrameTime(), 0.1f);
                Raylib.BeginDrawing();
                Draw(fonts, shapes, closing.For(ShowSeconds - shown));
                if (frame == lastFrame && options.ScreenshotPath != null && !Screenshot.Write(options.ScreenshotPath, out var problem))
                    Console.Error.WriteLine($"screenshot could not be written: {options.ScreenshotPath}: {problem}");
                Raylib.EndDrawing();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    // The countdown line, made again only when its second changes.
    private sealed class ClosingLine
    {
        private int seconds = -1;
        private string text = "";

        public string For(float secondsLeft)
        {
            var s = (int)MathF.Ceiling(MathF.Max(0, secondsLeft));
            if (s != seconds)
            {
                seconds = s;
                text = s > 0 ? $"This window closes in {s} s, or press any key." : "Press any key to close.";
            }
            return text;
        }
    }

    private static void Draw(Fonts fonts, ShapePainter shapes, string closing)
    {
        Raylib.ClearBackground(new Color(14, 20, 36, 255));
        var card = new RectangleF(16, 16, Width - 32, Height - 32);
        shapes.RoundedGradient(card, 18, new Color(28, 40, 66, 255), new Color(18, 26, 46, 255));
        shapes.RoundedBorder(card, 18, 2, new Color(255, 255, 255, 40));
        fonts.DrawInBox(DataFolderLock.HeldMessage, new RectangleF(40, 40, Width - 80, 44), 28, new Color(255, 196, 46, 255), TextAlign.Center, true);
        fonts.DrawInBox("Close the other Tarnway window first, or give this one its own --data-dir.", new RectangleF(40, 96, Width - 80, 30), 18, new Color(200, 210, 230, 255), TextAlign.Center, false, isBold: false);
        fonts.DrawInBox(closing, new RectangleF(40, 146, Width - 80, 28), 16, new Color(150, 160, 180, 255), TextAlign.Center, false, isBold: false);
    }
}
