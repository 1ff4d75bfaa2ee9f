using Tarnway.Game.Menus;
using Tarnway.Platform;

namespace Tarnway.Game.Scenes.Menus;

/// <summary>
/// The garage card's dressing: the shown bus's name and number, the lock badge, and the advert unlock button
/// hidden on buses that cannot be unlocked that way. Display only; the rules live in <see cref="CarSelection"/>.
/// </summary>
public sealed class GarageNameplate : Behaviour
{
    public CarSelection garage = null!;
    public TextLabel busName = null!;
    public TextLabel busNumber = null!;
    public SceneObject lockBadge = null!;
    public SceneObject advertUnlock = null!;
    /// <summary>Names of the buses, by number; fixed strings, so nothing is built per frame.</summary>
    public string[] names = System.Array.Empty<string>();

    private static readonly string[] Numbers = { "BUS 1 / 6", "BUS 2 / 6", "BUS 3 / 6", "BUS 4 / 6", "BUS 5 / 6", "BUS 6 / 6" };

    public override void onTick()
    {
        var k = garage.currentplayer;
        if (k < 0 || k >= names.Length) return;
        busName.text = names[k];
        busNumber.text = Numbers[k % Numbers.Length];
        lockBadge.SetActive(garage.playerattributes[k].Locked);
        advertUnlock.SetActive(k is >= 1 and <= 4);
    }
}
