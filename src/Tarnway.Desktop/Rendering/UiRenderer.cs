using System.Numerics;
using Raylib_cs;
using Tarnway.Platform;

namespace Tarnway.Desktop.Rendering;

/// <summary>Draws the UI system's draw list: panels, fill bars, buttons, icons and labels, in that order per element.</summary>
public sealed class UiRenderer(Fonts fonts, IconPainter icons, ShapePainter shapes)
{
    private float scale = 1;

    public void Draw(UiSystem ui)
    {
        scale = ui.Scale;
        var list = ui.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.DrawnByOwner) continue;
            var rect = RectangleF.From(e.Rect);
            if (e.Panel != null) DrawPanel(e.Panel, rect);
            if (e.Fill != null) DrawFill(e.Fill, rect);
            if (e.Button != null) DrawButton(e.Button, rect);
            if (e.Icon != null) icons.Draw(e.Icon.Icon, rect, e.Icon.Color.ToColor(), e.Icon.Rotation);
            if (e.Text != null) DrawLabel(e.Text, rect);
        }
    }

    private void DrawPanel(Panel p, RectangleF r)
    {
        var top = p.Color.ToColor();
        var bottom = (p.BottomColor ?? p.Color).ToColor();
        switch (p.Shape)
        {
            case PanelShape.Circle:
                var radius = MathF.Min(r.Width, r.Height) / 2;
                if (p.BottomColor is null) shapes.Circle(r.Center, radius, top);
                else shapes.CircleGradient(new Vector2((int)r.Center.X, (int)r.Center.Y), radius, top, bottom);
                if (p.Border is { } ring) shapes.Ring(r.Center, radius - 2 * scale, radius, ring.ToColor());
                break;
            case PanelShape.Rectangle:
                if (p.BottomColor is null) shapes.Rect(r, top);
                else shapes.RoundedGradient(r, 0, top, bottom);
                if (p.Border is { } line) Raylib.DrawRectangleLinesEx(r.ToRaylib(), MathF.Max(1, 2 * scale), line.ToColor());
                break;
            default:
                var corner = p.CornerRadius * scale;
                shapes.RoundedGradient(r, corner, top, bottom);
                if (p.Border is { } border) shapes.RoundedBorder(r, corner, MathF.Max(1, 2 * scale), border.ToColor());
                break;
        }
    }

    private void DrawFill(FillImage f, RectangleF r)
    {
        var corner = f.CornerRadius * scale;
        shapes.Rounded(r, corner, f.Background.ToColor());
        var amount = Math.Clamp(f.fillAmount, 0, 1);
        if (amount <= 0) return;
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

    private void DrawButton(Button b, RectangleF r)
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

        // A darker lip under the face makes it read as something to press; pressing sinks the face onto it.
        var lip = MathF.Round(4 * scale);
        var sink = b.Held && b.interactable ? lip * 0.75f : 0;
        var face = new RectangleF(r.X, r.Y + sink, r.Width, r.Height - lip);
        var round = b.Style == ButtonStyle.Round;
        var corner = round ? MathF.Min(r.Width, r.Height) / 2 : MathF.Min(16 * scale, r.Height * 0.35f);
        var solid = b.Style != ButtonStyle.Ghost;

        if (round)
        {
            var radius = MathF.Min(r.Width, r.Height - lip) / 2;
            var c = new Vector2(r.Center.X, r.Y + radius + sink);
            if (solid) shapes.Circle(new Vector2(c.X, r.Y + radius + lip), radius, new Color((byte)0, (byte)0, (byte)0, (byte)90));
            shapes.CircleGradient(new Vector2((int)c.X, (int)c.Y), radius, top, bottom);
            if (look.Border is { } ring) shapes.Ring(c, radius - 2 * scale, radius, ring);
            if (b.Focused) shapes.Ring(c, radius + 2 * scale, radius + 5 * scale, new Color(255, 255, 255, 235));
            face = new RectangleF(c.X - radius, c.Y - radius, radius * 2, radius * 2);
        }
        else
        {
            if (solid)
            {
                shapes.Shadow(new RectangleF(r.X, r.Y + lip, r.Width, r.Height - lip), corner, 2 * scale, 70);
                shapes.Rounded(new RectangleF(r.X, r.Y + lip, r.Width, r.Height - lip), corner, bottom.Shade(-0.4f));
            }
            shapes.RoundedGradient(face, corner, top, bottom);
            if (solid && b.interactable)
            {
                // A thin highlight along the top edge.
                shapes.Rounded(new RectangleF(face.X + corner * 0.6f, face.Y + 2 * scale, face.Width - corner * 1.2f, MathF.Max(1, 2 * scale)), scale, new Color(255, 255, 255, 60));
            }
            if (look.Border is { } border) shapes.RoundedBorder(face, corner, MathF.Max(1, 2 * scale), border);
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
        var labelWidth = MathF.Min(labelSize.X, MathF.Max(0, maxLabel));
        var left = face.Center.X - (iconSide + gap + labelWidth) / 2;
        icons.Draw(icon, new RectangleF(left, face.Center.Y - iconSide / 2, iconSide, iconSide), text);
        fonts.DrawInBox(b.Label, new RectangleF(left + iconSide + gap, face.Y, labelWidth + 1, face.Height), pixels, text, TextAlign.Left, b.Style != ButtonStyle.Accent);
    }
}
