using System.Numerics;
using Tarnway.Game.Ads;
using Tarnway.Game.State;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Career;

/// <summary>
/// What the career and the free-drive controllers do alike: checking stored choices, putting the bus at the
/// start, the level clock, the empty tank, the engine buttons, refills and leaving the level. The bus number is
/// read from the store at every use, never kept.
/// </summary>
internal static class LevelRules
{
    /// <summary>Refills set the tank to this, in the vehicle's units, also when it held more.</summary>
    public const float RefillFuel = 70f;
    /// <summary>The time is up strictly below this many seconds.</summary>
    public const float TimeUpBelow = 0.5f;

    private static GameManagar Store => GameManagar.instance;
    private static VehicleController Vehicle => VehicleController.current;

    /// <summary>
    /// True, with one error line, when a stored index has no entry in the scene (a hand-edited file, or Next on
    /// the last level); the caller then plays 0 and stores it, so every reader agrees.
    /// </summary>
    public static bool OutOfRange(int stored, int count, string key, string noun, string verb)
    {
        if (stored >= 0 && stored < count) return false;
        GameHost.Current.Log.Error($"{key} {stored} has no {noun}; {verb} {noun} 0");
        return true;
    }

    /// <summary>Bus 0 in place of a stored bus the scene has not got.</summary>
    public static void CheckStoredBus(int buses)
    {
        if (OutOfRange(Store.SelectedBus, buses, "SelectedBus", "bus", "driving")) Store.SelectedBus = 0;
    }

    /// <summary>Switches the stored bus and the level's world on and sets the bus on the spawn: position, then heading.</summary>
    public static void Begin(SceneObject[] buses, SceneObject levelObject, SceneObject spawn)
    {
        buses[Store.SelectedBus].SetActive(true);
        levelObject.SetActive(true);
        var bus = buses[Store.SelectedBus];
        bus.Position = spawn.Position;
        bus.Rotation = spawn.Rotation;
    }

    /// <summary>An empty tank shows its panel and keeps the engine off, every frame while it is 0.</summary>
    public static void CheckTank(SceneObject noFuelPanel)
    {
        if (Vehicle.tankFuel != 0f) return;
        noFuelPanel.SetActive(true);
        Vehicle.engineRunning = false;
    }

    /// <summary>Counts the level time down by the frame and calls time when it drops below half a second; returns the time to show.</summary>
    public static float CountDown(ref float timee, ref bool isStop, SceneObject gameOverPanel)
    {
        var t = timee;
        if (t > 0f && !isStop)
        {
            t -= GameHost.Current.Time.deltaTime;
            timee = t;
        }
        if (t < TimeUpBelow && !isStop)
        {
            timee = 0f;
            gameOverPanel.SetActive(true);
            t = 0f;
            isStop = true;
        }
        return t;
    }

    /// <summary>Writes the timer label for a remaining time; it counts one second up, so 59.5 s shows 01: 00.</summary>
    public static void DisplayTime(TextLabel timer, float timetodisplay, out float minutes, out float seconds)
    {
        var d = timetodisplay < 0f ? 0f : timetodisplay > 0f ? timetodisplay + 1f : 0f;
        minutes = (int)MathF.Floor(d / 60f);
        seconds = (int)MathF.Floor(d % 60f);
        timer.SetPair(GameController.TimerFormat, (int)minutes, (int)seconds);
    }

    /// <summary>The engine buttons: they act for the six buses only.</summary>
    public static void SetEngine(bool running)
    {
        if (Store.SelectedBus is >= 0 and <= 5) Vehicle.engineRunning = running;
    }

    /// <summary>70 units and the engine on; after the advert call when there is one, whatever the advert does.</summary>
    public static void Refill(bool advert)
    {
        if (advert) AdsManager.instance.ShowRewarded();
        Vehicle.tankFuel = RefillFuel;
        Vehicle.engineRunning = true;
    }

    /// <summary>A copy of the interstitial overlay template at the origin.</summary>
    public static void Interstitial(SceneObject template) => Behaviour.Instantiate(template, Vector3.Zero, Quaternion.Identity);

    /// <summary>Home and Restart: the overlay, normal speed, then the scene.</summary>
    public static void Leave(SceneObject overlay, string scene)
    {
        Interstitial(overlay);
        GameHost.Current.Time.timeScale = 1f;
        Behaviour.LoadScene(scene);
    }
}
