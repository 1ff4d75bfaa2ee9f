using System.Numerics;
using Raylib_cs;

namespace Tarnway.Desktop.Rendering;

/// <summary>
/// Where the 3D view is drawn: straight into the window at full scale, or into a texture of fewer pixels that
/// is then stretched over the window (a software rasteriser pays for every pixel). The texture is remade only
/// when the window or the scale changes size.
/// </summary>
public sealed class ViewTarget : IDisposable
{
    /// <summary>Below this the picture turns soft enough to notice.</summary>
    public const float SmallestScale = 0.5f;

    private RenderTexture2D texture;
    private bool loaded;
    private bool active;

    /// <summary>Starts drawing the view; returns the size it is drawn at.</summary>
    public (int Width, int Height) Begin(int width, int height, float scale)
    {
        active = scale < 0.999f && width > 0 && height > 0;
        if (!active) return (width, height);
        scale = MathF.Max(scale, SmallestScale);
        var w = Math.Max(1, (int)MathF.Round(width * scale));
        var h = Math.Max(1, (int)MathF.Round(height * scale));
        if (!loaded || texture.Texture.Width != w || texture.Texture.Height != h)
        {
            if (loaded) Raylib.UnloadRenderTexture(texture);
            texture = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(texture.Texture, TextureFilter.Bilinear);
            loaded = true;
        }
        Raylib.BeginTextureMode(texture);
        return (w, h);
    }

    /// <summary>Ends the view; a scaled one is stretched over the window, unblended.</summary>
    public void End(int width, int height)
    {
        if (!active) return;
        Raylib.EndTextureMode();
        Rlgl.DisableColorBlend();
        // Render textures are stored bottom row first: read it upside down.
        var source = new Rectangle(0, 0, texture.Texture.Width, -texture.Texture.Height);
        Raylib.DrawTexturePro(texture.Texture, source, new Rectangle(0, 0, width, height), Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (loaded) Raylib.UnloadRenderTexture(texture);
        loaded = false;
    }
}
