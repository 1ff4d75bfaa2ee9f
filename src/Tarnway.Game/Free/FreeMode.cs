using System.Numerics;
using Tarnway.Game.Ads;
using Tarnway.Game.Career;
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
public sealed class FreeMode : Behaviour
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
        ClampStoredChoices();
        Cointxt.SetNumber(Store.TotalEarning);
        Buses[Store.SelectedBus].SetActive(true);
        var level = LevelAttributes[Store.Freeselectedlevel];
        level.LevelObject.SetActive(true);
        var bus = ActiveBus;
        bus.Position = level.SpawnPoint.Position;
        bus.Rotation = level.SpawnPoint.Rotation;
        timee = level.time;
        timer.SetPair(GameController.TimerFormat, (int)minutes, (int)seconds);
        if (IsKnownBus(Store.SelectedBus)) Vehicle.engineRunning = false;
    }

    // As in the career: a stored choice the scene has not got is played as 0, and the 0 is stored.
    private void ClampStoredChoices()
    {
        var level = Store.Freeselectedlevel;
        if (level < 0 || level >= LevelAttributes.Length)
        {
            Log.Error($"Freeselectedlevel {level} has no free level; playing level 0");
            Store.Freeselectedlevel = 0;
        }
        var bus = Store.SelectedBus;
        if (bus < 0 || bus >= Buses.Length)
        {
            Log.Error($"SelectedBus {bus} has no bus; driving bus 0");
            Store.SelectedBus = 0;
        }
    }

    private static bool IsKnownBus(int bus) => bus is >= 0 and <= 5;

    public override void onTick()
    {
        if (Vehicle.tankFuel == 0f)
        {
            NoFuelpnl.SetActive(true);
            Vehicle.engineRunning = false;
        }
        var t = timee;
        if (t > 0f && !isStop)
        {
            t -= Time.deltaTime;
            timee = t;
        }
        // Reaching the finish does not stop the clock: time-up can still follow the completion panel.
        if (t < 0.5f && !isStop)
        {
            timee = 0f;
            GameOverPanel.SetActive(true);
            t = 0f;
            isStop = true;
        }
        DisplayTime(t);
    }

    /// <summary>Writes the timer label for a remaining time; it counts one second up, so 119.5 s shows 02: 00.</summary>
    public void DisplayTime(float timetodisplay)
    {
        var d = timetodisplay < 0f ? 0f : timetodisplay > 0f ? timetodisplay + 1f : 0f;
        minutes = (int)MathF.Floor(d / 60f);
        seconds = (int)MathF.Floor(d % 60f);
        timer.SetPair(GameController.TimerFormat, (int)minutes, (int)seconds);
    }

    /// <summary>The driving controls' Engine button (E).</summary>
    public void enginestart()
    {
        if (IsKnownBus(Store.SelectedBus)) Vehicle.engineRunning = true;
    }

    /// <summary>The driving controls' Stop button (E).</summary>
    public void Engineoff()
    {
        if (IsKnownBus(Store.SelectedBus)) Vehicle.engineRunning = false;
    }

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

    private void Interstitial() => Instantiate(intersitial, Vector3.Zero, Quaternion.Identity);

    /// <summary>The pause button (Escape): an interstitial and the pause panel. The clock keeps running.</summary>
    public void Pause()
    {
        Interstitial();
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
    public void Home()
    {
        Interstitial();
        Time.timeScale = 1f;
        LoadScene("MainMenu");
    }

    /// <summary>Drives the level again, from the pause, time-up and completion panels.</summary>
    public void Restart()
    {
        Interstitial();
        Time.timeScale = 1f;
        LoadScene(SceneName);
    }

    /// <summary>The completion panel's Next button: the following drive, opening it when this one was the furthest open.</summary>
    public void Next()
    {
        Interstitial();
        Store.Freeselectedlevel = Store.Freeselectedlevel + 1;
        if (Store.Freeunlocklevel == Store.Freeselectedlevel) Store.Freeunlocklevel = Store.Freeunlocklevel + 1;
        LoadScene("FreeLevelselection");
    }

    /// <summary>The out-of-fuel panel's advert button: 70 units and the engine on, whatever the advert does.</summary>
    public void watchad()
    {
        AdsManager.instance.ShowRewarded();
        Vehicle.tankFuel = 70f;
        NoFuelpnl.SetActive(false);
        Vehicle.engineRunning = true;
    }

    /// <summary>The pause panel's Refuel button: free drives refill on the house, no advert.</summary>
    public void PriceFuel()
    {
        Vehicle.tankFuel = 70f;
        Vehicle.engineRunning = true;
    }

    /// <summary>Shows the big banner; for scene content to call by name.</summary>
    public void Open_Mrc() => AdsManager.instance.ShowBigBanner();

    /// <summary>Hides the big banner; for scene content to call by name.</summary>
    public void Close_Mrc() => AdsManager.instance.HideBigBanner();
}
