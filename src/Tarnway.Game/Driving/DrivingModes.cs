namespace Tarnway.Game.Driving;

// The contracts between a driving mode's controller and the driving screen. The screen binds its buttons to
// these members, so a controller that lacks one fails to compile; it builds the buttons of a capability only
// for a controller that has it. The names are the ones the scenes' buttons have always called.

/// <summary>What every driving controller offers the driving screen: the pause panel, leaving, the control scheme and the big banner.</summary>
public interface IDrivingMode
{
    /// <summary>The pause button (Escape): shows the pause panel. The clock keeps running.</summary>
    void Pause();

    /// <summary>The pause panel's Resume button.</summary>
    void Pause_Back();

    /// <summary>Main menu, from any panel that leaves the level.</summary>
    void Home();

    /// <summary>Plays the level again.</summary>
    void Restart();

    /// <summary>On-screen steering wheel.</summary>
    void SteeringWheel();

    /// <summary>On-screen left and right buttons.</summary>
    void Touchpad();

    /// <summary>Shows the big banner; for scene content to call.</summary>
    void Open_Mrc();

    /// <summary>Hides the big banner; for scene content to call.</summary>
    void Close_Mrc();
}

/// <summary>A mode whose driver starts and stops the engine: the driving controls' Engine and Stop buttons.</summary>
public interface IEngineButtons
{
    void enginestart();
    void Engineoff();
}

/// <summary>A mode of numbered levels: the completion panel's Next button.</summary>
public interface INextLevel
{
    void Next();
}

/// <summary>A mode with a fuel tank to refill: the out-of-fuel panel's advert button and the pause panel's refuel button.</summary>
public interface IRefills
{
    void watchad();
    void PriceFuel();
}
