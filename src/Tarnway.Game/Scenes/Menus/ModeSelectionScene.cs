using System.Numerics;
using Tarnway.Game.Ads;
using Tarnway.Game.Menus;
using Tarnway.Game.Scenes.Ui;
using Tarnway.Platform;

namespace Tarnway.Game.Scenes.Menus;

/// <summary>Three big mode cards over the depot: the career routes, free driving and the coin run.</summary>
internal static class ModeSelectionScene
{
    public static void Build(SceneContext ctx)
    {
        MenuBackdrop.Depot(ctx, MenuBackdrop.ChosenBus(ctx), orbitDegreesPerSecond: 4f, startYaw: 2.2f);
        var canvas = MenuUi.Canvas(ctx, shade: false);
        UiKit.Panel(canvas, "Shade", UiRect.Fill(), new Rgba(8, 12, 24, 90), new Rgba(8, 12, 24, 200), shape: PanelShape.Rectangle);
        var mode = canvas.AddComponent(new ModeSelection());
        MenuUi.Back(canvas, mode, nameof(ModeSelection.back));
        MenuUi.Heading(canvas, "CHOOSE YOUR SHIFT", "TARNWAY · CITY BUS DRIVER");

        // The level selections are the screens that leave the small banner up; choosing a mode puts it there.
        var ads = canvas.AddComponent(new AdsLoader());
        Card(canvas, "Gameplay", -400, "CAREER", IconKind.Bus, "Ten routes: pick up passengers,\nrefuel, beat the clock, earn coins.", mode, nameof(ModeSelection.Gameplay), ButtonStyle.Primary)
            .AlsoBind(ads, nameof(AdsLoader.Show_Banner));
        Card(canvas, "freeMode", 0, "FREE DRIVE", IconKind.Steering, "Ten drives against the clock\nfrom the spawn to the finish.", mode, nameof(ModeSelection.freeMode), ButtonStyle.Secondary)
            .AlsoBind(ads, nameof(AdsLoader.Show_Banner));
        // The coin run shows no adverts, so its card leaves the banner down.
        Card(canvas, "CoinRun", 400, "COIN RUN", IconKind.Coin, "Roam the city: grab coins, open\ngifts, race eight timed tasks.", mode, nameof(ModeSelection.CoinRun), ButtonStyle.Accent);
        mode.intersitial = InterstitialOverlay.Template();
    }

    private static Button Card(SceneObject canvas, string name, float x, string title, IconKind icon, string text, Behaviour target, string method, ButtonStyle style)
    {
        var b = UiKit.Button(canvas, name, UiRect.At(UiKit.Center, new Vector2(370, 300), new Vector2(x, 40)), title, target, method, style: style, icon: icon, fontSize: 46);
        UiKit.Label(b.GameObject, "Text", UiRect.At(UiKit.Bottom, new Vector2(350, 70), new Vector2(0, -52)), text, 21, UiKit.Soft);
        return b;
    }
}
