using Tarnway.Game.Free;
using Tarnway.Platform;

namespace Tarnway.Game.Traffic;

/// <summary>The fine volume of a free drive: the fine shows on the free-mode controller's coin label.</summary>
public sealed class ChallanTrigger : FineVolume
{
    protected override TextLabel CoinLabel => FreeMode.instance.Cointxt;
}
