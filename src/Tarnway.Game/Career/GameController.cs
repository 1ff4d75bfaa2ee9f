using Tarnway.Game.Ads;
using Tarnway.Game.Driving;
using Tarnway.Game.State;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Career;

/// <summary>One career level: its time, its world, where the bus starts.</summary>
public sealed class Level_Attributes
{
    /// <summary>Seconds allowed for the level.</summary>
    public float time;
    /// <summary>The level's world, switched on when the level begins.</summary>
    public SceneObject LevelObject = null!;
    /// <summary>Marker whose position and rotation the bus takes at the start.</summary>
    public SceneObject SpawnPoint = null!;
    /// <summary>Kept for the scene; nothing reads it.</summary>
    public SceneObject FinishPoint = null!;
}

/// <summary>
/// The controller of a career level in "GamePlay": sets the level up, counts its time down, watches the balance
/// and the tank, and answers the driving screen's buttons. It also owns the scene references the career world
/// behaviours reach through <see cref="instance"/>.
/// </summary>
public sealed class GameController : Behaviour, IDrivingMode, IEngineButtons, INextLevel, IRefills
{
    public const string TimerFormat = "{0:00}: {1:00}";

    public SceneObject next_button = null!;
    /// <summary>Template of the interstitial overlay, copied on Home, Pause, Restart and Next.</summary>
    public SceneObject intersitial = null!;
    public SceneObject driveCam = null!;
    public SceneObject sound = null!;
    public TextLabel timer = null!;
    public TextLabel Cointxt = null!;
    private float minutes;
    private float seconds;
    private float timee;
    public bool isStop;
    public SceneObject driveCanvas = null!;
    public SceneObject complete = null!;
    public SceneObject Pausepanal = null!;
    public SceneObject GameOverPanel = null!;
    public SceneObject Loading = null!;
    public SceneObject fuelPanal = null!;
    public FillImage FuelSlider = null!;
    public SceneObject NoFuelpnl = null!;
    public SceneObject[] Buses = null!;
    public SceneObject Humans1 = null!, Humans2 = null!, Humans3 = null!, Humans4 = null!, Humans5 = null!, Humans6 = null!;
    public SceneObject Door1 = null!, Door2 = null!, Door3 = null!, Door4 = null!, Door5 = null!, Door6 = null!, Door7 = null!, Door8 = null!;
    public SceneObject directionlight = null!;
    public SceneObject txt = null!;
    private bool isonce;

    public static GameController instance
    {
        get => HostLocal<GameController>.Value!;
        set => HostLocal<GameController>.Value = value;
    }

    public Level_Attributes[] LevelAttributes = null!;

    // level 0
    public SceneObject cut0 = null!, pickup = null!, petrol = null!, Droppoint = null!, cutDrop0 = null!, Spawnpoint = null!, DropSpawnpoint = null!;
    // level 1
    public SceneObject cut1 = null!, pickupLVL1 = null!, petrollvl1 = null!, Droppointlvl1 = null!, cutDrop2 = null!, SpawnpointDrop2 = null!, Spawnpointlvl1 = null!;
    // level 2
    public SceneObject cut2 = null!, pickupLVL2 = null!, petrollvl2 = null!, Droppointlvl2 = null!, DropCut3 = null!, Spawnpointlvl2 = null!, SpawnpointDrop3 = null!;
    // level 3
    public SceneObject cut3 = null!, Cam1 = null!, Cam2 = null!, pickupLVL3 = null!, Spawnpointlvl3 = null!, pickupLVL31 = null!, Spawnpointlvl31 = null!, pickupLVL32 = null!, Spawnpointlvl32 = null!, petrollvl3 = null!, Droppointlvl3 = null!, DropCutscene = null!, DropSpawnpoint4 = null!;
    // level 4
    public SceneObject cut5 = null!, Cam51 = null!, Cam52 = null!, Cam53 = null!, pickupLVL5 = null!, Spawnpointlvl5 = null!, pickupLVL51 = null!, Spawnpointlvl51 = null!, pickupLVL52 = null!, Spawnpointlvl52 = null!, pickupLVL53 = null!, Spawnpointlvl53 = null!, petrollvl5 = null!, Droppointlvl5 = null!, DropCutdcene5 = null!, DropSpawnpoit = null!;
    // level 5
    public SceneObject cut6 = null!, Cam61 = null!, Cam62 = null!, Cam63 = null!, pickupLVL6 = null!, Spawnpointlvl6 = null!, pickupLVL61 = null!, Spawnpointlvl61 = null!, pickupLVL62 = null!, Spawnpointlvl62 = null!, pickupLVL63 = null!, Spawnpointlvl63 = null!, petrollvl6 = null!, Droppointlvl6 = null!, SpawnpointFinish = null!, CutsceneDrop = null!;
    // level 6
    public SceneObject cut7 = null!, Cam71 = null!, Cam72 = null!, pickupLVL7 = null!, Spawnpointlvl7 = null!, pickupLVL71 = null!, Spawnpointlvl71 = null!, pickupLVL72 = null!, Spawnpointlvl72 = null!, petrollvl7 = null!, Droppointlvl7 = null!, DropCutscene7 = null!, SpawnDrop7 = null!;
    // level 7
    public SceneObject cut8 = null!, Cam81 = null!, Cam82 = null!, Cam83 = null!, pickupLVL8 = null!, Spawnpointlvl8 = null!, pickupLVL81 = null!, Spawnpointlvl81 = null!, pickupLVL82 = null!, Spawnpointlvl82 = null!, pickupLVL83 = null!, Spawnpointlvl83 = null!, petrollvl8 = null!, Droppointlvl8 = null!, DropSpawnpoint8 = null!, DropCutscene8 = null!;
    // level 8
    public SceneObject cut9 = null!, Cam91 = null!, Cam92 = null!, Cam93 = null!, pickupLVL9 = null!, Spawnpointlvl9 = null!, pickupLVL91 = null!, Spawnpointlvl91 = null!, pickupLVL92 = null!, Spawnpointlvl92 = null!, pickupLVL93 = null!, Spawnpointlvl93 = null!, petrollvl9 = null!, Droppointlvl9 = null!, SpawnpointFinish9 = null!, DropCutscene9 = null!;
    // level 9
    public SceneObject cut10 = null!, Cam10 = null!, Cam20 = null!, pickupLVL10 = null!, Spawnpointlvl10 = null!, pickupLVL11 = null!, Spawnpointlvl11 = null!, pickupLVL12 = null!, Spawnpointlvl12 = null!, petrollvl13 = null!, Droppointlvl13 = null!, DropSpawnpoint10 = null!, DropCutscene10 = null!;

    /// <summary>Remaining level time in seconds.</summary>
    public float TimeLeft => timee;

    private static GameManagar Store => GameManagar.instance;
    private static VehicleController Vehicle => VehicleController.current;

    public override void onCreate() => instance = this;

    public override void onBegin()
    {
        AdsManager.instance.HideBigBanner();
        AdsManager.instance.HideBanner();
        if (LevelRules.OutOfRange(Store.selectedlevel, LevelAttributes.Length, "selectedlevel", "level", "playing")) Store.selectedlevel = 0;
        LevelRules.CheckStoredBus(Buses.Length);
        var level = LevelAttributes[Store.selectedlevel];
        LevelRules.Begin(Buses, level.LevelObject, level.SpawnPoint);
        timee = level.time;
        timer.SetPair(TimerFormat, (int)minutes, (int)seconds);
        LevelRules.SetEngine(false);
        SetLevelLight(Store.selectedlevel);
    }

    /// <summary>Whether a level's directional light is on, by level; a level without a row leaves it as it is.</summary>
    public static readonly bool[] LevelLight = { true, true, false, true, true, false, false, true, false, true };

    private void SetLevelLight(int level)
    {
        if (level >= 0 && level < LevelLight.Length) directionlight.SetActive(LevelLight[level]);
    }

    public override void onTick()
    {
        if (Store.TotalEarning <= 0 && !isonce)
        {
            isonce = true;
            Store.TotalEarning = 0;
            txt.SetActive(true);
        }
        Cointxt.SetNumber(Store.TotalEarning);
        LevelRules.CheckTank(NoFuelpnl);
        DisplayTime(LevelRules.CountDown(ref timee, ref isStop, GameOverPanel));
    }

    /// <summary>Writes the timer label for a remaining time; it counts one second up, so 59.5 s shows 01: 00.</summary>
    public void DisplayTime(float timetodisplay) => LevelRules.DisplayTime(timer, timetodisplay, out minutes, out seconds);

    /// <summary>The Engine button (E): starts the engine of any of the six buses.</summary>
    public void enginestart() => LevelRules.SetEngine(true);

    /// <summary>The Stop button (E): stops the engine.</summary>
    public void Engineoff() => LevelRules.SetEngine(false);

    /// <summary>The pause panel's Wheel button: on-screen steering wheel.</summary>
    public void SteeringWheel() => VehicleControls.Settings.SelectMobile(ControlMode.SteeringWheel);

    /// <summary>The pause panel's Buttons button: on-screen left and right buttons.</summary>
    public void Touchpad() => VehicleControls.Settings.SelectMobile(ControlMode.Buttons);

    private void Interstitial() => LevelRules.Interstitial(intersitial);

    /// <summary>The pause button (Escape): an interstitial, the big banner and the pause panel. The clock keeps running.</summary>
    public void Pause()
    {
        Interstitial();
        AdsManager.instance.ShowBigBanner();
        Time.timeScale = 1f;
        Pausepanal.SetActive(true);
    }

    /// <summary>The pause panel's Resume button.</summary>
    public void Pause_Back()
    {
        AdsManager.instance.HideBigBanner();
        Time.timeScale = 1f;
        Pausepanal.SetActive(false);
    }

    /// <summary>Main menu, from the pause, time-up, completion and out-of-fuel panels.</summary>
    public void Home() => LevelRules.Leave(intersitial, "MainMenu");

    /// <summary>Plays the level again, from the pause, time-up and completion panels.</summary>
    public void Restart() => LevelRules.Leave(intersitial, "GamePlay");

    /// <summary>The completion panel's Next button: the following level, opening it when this one was the furthest open.</summary>
    public void Next()
    {
        Interstitial();
        Store.selectedlevel = Store.selectedlevel + 1;
        if (Store.unlocklevel == Store.selectedlevel) Store.unlocklevel = Store.unlocklevel + 1;
        LoadScene("LevelSelection");
    }

    /// <summary>The out-of-fuel panel's advert button: 70 units and the engine on, whatever the advert does.</summary>
    public void watchad()
    {
        LevelRules.Refill(advert: true);
        NoFuelpnl.SetActive(false);
    }

    /// <summary>The pause panel's refuel button: 70 units and the engine on, whatever the advert does.</summary>
    public void PriceFuel() => LevelRules.Refill(advert: true);

    /// <summary>The low-coins notice's advert button: 1000 coins; the notice is not raised again in this scene.</summary>
    public void watchadForCoins()
    {
        AdsManager.instance.ShowRewarded();
        Store.TotalEarning = Coins.Add(Store.TotalEarning, 1000);
        txt.SetActive(false);
    }

    /// <summary>The low-coins notice's No thanks button: one coin, and the notice comes back when the balance next hits 0.</summary>
    public void adcancel()
    {
        Store.TotalEarning = Coins.Add(Store.TotalEarning, 1);
        isonce = false;
        txt.SetActive(false);
    }

    /// <summary>Shows the big banner; for scene content to call by name.</summary>
    public void Open_Mrc() => AdsManager.instance.ShowBigBanner();

    /// <summary>Hides the big banner; for scene content to call by name.</summary>
    public void Close_Mrc() => AdsManager.instance.HideBigBanner();
}
