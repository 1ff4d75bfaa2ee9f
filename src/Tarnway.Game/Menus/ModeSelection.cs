using System.Numerics;
using Tarnway.Game.Ads;
using Tarnway.Game.Career;
using Tarnway.Platform;

namespace Tarnway.Game.Menus;

/// <summary>
/// Career, free driving or the coin run. Career and free driving drop an interstitial overlay that outlives the
/// scene change; the coin run shows no adverts, so it starts at once.
/// </summary>
public sealed class ModeSelection : Behaviour
{
    /// <summary>The interstitial overlay template.</summary>
    public SceneObject intersitial = null!;

    public override void onBegin()
    {
        AdsManager.instance.HideBanner();
        AdsManager.instance.HideBigBanner();
    }

    /// <summary>The Career card: an interstitial and the career level selection.</summary>
    public void Gameplay()
    {
        Instantiate(intersitial, Vector3.Zero, Quaternion.Identity);
        LoadScene("LevelSelection");
    }

    /// <summary>The Free Drive card: an interstitial and the free-driving level selection.</summary>
    public void freeMode()
    {
        Instantiate(intersitial, Vector3.Zero, Quaternion.Identity);
        LoadScene("FreeLevelselection");
    }

    /// <summary>The Coin Run card: straight into the city, without an interstitial.</summary>
    public void CoinRun() => LoadScene(GamePlay.SceneName);

    /// <summary>The Back button: the main menu.</summary>
    public void back() => LoadScene("MainMenu");
}
