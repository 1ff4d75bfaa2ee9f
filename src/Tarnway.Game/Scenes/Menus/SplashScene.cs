/*
 * Puts a see-through UI canvas over the turning depot and starts two components: SplashLoading on
 * the root and a LoadingBar that gets the bar it is to fill.
 */
using System.Numerics;
using Tarnway.Game.Effects;
using Tarnway.Game.Menus;
using Tarnway.Game.Scenes.Ui;
using Tarnway.Platform;

namespace Tarnway.Game.Scenes.Menus;

/// <summary>The title over the depot, dimmed to night blue, with a bar filling over the three seconds.</summary>
internal static class SplashScene
{
    public static void Build(SceneContext ctx)
    {
        // At 10 degrees a second the camera turns about 30 degrees in the bar's three seconds.
        MenuBackdrop.Depot(ctx, bus: 0, orbitDegreesPerSecond: 10f, startYaw: 0.2f);
        var root = ctx.AddRoot(new SceneObject("Splash"));
        root.AddComponent(new SplashLoading());
        var canvas = root.AddChild("Canvas");
        canvas.AddComponent(new Canvas());
        // Alpha runs from 215 to 245 of 255, so the depot stays faintly visible, more at the top.
        UiKit.Panel(canvas, "Background", UiRect.Fill(), new Rgba(12, 20, 42, 215), new Rgba(4, 6, 14, 245), shape: PanelShape.Rectangle);
        UiKit.Icon(canvas, "Bus", UiRect.At(UiKit.Center, new Vector2(150, 150), new Vector2(0, -170)), IconKind.Bus, UiKit.Gold);
        UiKit.Label(canvas, "Title", UiRect.At(UiKit.Center, new Vector2(1000, 130), new Vector2(0, -30)), "TARNWAY", 120, UiKit.Gold);
        UiKit.Label(canvas, "Subtitle", UiRect.At(UiKit.Center, new Vector2(1000, 44), new Vector2(0, 52)), "CITY BUS DRIVER", 34, UiKit.Soft);
        var bar = UiKit.Fill(canvas, "Bar", UiRect.At(UiKit.Center, new Vector2(520, 14), new Vector2(0, 140)), 0f, UiKit.Accent);
        UiKit.Label(canvas, "Studio", UiRect.At(UiKit.Bottom, new Vector2(800, 36), new Vector2(0, -50)), "a Quorvant game", 24, new Rgba(160, 170, 190));
        // Unlike the panel in MenuUi, this bar is given no percent label.
        canvas.AddComponent(new LoadingBar { bar = bar, duration = 3f });
    }
}
