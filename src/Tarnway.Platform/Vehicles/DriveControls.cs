using System.Numerics;

namespace Tarnway.Platform.Vehicles;

/// <summary>
/// The on-screen driving controls, built under a UI parent (the driving screen's control group): a steering
/// wheel to drag, left and right buttons, or a tilt indicator (steered by the mouse's offset from the window's
/// centre), plus the brake and accelerator pedals in the bottom-right corner. Shows the scheme chosen in
/// <see cref="VehicleControls"/> and swaps when it changes; posts its input for the current vehicle each frame.
/// Nothing is shown for the keyboard controller type. The controls sit in the bottom corners only, so the
/// rest of the screen's buttons stay clickable.
/// </summary>
public sealed class DriveControls : Behaviour
{
    private static readonly Rgba Idle = new(14, 18, 26, 150);
    private static readonly Rgba Rim = new(255, 255, 255, 70);

    private SceneObject root = null!;
    private SceneObject wheelGroup = null!, buttonsGroup = null!, tiltGroup = null!;
    private SceneObject wheel = null!;
    private UiRect wheelRect = null!;
    private UiIcon wheelIcon = null!;
    private Button left = null!, right = null!, brake = null!, accelerator = null!;
    private UiRect tiltDot = null!;
    private int builtVersion = -1;
    private bool dragging;
    private float dragAngle;
    private float wheelAngle;

    /// <summary>Where the controls are built; null builds them under this behaviour's own object.</summary>
    [Optional] public SceneObject? parent;

    /// <summary>
    /// Adds the package's own engine button (key E), which starts or stops the current vehicle's engine, for a
    /// screen that has no engine buttons of its own. It shows whichever controls are chosen.
    /// </summary>
    public bool engineControl;

    private Button? engine;
    private bool engineShownRunning;

    /// <summary>Wheel turn, in degrees, that gives full steering.</summary>
    public float WheelLock { get; set; } = 140f;
    /// <summary>Degrees a second at which a released wheel springs back.</summary>
    public float WheelReturn { get; set; } = 480f;
    /// <summary>Fraction of the window's width, from its centre, that gives full steering in tilt mode.</summary>
    public float TiltRange { get; set; } = 0.3f;

    /// <summary>The steering this frame, -1..1, from the shown scheme.</summary>
    public float Steer { get; private set; }

    public override void onCreate()
    {
        Build(parent ?? GameObject);
        Show(VehicleControls.Settings);
    }

    public override void onTick()
    {
        if (engine != null) ShowEngine();
        var settings = VehicleControls.Settings;
        if (settings.Version != builtVersion) Show(settings);
        // Hidden controls post nothing (their buttons may still read as held from when they were last shown).
        if (!root.ActiveInHierarchy) return;

        var input = Host.Input;
        Steer = settings.controlMode switch
        {
            ControlMode.SteeringWheel => WheelSteer(input, Time.deltaTime),
            ControlMode.Buttons => (right.Held ? 1f : 0f) - (left.Held ? 1f : 0f),
            _ => TiltSteer(input),
        };
        var posted = new VehicleInput(accelerator.Held ? 1f : 0f, brake.Held ? 1f : 0f, Steer);
        settings.PostScreenInput(posted, Time.frameCount);
    }

    private void ShowEngine()
    {
        var running = VehicleController.CurrentOrNull is { engineRunning: true };
        if (running == engineShownRunning) return;
        engineShownRunning = running;
        engine!.Label = running ? "Stop" : "Engine";
        engine.Style = running ? ButtonStyle.Secondary : ButtonStyle.Accent;
    }

    private void Show(VehicleControls settings)
    {
        builtVersion = settings.Version;
        var mobile = settings.controllerType == ControllerType.Mobile;
        root.SetActive(mobile);
        wheelGroup.SetActive(settings.controlMode == ControlMode.SteeringWheel);
        buttonsGroup.SetActive(settings.controlMode == ControlMode.Buttons);
        tiltGroup.SetActive(settings.controlMode == ControlMode.Tilt);
        dragging = false;
        wheelAngle = 0f;
        wheelIcon.Rotation = 0f;
        Steer = 0f;
    }

    private float WheelSteer(InputState input, float dt)
    {
        var centre = wheelRect.Rect.Center;
        if (input.MousePressed && input.MouseDown && IsOver(input.Mouse, wheel))
        {
            dragging = true;
            dragAngle = AngleAround(centre, input.Mouse);
        }
        if (dragging && !input.MouseDown) dragging = false;
        if (dragging)
        {
            var a = AngleAround(centre, input.Mouse);
            var delta = a - dragAngle;
            if (delta > 180f) delta -= 360f;
            if (delta < -180f) delta += 360f;
            dragAngle = a;
            wheelAngle = Math.Clamp(wheelAngle + delta, -WheelLock, WheelLock);
        }
        else
        {
            wheelAngle = VehicleController.MoveTowards(wheelAngle, 0f, WheelReturn * dt);
        }
        wheelIcon.Rotation = wheelAngle;
        return wheelAngle / WheelLock;
    }

    private float TiltSteer(InputState input)
    {
        var width = Host.ScreenSize.X;
        var offset = (input.Mouse.X - width * 0.5f) / MathF.Max(1f, width * TiltRange);
        var steer = MathF.Abs(offset) < 0.06f ? 0f : Math.Clamp(offset, -1f, 1f);
        // The dot rides the bar: 100 reference pixels each way.
        var x = steer * 100f;
        tiltDot.OffsetMin = new Vector2(x - 12f, -12f);
        tiltDot.OffsetMax = new Vector2(x + 12f, 12f);
        return steer;
    }

    /// <summary>True when the topmost element under the mouse is this object (not a panel drawn over it).</summary>
    private static bool IsOver(Vector2 mouse, SceneObject o) =>
        Host.Ui.HitTest(mouse) is { } hit && ReferenceEquals(hit.Object, o);

    private static float AngleAround(Vector2 centre, Vector2 p) =>
        MathF.Atan2(p.Y - centre.Y, p.X - centre.X) * (180f / MathF.PI);

    // ---- building ----

    private void Build(SceneObject under)
    {
        root = under.AddChild("DriveControls");
        root.AddComponent(UiRect.Fill());
        var bottomLeft = new Vector2(0f, 1f);
        var bottomRight = new Vector2(1f, 1f);

        wheelGroup = Group(root, "Wheel");
        wheel = Round(wheelGroup, "SteeringWheel", UiRect.At(bottomLeft, new Vector2(200f, 200f), new Vector2(135f, -125f)));
        wheelRect = wheel.GetRequired<UiRect>();
        wheelIcon = IconOn(wheel, IconKind.Steering, 16f);

        buttonsGroup = Group(root, "SteerButtons");
        left = HeldButton(buttonsGroup, "SteerLeft", UiRect.At(bottomLeft, new Vector2(110f, 110f), new Vector2(90f, -90f)), IconKind.Arrow, -90f);
        right = HeldButton(buttonsGroup, "SteerRight", UiRect.At(bottomLeft, new Vector2(110f, 110f), new Vector2(225f, -90f)), IconKind.Arrow, 90f);

        tiltGroup = Group(root, "Tilt");
        var bar = tiltGroup.AddChild("TiltBar");
        bar.AddComponent(UiRect.At(bottomLeft, new Vector2(240f, 36f), new Vector2(160f, -60f)));
        bar.AddComponent(new Panel { Color = Idle, Border = Rim, CornerRadius = 18f });
        var icon = tiltGroup.AddChild("TiltIcon");
        icon.AddComponent(UiRect.At(bottomLeft, new Vector2(56f, 56f), new Vector2(160f, -115f)));
        icon.AddComponent(new UiIcon { Icon = IconKind.Steering, Color = Rgba.White });
        var dot = bar.AddChild("TiltDot");
        tiltDot = dot.AddComponent(UiRect.At(new Vector2(0.5f, 0.5f), new Vector2(24f, 24f)));
        dot.AddComponent(new Panel { Color = Rgba.White, Shape = PanelShape.Circle });

        if (engineControl)
        {
            // Beside the pedals, outside the scheme's group: the keyboard drives without on-screen controls, and E still needs its button.
            var o = under.AddChild("EngineToggle");
            o.AddComponent(UiRect.At(bottomRight, new Vector2(150f, 56f), new Vector2(-105f, -180f)));
            engine = o.AddComponent(new Button { Label = "Engine", Style = ButtonStyle.Accent, Icon = IconKind.Engine, FontSize = 24f, Shortcuts = new[] { InputAction.Engine } })
                .OnClick(static () => VehicleController.current.StartStopEngine());
        }

        var pedals = Group(root, "Pedals");
        brake = HeldButton(pedals, "BrakePedal", UiRect.At(bottomRight, new Vector2(100f, 100f), new Vector2(-200f, -70f)), IconKind.Brake, 0f);
        accelerator = HeldButton(pedals, "Accelerator", UiRect.At(bottomRight, new Vector2(120f, 120f), new Vector2(-85f, -80f)), IconKind.Pedal, 0f);
    }

    private static SceneObject Group(SceneObject under, string name)
    {
        var g = under.AddChild(name);
        g.AddComponent(UiRect.Fill());
        return g;
    }

    private static SceneObject Round(SceneObject under, string name, UiRect rect)
    {
        var o = under.AddChild(name);
        o.AddComponent(rect);
        o.AddComponent(new Panel { Color = Idle, Border = Rim, Shape = PanelShape.Circle });
        return o;
    }

    private static UiIcon IconOn(SceneObject o, IconKind kind, float margin, float rotation = 0f)
    {
        var child = o.AddChild("Icon");
        child.AddComponent(UiRect.Fill(margin));
        return child.AddComponent(new UiIcon { Icon = kind, Color = Rgba.White, Rotation = rotation });
    }

    /// <summary>A round button that only reports being held (the renderer shades it while held).</summary>
    private static Button HeldButton(SceneObject under, string name, UiRect rect, IconKind kind, float rotation)
    {
        var o = under.AddChild(name);
        o.AddComponent(rect);
        IconOn(o, kind, 28f, rotation);
        return o.AddComponent(new Button { Style = ButtonStyle.Round }).HoldOnly();
    }
}
