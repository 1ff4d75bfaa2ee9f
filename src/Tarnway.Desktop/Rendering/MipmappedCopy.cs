using Raylib_cs;
using Tarnway.Platform;

namespace Tarnway.Desktop.Rendering;

/// <summary>
/// Mipmaps for a picture drawn into a render texture, made on the CPU. The driver's own mipmap generation costs a
/// software renderer over a tenth of a second the first time it runs (it builds its blitting code then), which
/// would fall on the first frame of every driving scene; reading the picture back and halving it here takes a few
/// milliseconds.
/// </summary>
public static unsafe class MipmappedCopy
{
    /// <summary>
    /// A mipmapped copy of a render texture's picture, filtered bilinearly and clamped at its edges; the render
    /// texture stays as it was, to be painted again.
    /// </summary>
    public static Texture2D Of(RenderTexture2D canvas)
    {
        var image = Raylib.LoadImageFromTexture(canvas.Texture);
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var width = image.Width;
            var height = image.Height;
            var chain = MipChain.Build(new ReadOnlySpan<byte>(image.Data, width * height * 4), width, height);
            var levels = MipChain.Levels(width, height);
            uint id;
            fixed (byte* data = chain) id = Rlgl.LoadTexture(data, width, height, PixelFormat.UncompressedR8G8B8A8, levels);
            var texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
