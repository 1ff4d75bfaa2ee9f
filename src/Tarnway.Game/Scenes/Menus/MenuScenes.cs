using Tarnway.Game.Scenes.Ui;
using Tarnway.Platform;

namespace Tarnway.Game.Scenes.Menus;

/// <summary>The front-end screens: splash, main menu, garage, mode selection and the two level selections.</summary>
public static class MenuScenes
{
    /// <summary>Name of the first scene; nothing loads it by name.</summary>
    public const string Splash = "Splash";

    /// <summary>Registers every front-end scene with the loader.</summary>
    public static void RegisterAll(SceneLoader scenes)
    {
        foreach (var name in new[] { Splash, "MainMenu", "CarSelection", "Mode selection", "LevelSelection", "FreeLevelselection", "Free Mode" })
        {
            if (name == "Free Mode" && scenes.Exists(name)) continue;
            var title = name;
            scenes.Register(name, ctx =>
            {
                var canvas = ctx.AddRoot(UiKit.Canvas("Canvas", navigation: true));
                UiKit.Panel(canvas, "Background", UiRect.Fill(), UiKit.PanelTop, UiKit.PanelBottom, shape: PanelShape.Rectangle);
                UiKit.Label(canvas, "Title", UiRect.At(UiKit.Center, new(800, 80)), "TARNWAY - " + title, 48, UiKit.Gold);
            });
        }
    }
}
