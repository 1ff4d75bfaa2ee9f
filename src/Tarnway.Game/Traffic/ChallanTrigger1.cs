using Tarnway.Game.Career;
using Tarnway.Platform;

namespace Tarnway.Game.Traffic;

/// <summary>The fine volume of a career level: the fine shows on the career controller's coin label.</summary>
public sealed class ChallanTrigger1 : FineVolume
{
    protected override TextLabel CoinLabel => GameController.instance.Cointxt;
}
