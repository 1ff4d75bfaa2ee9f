using System.Numerics;
using Raylib_cs;
using Tarnway.Platform;

namespace Tarnway.Desktop.Rendering;

/// <summary>
/// The UI over the 3D view, kept as a picture while it holds still. A menu stacks several blended layers on
/// many of its pixels (shade, button shadow, lip, face, highlight, text), and a software rasteriser pays for
/// every one of them every frame; a still UI is drawn once into a picture with its layers already mixed
/// (premultiplied), and each frame only the tiles it covers are laid over the view, one blended layer: measured
/// with the rasteriser on one thread, a fifth to a quarter less work a frame on the main menu and the garage,
/// the picture the same to a level or two per channel. A UI that changes (a hover, a new number) is drawn
/// straight to the window, and kept again once it has stayed the same for <see cref="StillFrames"/> frames.
/// </summary>
public sealed class UiLayer(UiRenderer ui) : IDisposable
{
    /// <summary>Side of the squares the window is divided into for laying the picture over, in pixels.</summary>
    public const int Tile = 32;

    // GL blend factors and equation, for the premultiplied mix into the picture.
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;
    private const int QuadsMode = 0x0007;

    private RenderTexture2D picture;
    private bool loaded;
    private bool pictureCurrent;
    private ulong lastSignature;
    private int stillFrames;
    private bool[] covered = [];
    private int columns, rows;

    /// <summary>Frames a UI must stay the same before it is kept: a HUD whose numbers move never pays for the picture.</summary>
    public const int StillFrames = 30;

    /// <summary>Whether the UI may be kept as a picture (the front-end screens); off, it is drawn straight each frame.</summary>
    public bool Enabled { get; set; }

    public void Draw(UiSystem system, int width, int height)
    {
        if (!Enabled || width <= 0 || height <= 0)
        {
            pictureCurrent = false;
            ui.Draw(system);
            return;
        }
        var signature = Signature(system, width, height);
        if (signature != lastSignature)
        {
            lastSignature = signature;
            stillFrames = 0;
            pictureCurrent = false;
        }
        if (!pictureCurrent && ++stillFrames < StillFrames)
        {
            ui.Draw(system);
            return;
        }
        if (!pictureCurrent) Renew(system, width, height);
        LayOver(width, height);
    }

    private void Renew(UiSystem system, int width, int height)
    {
        if (!loaded || picture.Texture.Width != width || picture.Texture.Height != height)
        {
            if (loaded) Raylib.UnloadRenderTexture(picture);
            picture = Raylib.LoadRenderTexture(width, height);
            // Clamped, not repeated: a software sampler pays for wrapping a size that is not a power of two.
            Raylib.SetTextureWrap(picture.Texture, TextureWrap.Clamp);
            loaded = true;
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(picture);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Colour mixed as on the window, coverage added up: the picture holds the layers premultiplied.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        ui.Draw(system);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        MarkCovered(system, width, height);
        pictureCurrent = true;
    }

    /// <summary>The tiles that any element can paint, its rectangle widened by what shadows and focus rings reach past it.</summary>
    private void MarkCovered(UiSystem system, int width, int height)
    {
        columns = (width + Tile - 1) / Tile;
        rows = (height + Tile - 1) / Tile;
        if (covered.Length < columns * rows) covered = new bool[columns * rows];
        Array.Clear(covered);
        var reach = 16 * system.Scale;
        var list = system.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.DrawnByOwner) continue;
            var c0 = Math.Max(0, (int)MathF.Floor((e.Rect.X - reach) / Tile));
            var r0 = Math.Max(0, (int)MathF.Floor((e.Rect.Y - reach) / Tile));
            var c1 = Math.Min(columns - 1, (int)MathF.Floor((e.Rect.X + e.Rect.W + reach) / Tile));
            var r1 = Math.Min(rows - 1, (int)MathF.Floor((e.Rect.Y + e.Rect.H + reach) / Tile));
            for (var r = r0; r <= r1; r++)
            {
                for (var c = c0; c <= c1; c++) covered[r * columns + c] = true;
            }
        }
    }

    /// <summary>Lays the picture over the window where it covers anything, a run of tiles a quad.</summary>
    private void LayOver(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.SetTexture(picture.Texture.Id);
        Rlgl.Begin(QuadsMode);
        Rlgl.Color4ub(255, 255, 255, 255);
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                if (!covered[r * columns + c]) continue;
                var end = c;
                while (end + 1 < columns && covered[r * columns + end + 1]) end++;
                Quad(c * Tile, r * Tile, Math.Min(width, (end + 1) * Tile), Math.Min(height, (r + 1) * Tile), width, height);
                c = end;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
    }

    private static void Quad(float x0, float y0, float x1, float y1, float width, float height)
    {
        // Render textures are stored bottom row first.
        float u0 = x0 / width, u1 = x1 / width, v0 = 1 - y0 / height, v1 = 1 - y1 / height;
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(x1, y0);
    }

    /// <summary>Everything the UI renderer reads to draw the list, folded into one number.</summary>
    internal static ulong Signature(UiSystem system, int width, int height)
    {
        var h = new Mixer();
        h.Add(width);
        h.Add(height);
        h.Add(system.Scale);
        var list = system.DrawList;
        h.Add(list.Count);
        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.DrawnByOwner) continue;
            h.Add(e.Rect.X);
            h.Add(e.Rect.Y);
            h.Add(e.Rect.W);
            h.Add(e.Rect.H);
            if (e.Panel is { } p)
            {
                h.Add(1);
                h.Add(p.Color);
                h.Add(p.BottomColor ?? p.Color);
                h.Add(p.Border is { } border ? border : default);
                h.Add((int)p.Shape);
                h.Add(p.CornerRadius);
            }
            if (e.Fill is { } f)
            {
                h.Add(2);
                h.Add(f.fillAmount);
                h.Add(f.Color);
                h.Add(f.Background);
                h.Add((int)f.Direction);
                h.Add(f.CornerRadius);
            }
            if (e.Button is { } b)
            {
                h.Add(3);
                h.Add(b.Label);
                h.Add(b.FontSize);
                h.Add((int)b.Style);
                h.Add(b.Icon is { } icon ? (int)icon + 1 : 0);
                h.Add((b.interactable ? 1 : 0) | (b.Held ? 2 : 0) | (b.Hovered ? 4 : 0) | (b.Focused ? 8 : 0));
            }
            if (e.Icon is { } ic)
            {
                h.Add(4);
                h.Add((int)ic.Icon);
                h.Add(ic.Color);
                h.Add(ic.Rotation);
            }
            if (e.Text is { } t)
            {
                h.Add(5);
                h.Add(t.text);
                h.Add(t.FontSize);
                h.Add(t.Color);
                h.Add((int)t.Align);
                h.Add(t.Shadow ? 1 : 0);
            }
        }
        return h.Value;
    }

    /// <summary>A 64-bit running hash of words; nothing is allocated.</summary>
    private struct Mixer
    {
        private ulong value;

        public readonly ulong Value => value;

        public void Add(ulong word)
        {
            value ^= word * 0x9E3779B97F4A7C15UL;
            value = BitOperations.RotateLeft(value, 27) * 0xC2B2AE3D27D4EB4FUL + 0x165667B19E3779F9UL;
        }

        public void Add(int word) => Add((ulong)(uint)word);

        public void Add(float word) => Add(BitConverter.SingleToUInt32Bits(word));

        private void Add(uint word) => Add((ulong)word);

        public void Add(Rgba c) => Add((ulong)(c.R | c.G << 8 | c.B << 16 | c.A << 24));

        public void Add(string s)
        {
            Add(s.Length);
            for (var i = 0; i < s.Length; i++) Add((ulong)s[i]);
        }
    }

    public void Dispose()
    {
        if (loaded) Raylib.UnloadRenderTexture(picture);
        loaded = false;
    }
}
