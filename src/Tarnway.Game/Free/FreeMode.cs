using Tarnway.Game.Ads;
using Tarnway.Game.Career;
using Tarnway.Game.Driving;
using Tarnway.Game.State;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Free;

/// <summary>One free drive: its time, its world with the finish, where the bus starts.</summary>
public sealed class Free_Attributes
{
    /// <summary>Seconds allowed from the spawn to the finish.</summary>
    public float time;
    /// <summary>The level's world (finish gate and volume), switched on when the level begins.</summary>
    public SceneObject LevelObject = null!;
    /// <summary>Marker whose position and rotation the bus takes at the start.</summary>
    public SceneObject SpawnPoint = null!;
    /// <summary>Kept for the scene; nothing reads it.</summary>
    public SceneObject FinishPoint = null!;
    /// <summary>What the level asks of the driver; shown by the scene, read by no code.</summary>
    public string levelinstruction = "";
}

/// <summary>
/// The controller of a free drive in "Free Mode": puts the chosen bus at the level's spawn, counts the level's
/// time down, stops the engine on an empty tank and answers the driving screen's buttons. The finish itself is
/// <see cref="FinishFreeMode"/>.
/// </summary>
public sealed class FreeMode : Behaviour, IDrivingMode, IEngineButtons, INextLevel, IRefills
{
    public const string SceneName = "Free Mode";

    /// <summary>Template of the interstitial overlay, copied on Home, Pause, Restart and Next.</summary>
    public SceneObject intersitial = null!;
    public SceneObject driveCam = null!;
    public SceneObject sound = null!;
    public TextLabel timer = null!;
    /// <summary>The balance: written at set-up, by the finish and by fines, never every frame.</summary>
    public TextLabel Cointxt = null!;
    private float minutes;
    private float seconds;
    private float timee;
    public bool isStop;
    /// <summary>The on-screen driving controls: off until the engine is first started.</summary>
    public SceneObject driveCanvas = null!;
    public SceneObject complete = null!;
    public SceneObject Pausepanal = null!;
    public SceneObject GameOverPanel = null!;
    public SceneObject Loading = null!;
    public SceneObject[] Buses = null!;
    public SceneObject directionlight = null!;

    public static FreeMode instance
    {
        get => HostLocal<FreeMode>.Value!;
        set => HostLocal<FreeMode>.Value = value;
    }

    public SceneObject NoFuelpnl = null!;
    public Free_Attributes[] LevelAttributes = null!;

    /// <summary>Remaining level time in seconds.</summary>
    public float TimeLeft => timee;

    /// <summary>The bus being driven: the entry of Buses at SelectedBus.</summary>
    public SceneObject ActiveBus => Buses[Store.SelectedBus];

    private static GameManagar Store => GameManagar.instance;
    private static VehicleController Vehicle => VehicleController.current;

    public override void onCreate() => instance = this;

    public override void onBegin()
    {
        AdsManager.instance.HideBigBanner();
        // A stored choice the scene has not got is played as 0, and the 0 is stored.
        if (LevelRules.OutOfRange(Store.Freeselectedlevel, LevelAttributes.Length, "Freeselectedlevel", "free level", "playing")) Store.Freeselectedlevel = 0;
        LevelRules.CheckStoredBus(Buses.Length);
        Cointxt.SetNumber(Store.TotalEarning);
        var level = LevelAttributes[Store.Freeselectedlevel];
        LevelRules.Begin(Buses, level.LevelObject, level.SpawnPoint);
        timee = level.time;
        timer.SetPair(GameController.TimerFormat, (int)minutes, (int)seconds);
        LevelRules.SetEngine(false);
    }

    public override void onTick()
    {
        LevelRules.CheckTank(NoFuelpnl);
        // Reaching the finish does not stop the clock: time-up can still follow the completion panel.
        DisplayTime(LevelRules.CountDown(ref timee, ref isStop, GameOverPanel));
    }

    /// <summary>Writes the timer label for a remaining time; it counts one second up, so 119.5 s shows 02: 00.</summary>
    public void DisplayTime(float timetodisplay) => LevelRules.DisplayTime(timer, timetodisplay, out minutes, out seconds);

    /// <summary>The driving controls' Engine button (E).</summary>
    public void enginestart() => LevelRules.SetEngine(true);

    /// <summary>The driving controls' Stop button (E).</summary>
    public void Engineoff() => LevelRules.SetEngine(false);

    /// <summary>The start screen's big button (E): starts a stopped engine or stops a running one, and hands over the controls.</summary>
    public void starteng()
    {
        Vehicle.StartStopEngine();
        driveCanvas.SetActive(true);
    }

    /// <summary>The pause panel's Wheel button: on-screen steering wheel.</summary>
    public void SteeringWheel() => VehicleControls.Settings.SelectMobile(ControlMode.SteeringWheel);

    /// <summary>The pause panel's Buttons button: on-screen left and right buttons.</summary>
    public void Touchpad() => VehicleControls.Settings.SelectMobile(ControlMode.Buttons);

    /// <summary>The pause button (Escape): an interstitial and the pause panel. The clock keeps running.</summary>
    public void Pause()
    {
        LevelRules.Interstitial(intersitial);
        Time.timeScale = 1f;
        Pausepanal.SetActive(true);
    }

    /// <summary>The pause panel's Resume button.</summary>
    public void Pause_Back()
    {
        Time.timeScale = 1f;
        Pausepanal.SetActive(false);
    }

    /// <summary>Main menu, from the pause, time-up, completion and out-of-fuel panels.</summary>
    public void Home() => LevelRules.Leave(intersitial, "MainMenu");

    /// <summary>Drives the level again, from the pause, time-up and completion panels.</summary>
    public void Restart() => LevelRules.Leave(intersitial, SceneName);

    /// <summary>The completion panel's Next button: the following drive, opening it when this one was the furthest open.</summary>
    public void Next()
    {
        LevelRules.Interstitial(intersitial);
        Store.Freeselectedlevel = Store.Freeselectedlevel + 1;
        if (Store.Freeunlocklevel == Store.Freeselectedlevel) Store.Freeunlocklevel = Store.Freeunlocklevel + 1;
        LoadScene("FreeLevelselection");
    }

    /// <summary>The out-of-fuel panel's advert button: 70 units and the engine on, whatever the advert does.</summary>
    public void watchad()
    {
        LevelRules.Refill(advert: true);
        NoFuelpnl.SetActive(false);
    }

    /// <summary>The pause panel's Refuel button: free drives refill on the house, no advert.</summary>
    public void PriceFuel() => LevelRules.Refill(advert: false);

    /// <summary>Shows the big banner; for scene content to call by name.</summary>
    public void Open_Mrc() => AdsManager.instance.ShowBigBanner();

    /// <summary>Hides the big banner; for scene content to call by name.</summary>
    public void Close_Mrc() => AdsManager.instance.HideBigBanner();
}
