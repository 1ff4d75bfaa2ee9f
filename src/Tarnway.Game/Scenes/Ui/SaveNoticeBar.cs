using System.Numerics;
using Tarnway.Game.State;
using Tarnway.Platform;

namespace Tarnway.Game.Scenes.Ui;

/// <summary>
/// The small "progress can't be saved" notice: a canvas of its own over every screen's panels, at the top left
/// under the driving screen's coins and the menus' titles, clear of the panels' own titles. It is only drawn:
/// clicks go through to what is beneath.
/// </summary>
public static class SaveNoticeBar
{
    public const string Name = "SaveNotice";

    /// <summary>Adds the notice under <paramref name="services"/>, the object that outlives every scene.</summary>
    public static SaveNotice AddTo(SceneObject services)
    {
        var canvas = UiKit.Canvas(Name, sortOrder: 95);
        services.Add(canvas);
        var panel = UiKit.Panel(canvas, "Notice", UiRect.At(UiKit.TopLeft, new Vector2(420, 36), new Vector2(24 + 210, 170)),
            new Rgba(70, 22, 20, 235), active: false, radius: 20, border: new Rgba(255, 120, 100, 150));
        panel.GetRequired<Panel>().PassThrough = true;
        var text = UiKit.Label(panel, "Text", new UiRect { OffsetMin = new(16, 0), OffsetMax = new(-16, 0) }, "", 17, new Rgba(255, 226, 200));
        return canvas.AddComponent(new SaveNotice { panel = panel, text = text });
    }
}
