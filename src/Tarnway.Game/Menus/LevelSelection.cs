using Tarnway.Game.State;

namespace Tarnway.Game.Menus;

/// <summary>The career's level selection: opens levels below "unlocklevel", drives in "GamePlay".</summary>
public sealed class LevelSelection : LevelGrid
{
    protected override int OpenCount => GameManagar.instance.unlocklevel;
    protected override void StoreSelected(int level) => GameManagar.instance.selectedlevel = level;
    protected override string DrivingScene => "GamePlay";
    protected override string BackScene => "MainMenu";
}
