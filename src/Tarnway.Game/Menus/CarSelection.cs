using System.Globalization;
using System.Numerics;
using Tarnway.Game.Ads;
using Tarnway.Game.State;
using Tarnway.Platform;

namespace Tarnway.Game.Menus;

/// <summary>
/// The bus garage: six buses browsed one at a time, bought with coins or (buses 1 to 4) unlocked on the spot,
/// and Play with the shown bus as the bus to drive.
/// </summary>
public sealed class CarSelection : Behaviour
{
    private const int LastBus = 5;

    public SceneObject nextB = null!;
    public SceneObject previousB = null!;
    public SceneObject play = null!;
    public SceneObject buy = null!;
    public SceneObject loading = null!;
    public SceneObject players = null!;
    public TextLabel price = null!;
    public TextLabel totalEarninig = null!;
    public FillImage speed = null!;
    public FillImage handle = null!;
    public FillImage Drift = null!;
    public FillImage Acceleration = null!;
    public PlayerAttributes[] playerattributes = null!;
    public int currentplayer;
    /// <summary>Scene objects the screen carries but the code never touches.</summary>
    [Optional] public SceneObject? UNLOCKFREE;
    [Optional] public SceneObject? Panal;
    public SceneObject intersitial = null!;

    private static GameManagar Store => GameManagar.instance;

    public override void onBegin()
    {
        AdsManager.instance.HideBigBanner();
        AdsManager.instance.HideBanner();
        Store.SelectedBus = 0;
        Noplayer();
        MapValues();
    }

    public override void onTick()
    {
        totalEarninig.SetNumber(Store.TotalEarning);
        for (var k = 1; k <= LastBus; k++)
        {
            if (Store.GetUnlock(k) == 1) playerattributes[k].Locked = false;
        }
        Noplayer();
        LockedPlayer();
        price.SetNumber(playerattributes[currentplayer].price);
    }

    /// <summary>Previous is hidden on the first bus and Next on the last: browsing does not wrap.</summary>
    public void Noplayer()
    {
        previousB.SetActive(currentplayer != 0);
        nextB.SetActive(currentplayer != LastBus);
    }

    /// <summary>Drive for an open bus, Buy for a locked one; every frame.</summary>
    public void LockedPlayer()
    {
        var locked = playerattributes[currentplayer].Locked;
        play.SetActive(!locked);
        buy.SetActive(locked);
    }

    /// <summary>Stat bars of the shown bus, taken as they are; the drift bar shows the bus's drift value too.</summary>
    public void MapValues()
    {
        var p = playerattributes[currentplayer];
        speed.fillAmount = p.speed;
        handle.fillAmount = p.handling;
        Acceleration.fillAmount = p.Acceleration;
        Drift.fillAmount = p.Drift;
    }

    /// <summary>The garage's Next arrow: the following bus.</summary>
    public void Next()
    {
        if (currentplayer >= LastBus) return;
        Step(+1);
    }

    /// <summary>The garage's Previous arrow: the bus before.</summary>
    public void Previous()
    {
        if (currentplayer <= 0) return;
        Step(-1);
        Log.Info(Store.SelectedBus.ToString(CultureInfo.InvariantCulture));
    }

    private void Step(int by)
    {
        playerattributes[currentplayer].player.SetActive(false);
        currentplayer += by;
        Store.SelectedBus = Store.SelectedBus + by;
        MapValues();
        playerattributes[currentplayer].player.SetActive(true);
        price.SetNumber(playerattributes[currentplayer].price);
    }

    /// <summary>Buy with coins: a balance equal to the price is enough; too little changes nothing.</summary>
    public void UnLockPlayer()
    {
        var p = playerattributes[currentplayer];
        if (p.price > Store.TotalEarning) return;
        Store.TotalEarning = Coins.Add(Store.TotalEarning, -p.price);
        p.Locked = false;
        Store.SetUnlock(currentplayer, 1);
    }

    /// <summary>Buses 1 to 4 open at once when the device is online; the last bus is sold for coins only.</summary>
    public void UNLOCKWITHAD()
    {
        var k = currentplayer;
        if (k < 1 || k > 4) return;
        if (!Platform.Network.IsReachable) return;
        playerattributes[k].Locked = false;
        Store.SetUnlock(k, 1);
    }

    /// <summary>The garage's Drive button: an interstitial, then mode selection after five seconds of loading.</summary>
    public void Play()
    {
        players.SetActive(false);
        AdsManager.instance.ShowBigBanner();
        Instantiate(intersitial, Vector3.Zero, Quaternion.Identity);
        loading.SetActive(true);
        StartSequence(Modeselection());
    }

    /// <summary>The garage's Back button: the main menu after five seconds of loading.</summary>
    public void Back()
    {
        players.SetActive(false);
        AdsManager.instance.ShowBigBanner();
        loading.SetActive(true);
        StartSequence(mainmenu());
    }

    private IEnumerator<float> Modeselection()
    {
        yield return 5f;
        LoadScene("Mode selection");
    }

    private IEnumerator<float> mainmenu()
    {
        yield return 5f;
        LoadScene("MainMenu");
    }
}
