using Tarnway.Platform;

namespace Tarnway.Game.Scenes.Menus;

/// <summary>The front-end screens: splash, main menu, garage, mode selection and the two level selections.</summary>
public static class MenuScenes
{
    /// <summary>Name of the first scene at start-up; no screen goes back to it.</summary>
    public const string Splash = "Splash";
    public const string MainMenu = "MainMenu";
    public const string CarSelection = "CarSelection";
    public const string ModeSelection = "Mode selection";
    public const string LevelSelection = "LevelSelection";
    public const string FreeLevelselection = "FreeLevelselection";
    /// <summary>The free-driving scene the free level selection loads (registered with the driving scenes).</summary>
    public const string FreeMode = "Free Mode";

    /// <summary>Registers every front-end scene with the loader.</summary>
    public static void RegisterAll(SceneLoader scenes)
    {
        scenes.Register(Splash, SplashScene.Build);
        scenes.Register(MainMenu, MainMenuScene.Build);
        scenes.Register(CarSelection, GarageScene.Build);
        scenes.Register(ModeSelection, ModeSelectionScene.Build);
        scenes.Register(LevelSelection, LevelSelectionScenes.BuildCareer);
        scenes.Register(FreeLevelselection, LevelSelectionScenes.BuildFree);
    }
}
