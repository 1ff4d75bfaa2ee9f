namespace Tarnway.Platform.Mapping;

/// <summary>What a map icon stands for; the map draws each kind in its own colour and picture.</summary>
public enum MapIconKind { RouteTarget, TaskStart, TaskFinish, FinishGate, FuelStation, GiftBox }

/// <summary>
/// An icon item: puts an icon for its object on the map. The map makes the icon object (named
/// <see cref="IconName"/>) when the item first comes on, and shows it while the item's object is on. A removable
/// item becomes the map's current icon item each time its object comes on.
/// </summary>
public sealed class MapIcon : Behaviour, IActivationAware
{
    private string? defaultName;

    public MapIconKind kind;

    /// <summary>Name of the icon object on the map; empty names it after the item's object.</summary>
    public string iconName = "";

    /// <summary>When set, the icon shows only while this object is on too (a marker the game hides and shows).</summary>
    [Optional] public SceneObject? showWith;

    /// <summary>The picture on the icon; null draws the kind's own (a route target at a fuel station shows the pump).</summary>
    public IconKind? picture;

    /// <summary>A picture that flashes where the icon was when the map removes it at once; null for none.</summary>
    public IconKind? removalPicture;

    /// <summary>Items that the game removes from the map when their goal is reached (a task's finish).</summary>
    public bool removable;

    /// <summary>The name under which the map keeps this item's icon object.</summary>
    public string IconName => iconName.Length > 0 ? iconName : defaultName ??= GameObject.Name + " icon";

    public bool HasRemovalPicture => removalPicture.HasValue;

    public override void onCreate() => Minimap.Register(this);

    public void OnActivated()
    {
        if (removable) Minimap.CurrentOrNull?.MakeCurrent(this);
    }
}
