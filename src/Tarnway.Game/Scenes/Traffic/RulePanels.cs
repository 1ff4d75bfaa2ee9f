using Tarnway.Game.Settings;
using Tarnway.Platform;
using static Tarnway.Game.Scenes.Ui.UiKit;

namespace Tarnway.Game.Scenes.Traffic;

/// <summary>
/// The driving screen's traffic panels, all small, non-modal and off until a rule shows one: the fine, the
/// speed camera's flash, the rule signs' texts, the roadworks warning and the coin balance.
/// </summary>
public sealed record RulePanels(SceneObject Fine, SceneObject Speeding, TextLabel Balance, IReadOnlyDictionary<SignKind, SceneObject> Signs, SceneObject Roadworks)
{
    public const string FineText = "Red light! Fine \u221250 coins";
    public const string SpeedingText = "Speed camera: 60 km/h or more";
    /// <summary>The same rule for a player who reads speeds in mph: the camera still flags 60 km/h.</summary>
    public const string SpeedingTextMph = "Speed camera: 37 mph (60 km/h) or more";
    public const string RoadworksText = "Roadworks! Keep off the barriers";

    public static string SignText(SignKind kind) => kind switch
    {
        SignKind.SpeedLimit => "Speed limit 50",
        SignKind.BusStop => "Bus stop ahead",
        _ => "School: slow down",
    };

    private static readonly Rgba Warning = new(150, 28, 24, 235);
    private static readonly Rgba WarningBorder = new(255, 120, 100, 160);
    private static readonly Rgba Notice = new(20, 56, 110, 230);

    /// <summary>Builds the panels under a driving canvas; build them after the HUD and before time-up.</summary>
    public static RulePanels Build(SceneObject canvas)
    {
        var fine = Strip(canvas, "Challanpnl", UiRect.At(Top, new(600, 64), new(0, 168)), FineText, IconKind.Coin, Warning);
        var speeding = Strip(canvas, "SpeedCamera", UiRect.At(Top, new(600, 64), new(0, 240)),
            GameSettings.Current.SpeedUnit == SpeedUnit.Mph ? SpeedingTextMph : SpeedingText, IconKind.Camera, Warning);
        var signs = new Dictionary<SignKind, SceneObject>();
        foreach (var kind in Enum.GetValues<SignKind>())
            signs[kind] = Strip(canvas, "Rule" + kind, UiRect.At(TopLeft, new(330, 52), new(190, 150)), SignText(kind), IconKind.Arrow, Notice, 22);
        var works = Strip(canvas, "Roadworks", UiRect.At(TopLeft, new(440, 52), new(245, 210)), RoadworksText, IconKind.Brake, new Rgba(150, 90, 10, 235), 22);

        // The label's own object is the panel the balance volume shows; its caption hangs off to the left.
        var balanceObject = Panel(canvas, "Balance", UiRect.At(Top, new(130, 60), new(60, 320)), Ink, radius: 16, active: false, border: new Rgba(255, 196, 46, 120));
        var balance = balanceObject.AddComponent(new TextLabel { text = "0", FontSize = 32, Color = Gold });
        var caption = Panel(balanceObject, "Caption", new UiRect { AnchorMax = new(0, 1), OffsetMin = new(-130, 0), OffsetMax = new(-4, 0) }, Ink, radius: 16, border: new Rgba(255, 196, 46, 120));
        caption.AddComponent(new TextLabel { text = "Coins:", FontSize = 28, Color = Soft });
        return new RulePanels(fine, speeding, balance, signs, works);
    }

    private static SceneObject Strip(SceneObject canvas, string name, UiRect rect, string text, IconKind icon, Rgba colour, float size = 26)
    {
        var strip = Panel(canvas, name, rect, colour, active: false, border: WarningBorder);
        Icon(strip, "Icon", new UiRect { AnchorMax = new(0, 1), OffsetMin = new(12, 10), OffsetMax = new(12 + rect.OffsetMax.Y - rect.OffsetMin.Y - 20, -10) }, icon, Gold);
        Label(strip, "Text", new UiRect { OffsetMin = new(rect.OffsetMax.Y - rect.OffsetMin.Y, 0), OffsetMax = new(-14, 0) }, text, size, Rgba.White);
        return strip;
    }
}
