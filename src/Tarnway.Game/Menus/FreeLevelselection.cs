using Tarnway.Game.Ads;
using Tarnway.Game.State;

namespace Tarnway.Game.Menus;

/// <summary>The free-driving level selection: its own open count, drives in "Free Mode", back to mode selection.</summary>
public sealed class FreeLevelselection : LevelGrid
{
    protected override int OpenCount => GameManagar.instance.Freeunlocklevel;
    protected override void StoreSelected(int level) => GameManagar.instance.Freeselectedlevel = level;
    protected override string DrivingScene => "Free Mode";
    protected override string BackScene => "Mode selection";

    public override void back()
    {
        AdsManager.instance.ShowBigBanner();
        base.back();
    }
}
