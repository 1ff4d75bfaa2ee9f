/*
 * Holds the fleet as plain data: one table with an entry per bus, and no logic of its own. Each
 * entry pairs a BusStats with the measurements, axle and door positions, sign text and colours of
 * one body, so a bus is changed by editing its numbers here. A property that an entry leaves out
 * keeps whatever default BusDesign gives it, so changing such a default alters every bus that does
 * not set it. The table is built once, no later than the first read of it, and needs no set-up
 * call.
 */
using Tarnway.Platform;

namespace Tarnway.Game.Scenes.Buses;

/// <summary>The fleet: bus 0 is the starter, the others are bought (bus 5 only with coins).</summary>
internal static class BusDesigns
{
    /// <summary>
    /// The position in the array is the bus's number, so a new bus belongs at the end: inserting
    /// one earlier renumbers those after it. Heights climb in every entry from FloorY through
    /// Band1Bottom and Band1Top to RoofY, with the second band, where set, between Band1Top and the
    /// roof. Axles run from the highest position to the lowest and stay within half the Length of
    /// zero: the 18 long bus reaches 9 either way, its axles sit at 6.3, 0.2 and -6.3, and its
    /// JointZ of -2 falls between the last two. Readonly fixes the array reference, not its
    /// elements.
    /// </summary>
    public static readonly BusDesign[] All =
    {
        new()
        {
            // The one entry with Locked false, matched by a price of 0; the others are locked and
            // their prices rise with the index, from 1500 to 12000. Speed, handling, Drift and
            // Acceleration are fractions between 0 and 1 throughout the table, whereas MassKg and
            // BrakeMs2 carry real units. Taken as a steady deceleration, 4.3 m/s² stops a bus from
            // 50 km/h (13.9 m/s) in about 22 m, and the articulated bus's 3.7 in about 26 m.
            Stats = new BusStats { Name = "City Bus", speed = 0.55f, handling = 0.75f, Drift = 0.4f, Acceleration = 0.6f, price = 0, Locked = false, MassKg = 12500, BrakeMs2 = 4.3f },
            Sign = "12 CENTRE",
            Length = 12f, RoofY = 3.1f, FloorY = 0.45f, Band1Bottom = 1.15f, Band1Top = 2.5f,
            Axles = new[] { 3.3f, -2.6f },
            Doors = new[] { new DoorSpot(5.15f, 1.2f, DoorKind.Plug, 1), new DoorSpot(0.3f, 1.3f, DoorKind.Plug, 3), new DoorSpot(-4.2f, 1.2f, DoorKind.Plug, 2) },
            Body = new(236, 238, 240), Lower = new(28, 104, 196), Stripe = new(255, 196, 46), Band = new(28, 104, 196), Roof = new(222, 226, 232),
            RoofUnit = true,
        },
        new()
        {
            Stats = new BusStats { Name = "Coach", speed = 0.85f, handling = 0.5f, Drift = 0.35f, Acceleration = 0.7f, price = 1500, Locked = true, MassKg = 14500, BrakeMs2 = 4.5f },
            Sign = "EXPRESS",
            Length = 12.6f, RoofY = 3.55f, FloorY = 1.25f, Band1Bottom = 1.7f, Band1Top = 2.9f, WindscreenBottom = 1.15f, WindowPitch = 1.7f,
            Axles = new[] { 4.3f, -3.0f, -4.15f },
            Doors = new[]
            {
                new DoorSpot(5.5f, 1.0f, DoorKind.Swing, 1), new DoorSpot(-1.6f, 0.95f, DoorKind.Swing, 2),
                new DoorSpot(2.6f, 1.7f, DoorKind.Hatch, 7), new DoorSpot(0.3f, 1.7f, DoorKind.Hatch, 8),
            },
            Body = new(246, 246, 248), Lower = new(0, 140, 150), Stripe = new(255, 122, 40), Band = new(246, 246, 248), Roof = new(238, 240, 244),
            SeatColor = new(120, 30, 40), RoofUnit = true,
        },
        new()
        {
            Stats = new BusStats { Name = "Double-Decker", speed = 0.42f, handling = 0.35f, Drift = 0.25f, Acceleration = 0.35f, price = 3000, Locked = true, MassKg = 15500, BrakeMs2 = 3.8f },
            Sign = "15 OLD TOWN",
            Length = 11f, RoofY = 4.35f, FloorY = 0.45f, Band1Bottom = 1.15f, Band1Top = 2.05f, Band2Bottom = 2.95f, Band2Top = 3.95f, WindowPitch = 1.25f,
            Axles = new[] { 3.0f, -2.4f },
            Doors = new[] { new DoorSpot(4.6f, 1.1f, DoorKind.Plug, 1), new DoorSpot(-0.4f, 1.1f, DoorKind.Plug, 2), new DoorSpot(-4.7f, 0.9f, DoorKind.Plug, 5) },
            Body = new(198, 28, 34), Lower = new(160, 18, 24), Stripe = new(250, 200, 70), Band = new(198, 28, 34), Between = new(238, 224, 182), Roof = new(176, 24, 30),
            SeatColor = new(120, 40, 120),
        },
        new()
        {
            Stats = new BusStats { Name = "Articulated Bus", speed = 0.5f, handling = 0.3f, Drift = 0.6f, Acceleration = 0.4f, price = 5000, Locked = true, MassKg = 18500, BrakeMs2 = 3.7f },
            Sign = "7 HARBOUR",
            Length = 18f, RoofY = 3.1f, FloorY = 0.45f, Band1Bottom = 1.15f, Band1Top = 2.5f, JointZ = -2.0f,
            Axles = new[] { 6.3f, 0.2f, -6.3f },
            Doors = new[]
            {
                new DoorSpot(8.15f, 1.2f, DoorKind.Plug, 1), new DoorSpot(2.8f, 1.3f, DoorKind.Plug, 3),
                new DoorSpot(-3.9f, 1.3f, DoorKind.Plug, 4), new DoorSpot(-8.0f, 1.2f, DoorKind.Plug, 2),
            },
            Body = new(240, 242, 238), Lower = new(34, 150, 84), Stripe = new(172, 222, 60), Band = new(34, 150, 84), Roof = new(226, 230, 226),
            SeatColor = new(40, 110, 70), RoofUnit = true,
        },
        new()
        {
            Stats = new BusStats { Name = "School Bus", speed = 0.65f, handling = 0.8f, Drift = 0.5f, Acceleration = 0.75f, price = 8000, Locked = true, MassKg = 11000, BrakeMs2 = 4.4f },
            Sign = "SCHOOL",
            Length = 10.5f, RoofY = 3.0f, FloorY = 0.95f, Band1Bottom = 1.45f, Band1Top = 2.35f, WindscreenBottom = 1.45f, WindowPitch = 0.95f, Bonnet = 1.5f,
            Axles = new[] { 4.4f, -2.6f },
            Doors = new[] { new DoorSpot(3.05f, 0.95f, DoorKind.Plug, 1), new DoorSpot(0f, 0.9f, DoorKind.Rear, 2) },
            Body = new(250, 188, 18), Lower = new(250, 188, 18), Stripe = new(24, 24, 24), Band = new(250, 188, 18), Roof = new(246, 200, 46),
            SeatColor = new(30, 80, 60),
        },
        new()
        {
            Stats = new BusStats { Name = "Airport Luxury", speed = 0.95f, handling = 0.7f, Drift = 0.45f, Acceleration = 0.85f, price = 12000, Locked = true, MassKg = 15500, BrakeMs2 = 4.6f },
            Sign = "AIRPORT",
            Length = 13.2f, RoofY = 3.35f, FloorY = 0.7f, Band1Bottom = 1.05f, Band1Top = 2.85f, WindscreenBottom = 0.85f, WindowPitch = 2.1f,
            Axles = new[] { 4.4f, -3.4f },
            Doors = new[] { new DoorSpot(5.7f, 1.2f, DoorKind.Plug, 1), new DoorSpot(0.6f, 1.3f, DoorKind.Plug, 6), new DoorSpot(-5.0f, 1.2f, DoorKind.Plug, 2) },
            Body = new(34, 36, 44), Lower = new(24, 25, 30), Stripe = new(214, 172, 62), Band = new(34, 36, 44), Roof = new(52, 54, 62),
            SeatColor = new(150, 120, 80), RoofPods = true,
        },
    };
}
