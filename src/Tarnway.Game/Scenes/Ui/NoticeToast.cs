using System.Numerics;
using Tarnway.Platform;

namespace Tarnway.Game.Scenes.Ui;

/// <summary>
/// A short line at the bottom of every screen ("Screenshot saved: …"), shown for a few seconds of game time and
/// only drawn: clicks go through it. It lives on the object that outlives every scene.
/// </summary>
public sealed class NoticeToast : Behaviour
{
    public const string CanvasName = "Toast";

    /// <summary>How long a notice stays, in seconds.</summary>
    public const float Seconds = 2.5f;

    public SceneObject panel = null!;
    public TextLabel text = null!;

    private double hideAt;

    /// <summary>The running game's toast, or null when no services object was made (bare test hosts).</summary>
    public static NoticeToast? Instance => HostLocal<NoticeToast>.Value;

    public override void onCreate() => HostLocal<NoticeToast>.Value = this;

    public void Show(string message)
    {
        text.text = message;
        panel.SetActive(true);
        hideAt = Time.unscaledTime + Seconds;
    }

    public override void onTick()
    {
        if (panel.ActiveSelf && Time.unscaledTime >= hideAt) panel.SetActive(false);
    }

    /// <summary>Adds the toast under <paramref name="services"/>, above every screen's panels.</summary>
    public static NoticeToast AddTo(SceneObject services)
    {
        var canvas = UiKit.Canvas(CanvasName, sortOrder: 96);
        services.Add(canvas);
        var panel = UiKit.Panel(canvas, "Notice", UiRect.At(UiKit.Bottom, new Vector2(760, 44), new Vector2(0, -100)),
            UiKit.Ink, active: false, radius: 22, border: new Rgba(255, 255, 255, 60));
        panel.GetRequired<Panel>().PassThrough = true;
        var text = UiKit.Label(panel, "Text", new UiRect { OffsetMin = new(18, 0), OffsetMax = new(-18, 0) }, "", 20, Rgba.White);
        return canvas.AddComponent(new NoticeToast { panel = panel, text = text });
    }
}
