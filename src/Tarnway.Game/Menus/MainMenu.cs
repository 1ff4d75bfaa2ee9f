using Tarnway.Game.Ads;
using Tarnway.Game.State;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Menus;

/// <summary>The main menu: coin balance, play, coins for an advert, sound, driving controls, links and quit.</summary>
public sealed class MainMenu : Behaviour
{
    public const string PrivacyUrl = "https://tarnway.example/privacy";
    public const string StoreDetailsUrl = "https://play.tarnway.example/store/apps/details?id=com.velkor.tarnway";
    public const string DeveloperUrl = "https://play.tarnway.example/store/apps/developer?id=Quorvant";

    /// <summary>Kept for the scene; the menu itself never copies it.</summary>
    public SceneObject intersitial = null!;
    /// <summary>The loading panel shown after Play.</summary>
    public SceneObject Loading = null!;
    /// <summary>Kept for the scene; no code uses it.</summary>
    public SceneObject sound = null!;
    public TextLabel cointxt = null!;

    public override void onBegin()
    {
        AdsManager.instance.HideBanner();
        AdsManager.instance.HideBigBanner();
    }

    public override void onTick() => cointxt.SetNumber(GameManagar.instance.TotalEarning);

    /// <summary>The Play button: the loading panel, then the garage after three seconds.</summary>
    public void Play() => StartSequence(play());

    private IEnumerator<float> play()
    {
        Loading.SetActive(true);
        yield return 3f;
        LoadScene("CarSelection");
    }

    /// <summary>Coins are granted on every press, whatever becomes of the advert.</summary>
    public void Watch()
    {
        AdsManager.instance.ShowRewarded();
        GameManagar.instance.TotalEarning = Coins.Add(GameManagar.instance.TotalEarning, 1000);
    }

    /// <summary>Sound "on" in the menu's own sense: silence.</summary>
    public void ON() => Platform.Audio.MasterVolume = 0f;

    public void OFF() => Platform.Audio.MasterVolume = 1f;

    /// <summary>Only the on-screen scheme: the controller type is left as it is.</summary>
    public void SteeringWheel() => VehicleControls.Settings.SelectControlMode(ControlMode.SteeringWheel);

    public void Touchpad() => VehicleControls.Settings.SelectControlMode(ControlMode.Buttons);

    public void Tilt() => VehicleControls.Settings.SelectControlMode(ControlMode.Tilt);

    /// <summary>The link buttons open their pages in the system browser.</summary>
    public void PrivacyPolicy() => Platform.Browser.Open(PrivacyUrl);

    public void RateUS() => Platform.Browser.Open(StoreDetailsUrl);

    public void MoreGames() => Platform.Browser.Open(DeveloperUrl);

    /// <summary>The Quit button: the desktop loop ends after this frame.</summary>
    public void Quit_Game() => Host.RequestQuit();

    /// <summary>Kept for scene content that calls them by name; the main menu shows no big banner.</summary>
    public void Open_Mrc() { }

    public void Close_Mrc() { }

}
