/*
 * Provides a host with one registered test scene, whose Build method makes a street, a bus, a
 * camera and a sun from code and then lays a canvas over them. A DevController on the world object
 * joins the two halves: buttons call its methods, and its tick moves the bus and shows adverts
 * once they have loaded. Adverts go through Host.Ads, created by the factory given in CreateHost,
 * and the controller does without them when that is null.
 */
using System.Numerics;
using Tarnway.Platform;
using Tarnway.Platform.Ads;

namespace Tarnway.Desktop;

/// <summary>
/// A stand-in for the game's bootstrap while it is being written: one test scene "DevScene" with a street,
/// boxes, a camera, the sun and every kind of UI element, so the renderer can be looked at on its own.
/// </summary>
public static class DevGame
{
    public static GameHost CreateHost(HostOptions options)
    {
        // Only the data directory, services and random seed are taken from the caller's options;
        // an advert factory set there is not used.
        var host = new GameHost(new HostOptions
        {
            DataDirectory = options.DataDirectory,
            Services = options.Services,
            RandomSeed = options.RandomSeed,
            AdServiceFactory = h => new AdService(new SystemAdClock(), options.RandomSeed, new AdServiceOptions(), h.Log.Info, h.Log.Error),
        });
        host.Scenes.Register("DevScene", DevScene.Build);
        return host;
    }

    /// <summary>
    /// A null scene means the one CreateHost registers, so the host should come from there; another
    /// name needs its own registration first.
    /// </summary>
    public static void Start(GameHost host, string? scene) => host.Scenes.LoadImmediately(scene ?? "DevScene");

    /// <summary>
    /// Only logs; the bus keeps the constant motion DevController gives it.
    /// </summary>
    public static void UseAutopilot(GameHost host) => host.Log.Info("no autopilot in the dev scene");
}

public static class DevScene
{
    public static void Build(SceneContext ctx)
    {
        var world = new SceneObject("World");
        var b = new MeshBuilder();
        b.Flat(new Vector3(0, 0, 0), 600, 600, new Rgba(92, 140, 72));
        // Road and lane marks are raised by 0.02 and 0.04 because surfaces at the same height as
        // the ground would flicker against it.
        b.Flat(new Vector3(0, 0.02f, 0), 14, 600, new Rgba(60, 62, 68));
        for (var z = -290; z < 290; z += 12) b.Flat(new Vector3(0, 0.04f, z), 0.3f, 5, new Rgba(240, 240, 230));
        b.Box(new Vector3(-8, 0.1f, 0), new Vector3(2, 0.2f, 600), new Rgba(170, 170, 165));
        b.Box(new Vector3(8, 0.1f, 0), new Vector3(2, 0.2f, 600), new Rgba(170, 170, 165));
        var palette = new[] { new Rgba(200, 120, 90), new Rgba(220, 200, 150), new Rgba(120, 140, 170), new Rgba(180, 180, 190), new Rgba(150, 90, 80) };
        var i = 0;
        for (var z = -200; z < 200; z += 18)
        {
            foreach (var side in new[] { -1, 1 })
            {
                // The factor i * 7 % 5 runs 0, 2, 4, 1, 3, giving heights 8, 18, 28, 13, 23. The
                // palette also has five entries, so each colour keeps one height.
                var h = 8 + (i * 7 % 5) * 5;
                var c = palette[i++ % palette.Length];
                // Boxes are placed by their centre, so half the height puts the base on the
                // ground; the float division keeps 13 / 2 at 6.5.
                b.Box(new Vector3(side * 18, h / 2f, z), new Vector3(12, h, 14), c, top: c.Shade(-0.2f));
                b.Cylinder(new Vector3(side * 10.5f, 0, z + 9), 0.35f, 3, new Rgba(110, 80, 50), 6);
                b.Sphere(new Vector3(side * 10.5f, 4, z + 9), 1.8f, new Rgba(60, 130, 60));
            }
        }
        b.AttachTo(world, "City");

        // Lamps need their own builder because the night-only flag applies to a whole attached
        // mesh, and the city must stay visible by day.
        var lamps = new MeshBuilder();
        for (var z = -200; z < 200; z += 24) lamps.Sphere(new Vector3(-7.5f, 6, z), 0.5f, new Rgba(255, 230, 160));
        lamps.AttachTo(world, "Lamps", nightOnly: true);

        var bus = new MeshBuilder();
        bus.Box(new Vector3(0, 1.9f, 0), new Vector3(2.5f, 3f, 11), new Rgba(230, 170, 30), top: new Rgba(240, 240, 240));
        // The dark band is 0.05 wider than the body, so it stands out on both sides instead of
        // sharing the body's faces.
        bus.Box(new Vector3(0, 2.6f, 0), new Vector3(2.55f, 1f, 9.5f), new Rgba(40, 50, 70));
        foreach (var z in new[] { -3.6f, 3.6f })
        {
            bus.Wheel(new Vector3(-1.25f, 0.5f, z), 0.5f, 0.4f, new Rgba(30, 30, 30), new Rgba(160, 160, 160));
            bus.Wheel(new Vector3(1.25f, 0.5f, z), 0.5f, 0.4f, new Rgba(30, 30, 30), new Rgba(160, 160, 160));
        }
        // The mesh is modelled around its own origin and hung under this object, so moving the
        // object carries the whole bus.
        var busObject = world.AddChild("Bus", new Vector3(-3, 0, 10));
        bus.AttachTo(busObject, "Body");

        var cam = world.AddChild("Camera", new Vector3(-9, 7, -14));
        // Angles are in radians: a yaw of about 20 degrees and a pitch of about 13.
        cam.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.35f, 0.22f, 0);
        cam.AddComponent(new Camera { FieldOfView = 55 });
        var sun = world.AddChild("Sun");
        sun.AddComponent(new DirectionalLight());
        ctx.AddRoot(world);

        // Must exist before BuildUi, which binds the buttons to it. It sits on the world and not
        // on the sun, so switching the sun off leaves it out of the change.
        var controller = world.AddComponent(new DevController { Sun = sun, Bus = busObject });
        ctx.AddRoot(BuildUi(controller));
    }

    private static SceneObject BuildUi(DevController controller)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent(new Canvas { KeyboardNavigation = true });
        var top = Add(canvas, "TopBar", UiRect.At(new(0.5f, 0), new(1240, 70), new(0, 50)));
        top.AddComponent(new Panel { Color = new Rgba(28, 40, 66, 230), BottomColor = new Rgba(14, 20, 36, 240), Border = new Rgba(255, 255, 255, 40) });
        var coins = Add(top, "Coins", UiRect.At(new(0, 0.5f), new(200, 50), new(120, 0)));
        coins.AddComponent(new Panel { Color = new Rgba(16, 20, 30, 230), CornerRadius = 24 });
        Add(coins, "Icon", UiRect.At(new(0, 0.5f), new(36, 36), new(28, 0))).AddComponent(new UiIcon { Icon = IconKind.Coin, Color = new Rgba(255, 196, 46) });
        Add(coins, "Value", new UiRect { OffsetMin = new(52, 0), OffsetMax = new(-12, 0) }).AddComponent(new TextLabel { text = "12 450", FontSize = 30, Align = TextAlign.Left });
        Add(top, "Timer", UiRect.At(new(0.5f, 0.5f), new(240, 50))).AddComponent(new TextLabel { text = "02: 35", FontSize = 40, Color = new Rgba(255, 196, 46) });
        var fuel = Add(top, "Fuel", UiRect.At(new(1, 0.5f), new(220, 22), new(-150, 0)));
        fuel.AddComponent(new FillImage { fillAmount = 0.64f, Color = new Rgba(84, 200, 110) });
        Add(top, "FuelIcon", UiRect.At(new(1, 0.5f), new(34, 34), new(-285, 0))).AddComponent(new UiIcon { Icon = IconKind.Fuel, Color = new Rgba(84, 200, 110) });

        var icons = Add(canvas, "Icons", UiRect.At(new(0, 1), new(560, 150), new(300, -120)));
        icons.AddComponent(new Panel { Color = new Rgba(16, 20, 30, 200), CornerRadius = 18 });
        var kinds = Enum.GetValues<IconKind>();
        for (var k = 0; k < kinds.Length; k++)
        {
            // Thirteen icons to a row, each 36 square on a 41 by 62 grid: k = 14 gives column 1,
            // row 1, with its near corner at (53, 80). The panel has room for two rows, so more
            // than 26 kinds would need a larger one.
            var col = k % 13;
            var row = k / 13;
            var icon = Add(icons, kinds[k].ToString(), new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, OffsetMin = new(12 + col * 41, 18 + row * 62), OffsetMax = new(48 + col * 41, 54 + row * 62) });
            icon.AddComponent(new UiIcon { Icon = kinds[k], Color = k % 3 == 0 ? new Rgba(255, 196, 46) : Rgba.White, Rotation = kinds[k] == IconKind.Arrow ? 45 : 0 });
        }

        var styles = Enum.GetValues<ButtonStyle>();
        // One button per enum value, so a new style shows up here without further work, in the
        // default size unless given its own below.
        for (var s = 0; s < styles.Length; s++)
        {
            var style = styles[s];
            var size = style == ButtonStyle.Round ? new Vector2(80, 80) : style == ButtonStyle.Level ? new Vector2(100, 100) : new Vector2(220, 64);
            var o = Add(canvas, style.ToString(), UiRect.At(new(1, 0), size, new(-150, 150 + s * 78)));
            var button = o.AddComponent(new Button { Label = style == ButtonStyle.Level ? "7" : style == ButtonStyle.Round ? "" : style.ToString(), Style = style, FontSize = style == ButtonStyle.Level ? 44 : 28 });
            if (style == ButtonStyle.Round) button.Icon = IconKind.Pause;
            if (style == ButtonStyle.Secondary) button.Icon = IconKind.Home;
            // Makes this button the sample of the disabled state.
            if (style == ButtonStyle.Danger) button.interactable = false;
            // Captures style, which is new in each pass; capturing s would make all the handlers
            // see its final value.
            button.OnClick(() => controller.Pressed(style.ToString()));
        }
        var night = Add(canvas, "Night", UiRect.At(new(0, 0), new(200, 60), new(130, 140)));
        night.AddComponent(new Button { Label = "Night", Style = ButtonStyle.Secondary, Icon = IconKind.Star, Shortcuts = [Key.N] }).OnClick(controller.ToggleNight);
        var advert = Add(canvas, "Advert", UiRect.At(new(0, 0), new(200, 60), new(130, 210)));
        advert.AddComponent(new Button { Label = "Advert", Style = ButtonStyle.Accent, Icon = IconKind.Video }).OnClick(controller.ShowAdvert);
        var rewarded = Add(canvas, "Rewarded", UiRect.At(new(0, 0), new(200, 60), new(130, 350)));
        rewarded.AddComponent(new Button { Label = "Rewarded", Style = ButtonStyle.Primary, Icon = IconKind.Gift }).OnClick(controller.ShowRewarded);
        var inspect = Add(canvas, "Inspector", UiRect.At(new(0, 0), new(200, 60), new(130, 280)));
        inspect.AddComponent(new Button { Label = "Inspector", Style = ButtonStyle.Ghost }).OnClick(controller.OpenInspector);
        var status = Add(canvas, "Status", UiRect.At(new(0.5f, 1), new(600, 40), new(0, -40)));
        // The controller was created before this label, so the reference is filled in here;
        // Pressed checks for null.
        controller.Status = status.AddComponent(new TextLabel { text = "Dev scene", FontSize = 24, Color = new Rgba(220, 230, 240) });
        return canvas;
    }

    /// <summary>
    /// Gives the child its rectangle before any visual component and returns it, so callers can
    /// chain AddComponent or nest further children.
    /// </summary>
    private static SceneObject Add(SceneObject parent, string name, UiRect rect)
    {
        var o = parent.AddChild(name);
        o.AddComponent(rect);
        return o;
    }
}

/// <summary>Turns the dev scene's bus and sun, and asks the advertising service for adverts.</summary>
public sealed class DevController : Behaviour
{
    public SceneObject? Sun;
    public SceneObject? Bus;
    [Optional] public TextLabel? Status;
    /// <summary>
    /// The advert last requested, interstitial or rewarded; the two share this field, so asking for
    /// one destroys the other.
    /// </summary>
    private FullScreenAd? interstitial;
    /// <summary>
    /// Set by a request and cleared when the advert is shown, so each request shows at most one.
    /// </summary>
    private bool showWhenLoaded;

    public override void onBegin()
    {
        if (Host.Ads is not { } ads) return;
        ads.Initialize(_ => { });
        var banner = new BannerView(ads, AdService.TestBannerUnitId, AdSize.Banner, AdPosition.Bottom);
        banner.Load(new AdRequest());
        banner.Show();
        var big = new BannerView(ads, AdService.TestBannerUnitId, AdSize.MediumRectangle, AdPosition.TopRight);
        big.Load(new AdRequest());
        big.Show();
    }

    public override void onTick()
    {
        // Scaling by the frame time keeps the speed at 4 units a second whatever the frame rate.
        if (Bus != null) Bus.LocalPosition += new Vector3(0, 0, Time.deltaTime * 4);
        // Past 150 the bus jumps back to -150, so a full lap of 300 units takes about 75 seconds;
        // the first, starting at 10, takes about 35.
        if (Bus != null && Bus.LocalPosition.Z > 150) Bus.LocalPosition = new Vector3(-3, 0, -150);
        // Loading may finish some frames after the request, so it is polled here; until then the
        // flag stays set.
        if (showWhenLoaded && interstitial is { } ad && ad.IsLoaded())
        {
            // Cleared before showing, so later ticks do not show the same advert again.
            showWhenLoaded = false;
            ad.Show();
        }
    }

    public void Pressed(string what)
    {
        if (Status != null) Status.text = what + " pressed";
        Log.Info($"dev scene: {what} pressed");
    }

    public void ToggleNight()
    {
        // Flips the sun's own active flag; with no sun the toggle is skipped, though the press is
        // still reported.
        Sun?.SetActive(!Sun.ActiveSelf);
        Pressed("Night");
    }

    public void ShowAdvert()
    {
        if (Host.Ads is not { } ads) return;
        // The previous advert, loaded or not, is released before its reference is overwritten.
        interstitial?.Destroy();
        interstitial = new InterstitialAd(ads, AdService.TestInterstitialUnitId);
        interstitial.Load(new AdRequest());
        showWhenLoaded = true;
        Pressed("Advert");
    }

    public void ShowRewarded()
    {
        if (Host.Ads is not { } ads) return;
        interstitial?.Destroy();
        interstitial = new RewardedAd(ads, AdService.TestRewardedUnitId);
        interstitial.Load(new AdRequest());
        // From here onTick takes over, exactly as for an interstitial.
        showWhenLoaded = true;
        Pressed("Rewarded");
    }

    /// <summary>
    /// Does nothing without an advertising service, and ignores what the inspector reports back.
    /// </summary>
    public void OpenInspector() => Host.Ads?.Inspector.Open(_ => { });
}
