using Tarnway.Platform;

namespace Tarnway.Game.Scenes.Free;

/// <summary>Shows the start card until the driving controls come on, then keeps it out of the way.</summary>
public sealed class StartPrompt : Behaviour
{
    public SceneObject card = null!;
    public SceneObject controls = null!;

    public override void onTick()
    {
        var driving = controls.ActiveSelf;
        if (card.ActiveSelf == driving) card.SetActive(!driving);
    }
}
