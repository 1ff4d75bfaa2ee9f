using Raylib_cs;

namespace Tarnway.Desktop.Window;

/// <summary>Writes what has been drawn this frame to a PNG at a chosen path (raylib's own screenshot keeps only the file name).</summary>
public static class Screenshot
{
    /// <summary>
    /// Call between BeginDrawing and EndDrawing, after everything is drawn. False, with the reason, when the file
    /// cannot be written (its folder cannot be made, say, because a file of that name is in the way); never throws.
    /// </summary>
    public static bool Write(string path, out string problem)
    {
        problem = "";
        string full;
        try
        {
            full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
        // Shapes still waiting in raylib's batch would be missing from the read-back.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!ok) problem = "the image could not be saved there";
        return ok;
    }
}
