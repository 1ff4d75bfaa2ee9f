using System.Numerics;
using Tarnway.Game.Effects;
using Tarnway.Game.Scenes.Ui;
using Tarnway.Platform;

namespace Tarnway.Game.Scenes.Menus;

/// <summary>
/// The interstitial overlay that screens copy just before they change scene: a small notice with a countdown
/// and the <see cref="coundown"/> behaviour that carries the advert request over the load.
/// </summary>
public static class InterstitialOverlay
{
    /// <summary>A fresh template (not in any world): set it as a screen's <c>intersitial</c> field.</summary>
    public static SceneObject Template()
    {
        var root = new SceneObject("intersitial");
        root.AddComponent(new Canvas { SortOrder = 90 });
        var card = UiKit.Panel(root, "Card", UiRect.At(UiKit.Bottom, new Vector2(460, 64), new Vector2(0, -56)), UiKit.Ink, radius: 32, border: new Rgba(255, 255, 255, 50));
        UiKit.Icon(card, "Icon", new UiRect { AnchorMin = new(0, 0), AnchorMax = new(0, 1), OffsetMin = new(16, 12), OffsetMax = new(56, -12) }, IconKind.Video, UiKit.Gold);
        UiKit.Label(card, "Text", new UiRect { OffsetMin = new(66, 0), OffsetMax = new(-70, 0) }, "Advertisement in a moment…", 24, Rgba.White, TextAlign.Left);
        var count = UiKit.Label(card, "Countdown", new UiRect { AnchorMin = new(1, 0), AnchorMax = new(1, 1), OffsetMin = new(-62, 0), OffsetMax = new(-16, 0) }, "2", 34, UiKit.Gold);
        root.AddComponent(new coundown { countdownTextField = count });
        root.AddComponent(new CountdownDisplay { label = count, seconds = 1.2f });
        return root;
    }
}
