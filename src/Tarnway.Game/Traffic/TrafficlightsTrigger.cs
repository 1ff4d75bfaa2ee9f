using Tarnway.Game.Career;
using Tarnway.Platform;

namespace Tarnway.Game.Traffic;

/// <summary>
/// The approach volume of a junction's light. The player's bus turns the light red and arms the junction's
/// fine volume; 8 s after each entry the light goes back to green and the fine volume is disarmed.
/// </summary>
public sealed class TrafficlightsTrigger : Behaviour
{
    public const float RedSeconds = 8f;

    /// <summary>The lit red lamp.</summary>
    public SceneObject Redlights = null!;
    /// <summary>The lit green lamp.</summary>
    public SceneObject Greenlights = null!;
    /// <summary>The object carrying this junction's fine volume.</summary>
    public SceneObject ChallanTrigger = null!;

    public override void onVolumeEnter(Collider other)
    {
        if (!Route.IsPlayer(other)) return;
        Greenlights.SetActive(false);
        ChallanTrigger.SetActive(true);
        Redlights.SetActive(true);
        callAfter(nameof(change), RedSeconds);
    }

    /// <summary>Back to green: the fine volume is disarmed.</summary>
    public void change()
    {
        Greenlights.SetActive(true);
        Redlights.SetActive(false);
        ChallanTrigger.SetActive(false);
    }
}
