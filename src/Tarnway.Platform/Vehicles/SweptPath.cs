using System.Numerics;

namespace Tarnway.Platform.Vehicles;

/// <summary>
/// The swept-path guide of a long vehicle, on its root next to its <see cref="VehicleSignals"/>: where its
/// rearmost wheels will run if the wheel is held where it is now (on an articulated vehicle, the rear section's),
/// and where its outer front corner will swing, over the next <see cref="Reach"/> metres. Worked out each frame
/// while the guide is switched on and offered; the renderer draws the lines on the road. Reversing, it looks
/// back the way the vehicle will go.
/// </summary>
public sealed class SweptPath : Behaviour
{
    /// <summary>Points along each line.</summary>
    public const int Points = 25;

    private readonly Vector3[] leftWheels = new Vector3[Points];
    private readonly Vector3[] rightWheels = new Vector3[Points];
    private readonly Vector3[] outerCorner = new Vector3[Points];
    private Vehicle vehicle = null!;
    private VehicleSignals? signals;
    private Trailer? trailer;
    private Collider? box;

    /// <summary>How far ahead the guide reaches, metres of travel.</summary>
    public float Reach { get; set; } = 24f;

    /// <summary>The lines were worked out this frame and are to be drawn.</summary>
    public bool Showing { get; private set; }

    /// <summary>The tracks of the rearmost left and right wheels, and the path of the outer front corner, on the ground.</summary>
    public ReadOnlySpan<Vector3> LeftWheels => leftWheels;
    public ReadOnlySpan<Vector3> RightWheels => rightWheels;
    public ReadOnlySpan<Vector3> OuterCorner => outerCorner;

    public override void onCreate()
    {
        vehicle = GameObject.GetRequired<VehicleController>();
        signals = GameObject.GetComponent<VehicleSignals>();
        trailer = GameObject.GetComponentInChildren<Trailer>();
        box = GameObject.GetComponent<Collider>();
    }

    public override void onTick()
    {
        Showing = signals is { GuideOffered: true, SweptPathGuide: true };
        if (Showing) Predict();
    }

    /// <summary>Runs the vehicle's own turning forward at the present wheel angle and records where its corners go.</summary>
    public void Predict()
    {
        var o = GameObject;
        var half = box == null ? 1.25f : box.Size.X / 2;
        var wheelHalf = half - 0.25f;
        var nose = box == null ? 6f : box.Center.Z + box.Size.Z / 2;
        var wheelbase = MathF.Max(vehicle.Wheelbase, 0.1f);
        var curvature = MathF.Tan(vehicle.WheelAngle) / wheelbase;   // positive turns right
        var backwards = vehicle.Gear < 0;
        var step = Reach / (Points - 1) * (backwards ? -1f : 1f);

        var axle = vehicle.RearAxlePosition;
        var yaw = o.Yaw;
        var towed = trailer?.AxlePosition ?? default;
        var towedFlat = new Vector2(towed.X, towed.Z);
        // The outer corner is on the side away from the turn.
        var outerSide = curvature > 0f ? 1f : -1f;
        for (var i = 0; i < Points; i++)
        {
            var forward = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
            var left = new Vector3(forward.Z, 0f, -forward.X);
            outerCorner[i] = axle + forward * (nose - vehicle.RearAxle) + left * (half * outerSide);
            if (trailer != null)
            {
                var hitch = axle + forward * (trailer.Hitch.Z - vehicle.RearAxle);
                if (i > 0) towedFlat = trailer.NextAxle(towedFlat, new Vector2(hitch.X, hitch.Z));
                var along = new Vector2(hitch.X, hitch.Z) - towedFlat;
                var heading = along.LengthSquared() > 1e-6f ? Vector2.Normalize(along) : new Vector2(forward.X, forward.Z);
                var towedLeft = new Vector3(heading.Y, 0f, -heading.X);
                var at = new Vector3(towedFlat.X, 0f, towedFlat.Y);
                leftWheels[i] = at + towedLeft * wheelHalf;
                rightWheels[i] = at - towedLeft * wheelHalf;
            }
            else
            {
                leftWheels[i] = axle + left * wheelHalf;
                rightWheels[i] = axle - left * wheelHalf;
            }
            // Along the chord of the arc: the heading halfway round it.
            var middle = yaw - curvature * step / 2f;
            axle += new Vector3(MathF.Sin(middle), 0f, MathF.Cos(middle)) * step;
            yaw -= curvature * step;
        }
    }
}
