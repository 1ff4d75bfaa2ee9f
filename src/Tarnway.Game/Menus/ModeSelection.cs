using System.Numerics;
using Tarnway.Game.Ads;
using Tarnway.Platform;

namespace Tarnway.Game.Menus;

/// <summary>Career or free driving; both drop an interstitial overlay that outlives the scene change.</summary>
public sealed class ModeSelection : Behaviour
{
    /// <summary>The interstitial overlay template.</summary>
    public SceneObject intersitial = null!;

    public override void onBegin()
    {
        AdsManager.instance.HideBanner();
        AdsManager.instance.HideBigBanner();
    }

    public void Gameplay()
    {
        Instantiate(intersitial, Vector3.Zero, Quaternion.Identity);
        LoadScene("LevelSelection");
    }

    public void freeMode()
    {
        Instantiate(intersitial, Vector3.Zero, Quaternion.Identity);
        LoadScene("FreeLevelselection");
    }

    public void back() => LoadScene("MainMenu");
}
