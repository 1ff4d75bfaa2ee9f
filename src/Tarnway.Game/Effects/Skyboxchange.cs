using Tarnway.Platform;

namespace Tarnway.Game.Effects;

/// <summary>
/// Puts the career sky up when a level begins and switches the level's sun on by day and off by night. The
/// career controller switches its own light by the same table, so pointing both at one light keeps them agreed.
/// </summary>
public sealed class Skyboxchange : Behaviour
{
    /// <summary>The sky every career level gets.</summary>
    public SkyMaterial skyboxmaterial = null!;

    /// <summary>The directional light object switched per level.</summary>
    public SceneObject dir = null!;

    public override void onBegin()
    {
        var level = Host.Prefs.GetInt("selectedlevel", 0);
        bool sun;
        switch (level)
        {
            case 0: case 1: case 3: case 4: case 7: case 9: sun = true; break;
            case 2: case 5: case 6: case 8: sun = false; break;
            default: return;
        }
        Host.World.Environment.Sky = skyboxmaterial;
        dir.SetActive(sun);
    }
}
