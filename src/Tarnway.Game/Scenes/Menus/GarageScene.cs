/*
 * Assembles the garage screen in one pass and leaves its running to two behaviours on the canvas.
 * Build turns the showroom's models into the arrays CarSelection works from, then creates the
 * widgets and hands them to its fields, while the buttons call back into it by method name.
 * GarageNameplate is added last, since it needs the finished labels, badge and advert button; from
 * then on it follows the garage's current bus each tick.
 */
using System.Numerics;
using Tarnway.Game.Menus;
using Tarnway.Game.Scenes.Buses;
using Tarnway.Game.Scenes.Ui;
using Tarnway.Platform;

namespace Tarnway.Game.Scenes.Menus;

/// <summary>The bus garage: the fleet on a turntable, the shown bus's card with bars, price and buying controls.</summary>
internal static class GarageScene
{
    /// <summary>
    /// Index i must mean the same bus in players, playerattributes and names, as the screen picks
    /// from them with one number.
    /// </summary>
    public static void Build(SceneContext ctx)
    {
        var (_, buses, models) = MenuBackdrop.Showroom(ctx);
        var canvas = MenuUi.Canvas(ctx, shade: false);
        // Created before any widget, because the buttons below take this instance as their target.
        var garage = canvas.AddComponent(new CarSelection());
        garage.players = buses;
        // Sized from the models like names: GarageNameplate checks its index against names only,
        // then uses it on this array too.
        garage.playerattributes = new PlayerAttributes[models.Length];
        var names = new string[models.Length];
        for (var i = 0; i < models.Length; i++)
        {
            var stats = models[i].Stats;
            names[i] = stats.Name.ToUpperInvariant();
            // The figures go into a new object, so clearing Locked here does not alter the model's
            // own Stats.
            garage.playerattributes[i] = new PlayerAttributes
            {
                player = models[i].Root, speed = stats.speed, handling = stats.handling, Drift = stats.Drift,
                Acceleration = stats.Acceleration, price = stats.price, Locked = stats.Locked,
            };
        }

        MenuUi.Back(canvas, garage, nameof(CarSelection.Back));
        UiKit.Label(canvas, "Heading", UiRect.At(UiKit.Top, new Vector2(600, 64), new Vector2(-120, 50)), "GARAGE", 52, UiKit.Gold);
        garage.totalEarninig = MenuUi.Coins(canvas);

        // Browse arrows either side of the turntable; A and D work too (arrows move the focus).
        garage.previousB = UiKit.Button(canvas, "Previous", UiRect.At(UiKit.Left, new Vector2(84, 84), new Vector2(80, 40)), "", garage, nameof(CarSelection.Previous),
            style: ButtonStyle.Round, icon: IconKind.Back, shortcuts: InputAction.PreviousPage).GameObject;
        // Placed from the centre, unlike its partner at the left edge, because the card takes up
        // the right side of the screen.
        garage.nextB = UiKit.Button(canvas, "Next", UiRect.At(UiKit.Center, new Vector2(84, 84), new Vector2(190, 40)), "", garage, nameof(CarSelection.Next),
            style: ButtonStyle.Round, icon: IconKind.Forward, shortcuts: InputAction.NextPage).GameObject;

        // Anchored to the full height of the right edge: 400 wide (430 - 30), starting 100 below
        // the top and ending 30 above the bottom.
        var card = UiKit.Panel(canvas, "Card", new UiRect { AnchorMin = new(1, 0), AnchorMax = new(1, 1), OffsetMin = new(-430, 100), OffsetMax = new(-30, -30) }, border: new Rgba(255, 255, 255, 40));
        garage.Panal = card;
        var number = UiKit.Label(card, "Number", new UiRect { AnchorMin = new(0, 0), AnchorMax = new(1, 0), OffsetMin = new(24, 16), OffsetMax = new(-24, 44) }, "BUS 1 / 6", 22, UiKit.Soft, TextAlign.Left);
        // Reads names[0], so the showroom must supply at least one model or the build fails here.
        // The right inset of 84 keeps the text clear of the badge, whose left edge is 74 from the
        // card's side.
        var name = UiKit.Label(card, "Name", new UiRect { AnchorMin = new(0, 0), AnchorMax = new(1, 0), OffsetMin = new(24, 42), OffsetMax = new(-84, 96) }, names[0], 36, Rgba.White, TextAlign.Left);
        var badge = UiKit.Icon(card, "LockBadge", new UiRect { AnchorMin = new(1, 0), AnchorMax = new(1, 0), OffsetMin = new(-74, 30), OffsetMax = new(-28, 76) }, IconKind.Lock, UiKit.Gold).GameObject;

        // The four rows are spaced 44 apart from 116 to 248, ahead of the price row at 304;
        // another row means moving the price row as well.
        garage.speed = MenuUi.StatRow(card, "Speed", "SPEED", IconKind.Speed, 116, new Rgba(90, 200, 255));
        garage.handle = MenuUi.StatRow(card, "Handling", "HANDLING", IconKind.Steering, 160, new Rgba(120, 220, 120));
        garage.Drift = MenuUi.StatRow(card, "Drift", "DRIFT", IconKind.Arrow, 204, new Rgba(240, 120, 200));
        garage.Acceleration = MenuUi.StatRow(card, "Acceleration", "ACCELERATION", IconKind.Pedal, 248, new Rgba(255, 180, 60));

        var priceRow = UiKit.Panel(card, "PriceRow", new UiRect { AnchorMin = new(0, 0), AnchorMax = new(1, 0), OffsetMin = new(24, 304), OffsetMax = new(-24, 360) }, UiKit.Ink, radius: 14);
        UiKit.Label(priceRow, "Caption", new UiRect { OffsetMin = new(16, 0), OffsetMax = new(-150, 0) }, "PRICE", 24, UiKit.Soft, TextAlign.Left);
        UiKit.Icon(priceRow, "Coin", new UiRect { AnchorMin = new(1, 0), AnchorMax = new(1, 1), OffsetMin = new(-150, 10), OffsetMax = new(-114, -10) }, IconKind.Coin, UiKit.Gold);
        garage.price = UiKit.Label(priceRow, "Price", new UiRect { AnchorMin = new(1, 0), AnchorMax = new(1, 1), OffsetMin = new(-108, 0), OffsetMax = new(-16, 0) }, "0", 30, UiKit.Gold, TextAlign.Right);

        garage.play = UiKit.Button(card, "Play", new UiRect { AnchorMin = new(0, 1), AnchorMax = new(1, 1), OffsetMin = new(24, -110), OffsetMax = new(-24, -24) }, "DRIVE", garage, nameof(CarSelection.Play),
            icon: IconKind.Play, fontSize: 38, shortcuts: InputAction.Confirm).GameObject;
        // Shares the foot of the card with DRIVE: this group spans -178 to -24 and DRIVE -110 to
        // -24, so the two must not be shown together. It starts hidden for that reason.
        var buy = UiKit.Group(card, "Buy", new UiRect { AnchorMin = new(0, 1), AnchorMax = new(1, 1), OffsetMin = new(24, -178), OffsetMax = new(-24, -24) }, active: false);
        garage.buy = buy;
        UiKit.Button(buy, "UnLockPlayer", new UiRect { AnchorMin = new(0, 0), AnchorMax = new(1, 0), OffsetMin = new(0, 0), OffsetMax = new(0, 72) }, "BUY", garage, nameof(CarSelection.UnLockPlayer),
            style: ButtonStyle.Accent, icon: IconKind.Coin, fontSize: 32);
        // Sits 12 below the BUY button (72 to 84) within the group. GarageNameplate sets its
        // active state by bus index, on for 1 to 4, so a change made through UNLOCKFREE can be
        // overwritten on its next tick.
        var advert = UiKit.Button(buy, "UNLOCKWITHAD", new UiRect { AnchorMin = new(0, 0), AnchorMax = new(1, 0), OffsetMin = new(0, 84), OffsetMax = new(0, 148) }, "UNLOCK WITH AD", garage, nameof(CarSelection.UNLOCKWITHAD),
            style: ButtonStyle.Secondary, icon: IconKind.Video, fontSize: 24).GameObject;
        garage.UNLOCKFREE = advert;

        garage.loading = MenuUi.Loading(canvas, 5f, "Tip: every bus drives differently — watch the bars.");
        garage.intersitial = InterstitialOverlay.Template();
        canvas.AddComponent(new GarageNameplate { garage = garage, busName = name, busNumber = number, lockBadge = badge, advertUnlock = advert, names = names });
    }
}
