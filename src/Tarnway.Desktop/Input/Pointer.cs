using System.Numerics;

namespace Tarnway.Desktop.Input;

/// <summary>The mouse of this frame as the desktop's own overlays see it (real or scripted).</summary>
public readonly record struct Pointer(Vector2 Position, bool Down, bool Pressed, bool Released);
