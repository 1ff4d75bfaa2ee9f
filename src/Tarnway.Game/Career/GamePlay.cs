using Tarnway.Game.Driving;
using Tarnway.Game.State;
using Tarnway.Platform;
using Tarnway.Platform.Mapping;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Career;

/// <summary>A level record of the coin run's scene; kept for the scene, no code reads it.</summary>
public sealed class LevelAttributes
{
    public float time;
    public SceneObject LevelObject = null!;
    public SceneObject SpawnPoint = null!;
    public SceneObject FinishPoint = null!;
}

/// <summary>
/// The coin run in "FreeMode": puts the chosen bus at the spawn point, points the map at it, and keeps the
/// count of the coins picked up, which the coins raise. No clock, no fuel, no route, no adverts.
/// </summary>
public sealed class GamePlay : Behaviour, IDrivingMode
{
    public const string SceneName = "FreeMode";

    /// <summary>Kept for the scene; the coin run shows no interstitial.</summary>
    public SceneObject intersitial = null!;
    /// <summary>The buses; entry k is bus k.</summary>
    public SceneObject[] Buses = null!;
    public SceneObject Pausepanal = null!;
    /// <summary>Where the bus starts: position, then heading.</summary>
    public SceneObject spawnpoint = null!;
    /// <summary>Coins picked up in this run; it goes with the scene.</summary>
    public int CoinCollected;
    /// <summary>Where the coins write the count.</summary>
    public TextLabel Cointtext = null!;

    public static GamePlay instancee
    {
        get => HostLocal<GamePlay>.Value!;
        set => HostLocal<GamePlay>.Value = value;
    }

    /// <summary>Kept for the scene; no code reads it.</summary>
    public LevelAttributes[] LevelAttributes = null!;

    private static GameManagar Store => GameManagar.instance;

    public override void onCreate() => instancee = this;

    public override void onBegin()
    {
        // A stored bus the scene has not got drives as bus 0, as in the other driving modes.
        LevelRules.CheckStoredBus(Buses.Length);
        var bus = Buses[Store.SelectedBus];
        bus.SetActive(true);
        Minimap.Instance.Target = bus;
        bus.Position = instancee.spawnpoint.Position;
        bus.Rotation = instancee.spawnpoint.Rotation;
    }

    /// <summary>The pause button (Escape): only the panel. The run goes on behind it.</summary>
    public void Pause() => Pausepanal.SetActive(true);

    /// <summary>The pause panel's Resume button.</summary>
    public void Pause_Back()
    {
        Time.timeScale = 1f;
        Pausepanal.SetActive(false);
    }

    /// <summary>Main menu; the coins of the run go with the scene.</summary>
    public void Home()
    {
        Time.timeScale = 1f;
        LoadScene("MainMenu");
    }

    /// <summary>A fresh run.</summary>
    public void Restart()
    {
        Time.timeScale = 1f;
        LoadScene(SceneName);
    }

    /// <summary>The pause panel's Wheel button: on-screen steering wheel.</summary>
    public void SteeringWheel() => VehicleControls.Settings.SelectMobile(ControlMode.SteeringWheel);

    /// <summary>The pause panel's Buttons button: on-screen left and right buttons.</summary>
    public void Touchpad() => VehicleControls.Settings.SelectMobile(ControlMode.Buttons);

    /// <summary>Kept for scene content that calls them by name; the coin run shows no banner.</summary>
    public void Open_Mrc() { }

    public void Close_Mrc() { }
}
