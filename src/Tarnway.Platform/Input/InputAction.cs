namespace Tarnway.Platform;

/// <summary>
/// What the player asks of the game, whichever key or gamepad input is bound to it (<see cref="InputBindings"/>).
/// New actions go at the end of their group, before <see cref="Count"/>: settings store them by name.
/// </summary>
public enum InputAction
{
    // Driving.
    Accelerate,
    Brake,
    SteerLeft,
    SteerRight,
    Handbrake,
    Engine,
    ChangeView,
    Pause,
    MinimapView,
    IndicateLeft,
    IndicateRight,
    Hazards,
    Horn,
    Headlights,
    SweptPathGuide,
    // Menus and panels.
    MenuUp,
    MenuDown,
    MenuLeft,
    MenuRight,
    Confirm,
    Back,
    PreviousPage,
    NextPage,
    Restart,
    Home,
    Count,
}

/// <summary>
/// Where an action is used. A key or gamepad input may serve one action of each group (Up accelerates and moves up
/// a menu) but only one within a group.
/// </summary>
public enum ActionGroup { Driving, Menus }

/// <summary>What the game calls each action on screen, and the group it belongs to.</summary>
public static class InputActions
{
    public static ActionGroup GroupOf(InputAction a) => a <= InputAction.SweptPathGuide ? ActionGroup.Driving : ActionGroup.Menus;

    /// <summary>The action's name as the settings and the help show it.</summary>
    public static string Label(InputAction a) => a switch
    {
        InputAction.Accelerate => "Accelerate",
        InputAction.Brake => "Brake / reverse",
        InputAction.SteerLeft => "Steer left",
        InputAction.SteerRight => "Steer right",
        InputAction.Handbrake => "Handbrake",
        InputAction.Engine => "Engine on / off",
        InputAction.ChangeView => "Change camera",
        InputAction.Pause => "Pause",
        InputAction.MinimapView => "Minimap view",
        InputAction.IndicateLeft => "Indicate left",
        InputAction.IndicateRight => "Indicate right",
        InputAction.Hazards => "Hazard lights",
        InputAction.Horn => "Horn",
        InputAction.Headlights => "Headlights",
        InputAction.SweptPathGuide => "Swept-path guide",
        InputAction.MenuUp => "Menu up",
        InputAction.MenuDown => "Menu down",
        InputAction.MenuLeft => "Menu left",
        InputAction.MenuRight => "Menu right",
        InputAction.Confirm => "Confirm",
        InputAction.Back => "Back / resume",
        InputAction.PreviousPage => "Previous bus",
        InputAction.NextPage => "Next bus",
        InputAction.Restart => "Restart level",
        InputAction.Home => "Main menu",
        _ => a.ToString(),
    };

    /// <summary>Every action, in order.</summary>
    public static IReadOnlyList<InputAction> All { get; } = Enumerable.Range(0, (int)InputAction.Count).Select(i => (InputAction)i).ToArray();
}
