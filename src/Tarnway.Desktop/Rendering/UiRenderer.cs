/*
 * Turns one frame of the UI system's draw list into calls on the shape, icon and font painters.
 * `Draw` walks the list twice: first it collects the opaque middles of solid buttons, then it
 * paints the elements in list order, so later ones land on top. Panels ask the collected covers
 * where a later button will hide them and leave those parts unpainted, which spares blending
 * without changing the picture. That holds just as long as the covers are worked out from the same
 * colours, lip, sink and corner that `DrawButton` uses, so those rules must change together. The
 * scale, the covers and the two scratch buffers are shared state, valid for the `Draw` in
 * progress.
 */
using System.Numerics;
using Raylib_cs;
using Tarnway.Platform;

namespace Tarnway.Desktop.Rendering;

/// <summary>Draws the UI system's draw list: panels, fill bars, buttons, icons and labels, in that order per element.</summary>
public sealed class UiRenderer(Fonts fonts, IconPainter icons, ShapePainter shapes)
{
    /// <summary>
    /// Set at the start of `Draw`; the helpers below multiply their sizes by it, so they must run
    /// after that.
    /// </summary>
    private float scale = 1;

    // The opaque middles of the solid buttons about to be drawn, each with its place in the draw list: a flat
    // rectangle drawn before one need not paint there.
    private ScreenRect[] covers = new ScreenRect[32];
    /// <summary>
    /// Runs parallel to `covers`: same length, grown together, and in rising order because the
    /// first pass walks the list forwards. `HasCovers` relies on that order.
    /// </summary>
    private int[] coverAt = new int[32];
    private int coverCount;
    /// <summary>
    /// Scratch space for `RectAround`, kept between calls so that cutting a rectangle allocates
    /// nothing; its contents are overwritten by the next cut.
    /// </summary>
    private readonly ScreenRect[] holeBuffer = new ScreenRect[RectCut.MaxHoles];
    private readonly ScreenRect[] pieceBuffer = new ScreenRect[RectCut.MaxPieces];

    /// <summary>
    /// `UiLayer.Signature` folds in the element properties read here to tell whether a kept picture
    /// is still good. A property newly read while drawing has to be added there too, or a change to
    /// it would go unseen while the picture is kept.
    /// </summary>
    public void Draw(UiSystem ui)
    {
        scale = ui.Scale;
        var list = ui.DrawList;
        coverCount = 0;
        // Needs a pass of its own: a shade is painted before the buttons above it, so their covers
        // must be known before the first rectangle is drawn. Elements drawn by their owner are
        // left out, since a hole for a button not painted here would stay empty.
        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.DrawnByOwner || e.Button is not { } button) continue;
            AddCovers(button, RectangleF.From(e.Rect), i);
        }
        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.DrawnByOwner) continue;
            var rect = RectangleF.From(e.Rect);
            if (e.Panel != null) DrawPanel(e.Panel, rect, i);
            if (e.Fill != null) DrawFill(e.Fill, rect);
            if (e.Button != null) DrawButton(e.Button, rect);
            if (e.Icon != null) icons.Draw(e.Icon.Icon, rect, e.Icon.Color.ToColor(), e.Icon.Rotation);
            if (e.Text != null) DrawLabel(e.Text, rect);
        }
    }

    private void DrawPanel(Panel p, RectangleF r, int at)
    {
        var top = p.Color.ToColor();
        var bottom = (p.BottomColor ?? p.Color).ToColor();
        switch (p.Shape)
        {
            case PanelShape.Circle:
                var radius = MathF.Min(r.Width, r.Height) / 2;
                if (p.BottomColor is null) shapes.Circle(r.Center, radius, top);
                else shapes.CircleGradient(new Vector2((int)r.Center.X, (int)r.Center.Y), radius, top, bottom);
                // The ring's outer edge is the circle's own, so the border grows inwards and the
                // panel keeps its size.
                if (p.Border is { } ring) shapes.Ring(r.Center, radius - 2 * scale, radius, ring.ToColor());
                break;
            case PanelShape.Rectangle:
                RectAround(r, top, bottom, at);
                if (p.Border is { } line) Raylib.DrawRectangleLinesEx(r.ToRaylib(), MathF.Max(1, 2 * scale), line.ToColor());
                break;
            default:
                var corner = p.CornerRadius * scale;
                // With no button at or after this place there is nothing to cut out, and one
                // rounded shape does. Otherwise the rim is drawn apart and the returned middle
                // goes through `RectAround`; a middle without width is skipped.
                if (HasCovers(at))
                {
                    // Its middle runs from the top colour to the bottom one, like the whole of a plain rectangle.
                    var middle = shapes.RoundedRim(r, corner, top, bottom);
                    if (middle.Width > 0) RectAround(middle, top, bottom, at);
                }
                else shapes.RoundedGradient(r, corner, top, bottom);
                if (p.Border is { } border) shapes.RoundedBorder(r, corner, MathF.Max(1, 2 * scale), border.ToColor());
                break;
        }
    }

    /// <summary>
    /// The background is painted over the whole bar first, so an amount of zero or less still shows
    /// an empty bar. Amounts above 1 count as 1.
    /// </summary>
    private void DrawFill(FillImage f, RectangleF r)
    {
        var corner = f.CornerRadius * scale;
        shapes.Rounded(r, corner, f.Background.ToColor());
        var amount = Math.Clamp(f.fillAmount, 0, 1);
        if (amount <= 0) return;
        // Filling upwards moves the top edge and keeps the bottom one: a bar at Y 20, 100 high and
        // a quarter full, starts at 95 and is 25 high, still ending at 120. Other directions grow
        // from the left.
        var filled = f.Direction == FillDirection.BottomToTop
            ? new RectangleF(r.X, r.Y + r.Height * (1 - amount), r.Width, r.Height * amount)
            : new RectangleF(r.X, r.Y, r.Width * amount, r.Height);
        var c = f.Color.ToColor();
        shapes.RoundedGradient(filled, corner, c.Shade(0.18f), c.Shade(-0.12f));
    }

    private void DrawLabel(TextLabel t, RectangleF r) =>
        fonts.DrawInBox(t.text, r, t.FontSize * scale, t.Color.ToColor(), t.Align, t.Shadow);

    private readonly record struct Look(Color Top, Color Bottom, Color Text, Color? Border);

    private static Look LookOf(ButtonStyle style) => style switch
    {
        ButtonStyle.Secondary => new(new Color(78, 118, 184, 255), new Color(44, 74, 130, 255), Color.White, null),
        ButtonStyle.Accent => new(new Color(255, 214, 70, 255), new Color(240, 168, 24, 255), new Color(50, 34, 8, 255), null),
        ButtonStyle.Danger => new(new Color(238, 86, 72, 255), new Color(182, 40, 40, 255), Color.White, null),
        ButtonStyle.Ghost => new(new Color(255, 255, 255, 26), new Color(255, 255, 255, 14), Color.White, new Color(255, 255, 255, 140)),
        ButtonStyle.Round => new(new Color(46, 58, 84, 235), new Color(24, 30, 48, 235), Color.White, new Color(255, 255, 255, 70)),
        ButtonStyle.Level => new(new Color(70, 104, 170, 255), new Color(36, 58, 108, 255), Color.White, new Color(255, 255, 255, 60)),
        _ => new(new Color(255, 164, 44, 255), new Color(226, 100, 22, 255), Color.White, null),
    };

    /// <summary>
    /// The states exclude one another in this order: a disabled button is greyed even while held or
    /// hovered, and a held one ignores the hover. `AddCovers` and `DrawButton` both ask here, so
    /// they judge opacity by the same colours.
    /// </summary>
    private (Color Top, Color Bottom, Color Text) Colours(Button b)
    {
        var look = LookOf(b.Style);
        var top = look.Top;
        var bottom = look.Bottom;
        var text = look.Text;
        if (!b.interactable)
        {
            top = top.Greyed();
            bottom = bottom.Greyed();
            text = text.WithAlpha(0.6f);
        }
        else if (b.Held)
        {
            top = top.Shade(-0.14f);
            bottom = bottom.Shade(-0.14f);
        }
        else if (b.Hovered)
        {
            top = top.Shade(0.14f);
            bottom = bottom.Shade(0.1f);
        }
        return (top, bottom, text);
    }

    /// <summary>
    /// Whole pixels, so the edge between face and lip adds no fraction of its own: 4 at scale 1, 5
    /// at scale 1.3.
    /// </summary>
    private float Lip => MathF.Round(4 * scale);

    /// <summary>
    /// The share of the height keeps low buttons from becoming pills: at scale 1 a height of 60
    /// gives 16, a height of 40 gives 14.
    /// </summary>
    private float Corner(RectangleF r) => MathF.Min(16 * scale, r.Height * 0.35f);

    private static bool Opaque(ButtonStyle style, Color top, Color bottom) =>
        style != ButtonStyle.Ghost && style != ButtonStyle.Round && top.A == 255 && bottom.A == 255;

    /// <summary>
    /// Notes where a solid button paints every pixel opaque: the band between its corners across its whole width,
    /// and the column between its corners from just under its top edge to just above its lip's, a pixel in from
    /// every smooth edge.
    /// </summary>
    private void AddCovers(Button b, RectangleF r, int at)
    {
        var (top, bottom, _) = Colours(b);
        if (!Opaque(b.Style, top, bottom)) return;
        var lip = Lip;
        var sink = b.Held && b.interactable ? lip * 0.75f : 0;
        var corner = Corner(r);
        float x0 = MathF.Round(r.X), x1 = x0 + MathF.Round(r.Width);
        float y0 = MathF.Round(r.Y), y1 = y0 + MathF.Round(r.Height);
        var c = MathF.Ceiling(corner);
        // At scale 1 a resting button at (100, 50), 200 by 60, has lip 4 and corner 16. This band
        // runs from x 101 to 299 and y 67 to 89, the column below from x 117 to 283 and y 51 to
        // 109.
        AddCover(new RectangleF(x0 + 1, MathF.Ceiling(y0 + sink) + c + 1, x1 - x0 - 2, y1 - lip - c - 1 - (MathF.Ceiling(y0 + sink) + c + 1)), at);
        AddCover(new RectangleF(x0 + c + 1, MathF.Ceiling(y0 + sink) + 1, x1 - x0 - 2 * c - 2, y1 - 1 - (MathF.Ceiling(y0 + sink) + 1)), at);
    }

    private void AddCover(RectangleF r, int at)
    {
        // Low buttons end here: 20 high at scale 1 gives corner 7 and lip 4, so the band would
        // start and end at 8 and has no height.
        if (r.Width < 1 || r.Height < 1) return;
        if (coverCount == covers.Length)
        {
            Array.Resize(ref covers, covers.Length * 2);
            Array.Resize(ref coverAt, coverAt.Length * 2);
        }
        covers[coverCount] = new ScreenRect(r.X, r.Y, r.Width, r.Height);
        coverAt[coverCount++] = at;
    }

    /// <summary>
    /// A plain rectangle (flat or graded downwards) with holes where solid buttons drawn after it will cover it:
    /// a menu's big shade is blended only where it shows.
    /// </summary>
    private void RectAround(RectangleF r, Color top, Color bottom, int at)
    {
        var holes = 0;
        for (var i = 0; i < coverCount && holes < RectCut.MaxHoles; i++)
        {
            // `>=` lets in the element's own button, which is painted after its panel. Covers
            // beyond `MaxHoles` are passed over; the rectangle is then painted under those buttons
            // as well, which costs time but looks the same.
            if (coverAt[i] >= at) holeBuffer[holes++] = covers[i];
        }
        if (holes == 0)
        {
            shapes.RectGradient(r, top, bottom);
            return;
        }
        var count = RectCut.Around(new ScreenRect(r.X, r.Y, r.Width, r.Height), holeBuffer.AsSpan(0, holes), pieceBuffer);
        for (var i = 0; i < count; i++)
        {
            var piece = pieceBuffer[i];
            // Each band's colours where it starts and ends on the whole rectangle's grade.
            var a = Mix(top, bottom, (piece.Y - r.Y) / r.Height);
            var b = Mix(top, bottom, (piece.Y + piece.H - r.Y) / r.Height);
            shapes.RectGradient(new RectangleF(piece.X, piece.Y, piece.W, piece.H), a, b);
        }
    }

    /// <summary>
    /// The last cover has the highest place in the list, so checking it alone answers for them all.
    /// </summary>
    private bool HasCovers(int at) => coverCount > 0 && coverAt[coverCount - 1] >= at;

    private static Color Mix(Color a, Color b, float t)
    {
        static byte Lerp(byte p, byte q, float t) => (byte)MathF.Round(p + (q - p) * t);
        return new Color(Lerp(a.R, b.R, t), Lerp(a.G, b.G, t), Lerp(a.B, b.B, t), Lerp(a.A, b.A, t));
    }

    private void DrawButton(Button b, RectangleF r)
    {
        var (top, bottom, text) = Colours(b);

        // A darker lip under the face makes it read as something to press; pressing sinks the face onto it.
        var lip = Lip;
        // Three quarters of the lip: with a lip of 4 the face drops 3 pixels and 1 stays visible.
        // The face is a lip shorter than the button, so it stays inside the rectangle when sunk.
        var sink = b.Held && b.interactable ? lip * 0.75f : 0;
        var face = new RectangleF(r.X, r.Y + sink, r.Width, r.Height - lip);
        var round = b.Style == ButtonStyle.Round;
        var corner = round ? MathF.Min(r.Width, r.Height) / 2 : Corner(r);
        var solid = b.Style != ButtonStyle.Ghost;

        if (round)
        {
            var radius = MathF.Min(r.Width, r.Height - lip) / 2;
            var c = new Vector2(r.Center.X, r.Y + radius + sink);
            if (solid) shapes.Circle(new Vector2(c.X, r.Y + radius + lip), radius, new Color((byte)0, (byte)0, (byte)0, (byte)90));
            shapes.CircleGradient(new Vector2((int)c.X, (int)c.Y), radius, top, bottom);
            if (LookOf(b.Style).Border is { } ring) shapes.Ring(c, radius - 2 * scale, radius, ring);
            if (b.Focused) shapes.Ring(c, radius + 2 * scale, radius + 5 * scale, new Color(255, 255, 255, 235));
            // The content is centred on the circle, which sits at the top of the rectangle and
            // sinks with a press, so the face becomes the square around it.
            face = new RectangleF(c.X - radius, c.Y - radius, radius * 2, radius * 2);
        }
        else
        {
            if (Opaque(b.Style, top, bottom))
            {
                // The face is opaque, so the lip shows only below it and the shadow only below the lip: each is
                // painted from just above the other's lower corners down, not as a whole layer under the face.
                var below = new RectangleF(r.X, r.Y + lip, r.Width, r.Height - lip);
                var shadowOffset = 2 * scale;
                shapes.RoundedBelow(new RectangleF(below.X, below.Y + shadowOffset, below.Width, below.Height), corner, below.Y + below.Height - corner, new Color((byte)0, (byte)0, (byte)0, (byte)70));
                shapes.RoundedBelow(below, corner, r.Y + r.Height - lip - corner, bottom.Shade(-0.4f));
            }
            else if (solid)
            {
                // A face that lets light through shows what lies under it, so shadow and lip are
                // painted whole here.
                shapes.Shadow(new RectangleF(r.X, r.Y + lip, r.Width, r.Height - lip), corner, 2 * scale, 70);
                shapes.Rounded(new RectangleF(r.X, r.Y + lip, r.Width, r.Height - lip), corner, bottom.Shade(-0.4f));
            }
            shapes.RoundedGradient(face, corner, top, bottom);
            if (solid && b.interactable)
            {
                // A thin highlight along the top edge.
                shapes.Rounded(new RectangleF(face.X + corner * 0.6f, face.Y + 2 * scale, face.Width - corner * 1.2f, MathF.Max(1, 2 * scale)), scale, new Color(255, 255, 255, 60));
            }
            if (LookOf(b.Style).Border is { } border) shapes.RoundedBorder(face, corner, MathF.Max(1, 2 * scale), border);
            // The corner grows by the same 4 * scale as the rectangle, which keeps the ring's arcs
            // parallel to the face's. `UiLayer` allows 16 * scale around an element when it marks
            // tiles, so a ring reaching further could be cut off in the kept picture.
            if (b.Focused) shapes.RoundedBorder(face.Inset(-4 * scale), corner + 4 * scale, MathF.Max(2, 3 * scale), new Color(255, 255, 255, 235));
        }
        DrawButtonContent(b, face, text);
    }

    private void DrawButtonContent(Button b, RectangleF face, Color text)
    {
        var pixels = b.FontSize * scale;
        var hasLabel = !string.IsNullOrEmpty(b.Label);
        if (b.Icon is not { } icon)
        {
            // The last argument turns on the text shadow; the accent style, whose text is dark,
            // goes without.
            if (hasLabel) fonts.DrawInBox(b.Label, face.Inset(6 * scale), pixels, text, TextAlign.Center, b.Style != ButtonStyle.Accent);
            return;
        }
        if (!hasLabel)
        {
            var side = MathF.Min(face.Width, face.Height) * 0.56f;
            icons.Draw(icon, new RectangleF(face.Center.X - side / 2, face.Center.Y - side / 2, side, side), text);
            return;
        }
        var iconSide = MathF.Min(face.Height * 0.55f, pixels * 1.1f);
        var gap = 10 * scale;
        var labelSize = fonts.Measure(b.Label, pixels);
        var maxLabel = face.Width - iconSide - gap - 16 * scale;
        // Icon, gap and label are centred as one group, the label held to what the face has left.
        // On a face 200 by 56 with 20 pixel text at scale 1, the icon is 22 wide and the label may
        // take 152; a label of 80 makes a group of 112, starting 56 left of the centre. On a very
        // narrow face the width stops at 0 instead of going negative.
        var labelWidth = MathF.Min(labelSize.X, MathF.Max(0, maxLabel));
        var left = face.Center.X - (iconSide + gap + labelWidth) / 2;
        icons.Draw(icon, new RectangleF(left, face.Center.Y - iconSide / 2, iconSide, iconSide), text);
        fonts.DrawInBox(b.Label, new RectangleF(left + iconSide + gap, face.Y, labelWidth + 1, face.Height), pixels, text, TextAlign.Left, b.Style != ButtonStyle.Accent);
    }
}
