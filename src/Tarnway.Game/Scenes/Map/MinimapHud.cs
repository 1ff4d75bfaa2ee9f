using System.Numerics;
using Tarnway.Game.Scenes.City;
using Tarnway.Game.Scenes.GamePlay;
using Tarnway.Platform;
using Tarnway.Platform.Mapping;

namespace Tarnway.Game.Scenes.Map;

/// <summary>The map of a driving screen: its frame in the top-right corner of the HUD and the map itself.</summary>
internal static class MinimapHud
{
    /// <summary>World metres across the map: a couple of blocks each way.</summary>
    public const float MetresAcross = 250f;

    /// <summary>
    /// Builds the map under the scene's root and its frame under the HUD. <paramref name="followDriven"/> points
    /// the map at the driven bus for controllers that do not do it themselves.
    /// </summary>
    public static Minimap Build(SceneObject sceneRoot, SceneObject hudRoot, bool followDriven)
    {
        var frameObject = hudRoot.AddChild("Minimap");
        frameObject.AddComponent(DrivingScreen.MinimapCorner());
        var frame = frameObject.AddComponent(new MinimapFrame { Shape = MinimapShape.Round, MetresAcross = MetresAcross });

        var mapObject = sceneRoot.AddChild("Minimap");
        var map = mapObject.AddComponent(new Minimap { frame = frame });
        map.Layer = CityMapLayer.Default;
        mapObject.AddComponent(new MinimapGuide { map = map, followDriven = followDriven });
        return map;
    }

    /// <summary>Puts an icon item on an object.</summary>
    public static MapIcon Icon(SceneObject on, MapIconKind kind, SceneObject? showWith = null, bool removable = false, IconKind? removalPicture = null, IconKind? picture = null) =>
        on.AddComponent(new MapIcon { kind = kind, showWith = showWith, removable = removable, removalPicture = removalPicture, picture = picture });

    /// <summary>A career level's icons: each route target while it is on (the station's with the pump), and the station itself.</summary>
    public static void AddCareerIcons(LevelWorld world)
    {
        foreach (var target in world.RouteTargets)
            Icon(target, MapIconKind.RouteTarget, picture: target == world.Fuel.Target ? IconKind.Fuel : null);
        Icon(world.Fuel.Station, MapIconKind.FuelStation);
    }
}
