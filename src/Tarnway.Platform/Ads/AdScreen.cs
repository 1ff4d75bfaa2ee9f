using System.Numerics;

namespace Tarnway.Platform.Ads;

/// <summary>
/// The buttons of the advertising service's own screens: the close button over a full-screen advert and the ad
/// inspector's close button. They live in a canvas above every other, kept across scene loads, so they are laid
/// out, hit-tested and found by name (input scripts, tests) like every other button; a modal layer under them keeps
/// the game's buttons from the input while either screen is up. The host draws the screens themselves
/// (<see cref="Canvas.DrawnByOwner"/>) at the rectangles laid out here.
/// </summary>
public sealed class AdScreen
{
    public const string CloseButtonName = "AdClose";
    public const string InspectorCloseButtonName = "AdInspectorClose";

    private readonly AdService ads;
    private readonly SceneObject fullScreen;
    private readonly UiRect closeSlot;
    private readonly SceneObject close;
    private readonly SceneObject inspector;
    private readonly UiRect inspectorPanel;
    private readonly UiRect inspectorClose;

    internal AdScreen(GameHost host, AdService ads)
    {
        this.ads = ads;
        Root = new SceneObject("AdScreen");
        Root.AddComponent(new Canvas { SortOrder = int.MaxValue, DrawnByOwner = true });

        fullScreen = Root.AddChild("FullScreenAd", active: false);
        fullScreen.AddComponent(UiRect.Fill());
        fullScreen.AddComponent(Shield());
        // Sized in reference pixels like the rest of the UI: a 56-pixel round button in the top-right corner.
        var slot = fullScreen.AddChild("AdCloseSlot");
        closeSlot = slot.AddComponent(UiRect.At(new Vector2(1, 0), new Vector2(56, 56), new Vector2(-46, 46)));
        close = slot.AddChild(CloseButtonName, active: false);
        close.AddComponent(UiRect.Fill());
        close.AddComponent(new Button()).OnClick(() => ads.CloseFullScreen());

        inspector = Root.AddChild("AdInspector", active: false);
        inspector.AddComponent(UiRect.Fill());
        inspector.AddComponent(Shield());
        var panel = inspector.AddChild("AdInspectorPanel");
        inspectorPanel = panel.AddComponent(UiRect.At(new Vector2(0.5f, 0.5f), new Vector2(980, 600)));
        var closeButton = panel.AddChild(InspectorCloseButtonName);
        inspectorClose = closeButton.AddComponent(UiRect.At(new Vector2(0.5f, 1), new Vector2(180, 50), new Vector2(0, -41)));
        closeButton.AddComponent(new Button()).OnClick(() => ads.Inspector.Close());

        host.World.AddRoot(Root);
        host.World.KeepAcrossLoads(Root);
    }

    /// <summary>The canvas object; it survives every scene load.</summary>
    public SceneObject Root { get; }

    /// <summary>A full-screen advert is up (as of the end of the last step).</summary>
    public bool FullScreenShown => fullScreen.ActiveSelf;

    /// <summary>The advert's close button can be pressed.</summary>
    public bool CloseShown => fullScreen.ActiveSelf && close.ActiveSelf;

    /// <summary>Where the close button is, or its countdown while it cannot be pressed yet.</summary>
    public ScreenRect CloseRect => closeSlot.Rect;

    /// <summary>The inspector is up (and no full-screen advert covers it).</summary>
    public bool InspectorShown => inspector.ActiveSelf;

    public ScreenRect InspectorPanelRect => inspectorPanel.Rect;

    public ScreenRect InspectorCloseRect => inspectorClose.Rect;

    /// <summary>Follows the service: called by the host at the end of each step, before the UI is laid out.</summary>
    internal void Sync()
    {
        var full = ads.FullScreen;
        var showing = full.Kind != FullScreenKind.None;
        fullScreen.SetActive(showing);
        close.SetActive(showing && full.CanClose);
        inspector.SetActive(!showing && ads.Inspector.IsOpen);
    }

    // Clear, and modal: it takes every click and key from the game's buttons beneath.
    private static Panel Shield() => new() { Modal = true, Color = new Rgba(0, 0, 0, 0), Shape = PanelShape.Rectangle };
}
