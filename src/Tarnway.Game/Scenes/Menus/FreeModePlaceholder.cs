/*
 * Builds a notice card over the depot backdrop. Build adds the behaviour to the canvas before the
 * card, because the card's button needs that instance as the target on which it calls Home by
 * name.
 */
using System.Numerics;
using Tarnway.Game.Scenes.Ui;
using Tarnway.Platform;

namespace Tarnway.Game.Scenes.Menus;

/// <summary>Stands in for the free-driving scene until it is built: the depot, a notice and a way home.</summary>
public sealed class FreeModePlaceholder : Behaviour
{
    /// <summary>
    /// Reached through nameof from the button in Build, by click or by Escape or Enter.
    /// </summary>
    public void Home() => LoadScene(MenuScenes.MainMenu);

    internal static void Build(SceneContext ctx)
    {
        MenuBackdrop.Depot(ctx, bus: 4, orbitDegreesPerSecond: 8f, startYaw: 1.2f);
        var canvas = ctx.AddRoot(UiKit.Canvas("Canvas", navigation: true));
        var screen = canvas.AddComponent(new FreeModePlaceholder());
        var (_, card) = UiKit.ModalCard(canvas, "Notice", new Vector2(620, 300), "FREE DRIVE", active: true);
        UiKit.Label(card, "Text", UiRect.At(UiKit.Center, new Vector2(560, 80), new Vector2(0, -10)), "The free-driving routes are being paved.\nCome back soon!", 26, UiKit.Soft);
        UiKit.Button(card, "Home", UiRect.At(UiKit.Bottom, new Vector2(240, 72), new Vector2(0, -60)), "HOME", screen, nameof(Home),
            icon: IconKind.Home, shortcuts: new[] { Key.Escape, Key.Enter });
    }
}
