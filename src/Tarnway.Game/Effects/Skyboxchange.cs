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

    /// <summary>Whether the level's sun is on, by level; a level without a row keeps the scene's sky and light.</summary>
    public static readonly bool[] Sun = { true, true, false, true, true, false, false, true, false, true };

    public override void onBegin()
    {
        var level = Host.Prefs.GetInt("selectedlevel", 0);
        if (level < 0 || level >= Sun.Length) return;
        Host.World.Environment.Sky = skyboxmaterial;
        dir.SetActive(Sun[level]);
    }
}
