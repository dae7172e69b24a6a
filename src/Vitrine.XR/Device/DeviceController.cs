using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.XR;

/// <summary>
/// Where the visitor holds the phone: a position in the room and a view direction (heading, pitch, roll). The
/// desktop host maps keys and mouse to these calls, a replay's device-pose events set it outright, and tests
/// script it. Walking stays inside the room and the height stays between the floor and the ceiling.
/// </summary>
public sealed class DeviceController
{
    private const float WallMargin = 0.2f;
    private RoomLayout _room = RoomLayout.Empty;

    public Vector3 Position { get; private set; }

    /// <summary>Turn about the vertical, degrees; positive turns right.</summary>
    public float Heading { get; private set; }

    /// <summary>Tilt about the side axis, degrees in -89..89; positive looks down.</summary>
    public float Pitch { get; private set; }

    public float Roll { get; private set; }

    public Quaternion Rotation => Rotations.Euler(Pitch, Heading, Roll);

    public Pose Pose => new(Position, Rotation);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    internal void UseRoom(RoomLayout room)
    {
        _room = room;
        ResetToStart();
    }

    /// <summary>Back to the room's start pose: standing, looking at the floor ahead.</summary>
    public void ResetToStart() => SetPose(_room.StartPosition, _room.StartEuler);

    /// <summary>Puts the device at a position (metres) and Euler angles (degrees) as a replay gives them.</summary>
    public void SetPose(Vector3 position, Vector3 eulerAngles)
    {
        Position = position;
        Heading = Rotations.Wrap360(eulerAngles.Y);
        Pitch = Math.Clamp(Signed(eulerAngles.X), -89f, 89f);
        Roll = Signed(eulerAngles.Z);
    }

    /// <summary>Points the view at a room point from where the device is.</summary>
    public void LookAt(Vector3 target)
    {
        var d = target - Position;
        float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        if (flat < 1e-6f && MathF.Abs(d.Y) < 1e-6f) return;
        Heading = Rotations.Wrap360(MathF.Atan2(d.X, d.Z) * Rotations.Rad2Deg);
        Pitch = Math.Clamp(-MathF.Atan2(d.Y, flat) * Rotations.Rad2Deg, -89f, 89f);
        Roll = 0f;
    }

    /// <summary>Steps forward (negative: back) along the heading, level with the floor.</summary>
    public void Walk(float metres) => MoveFlat(HeadingDirection(0f) * metres);

    /// <summary>Steps right (negative: left).</summary>
    public void Strafe(float metres) => MoveFlat(HeadingDirection(90f) * metres);

    /// <summary>Turns right (negative: left).</summary>
    public void Turn(float degrees) => Heading = Rotations.Wrap360(Heading + degrees);

    /// <summary>Tilts the view up (negative: down).</summary>
    public void Look(float degrees) => Pitch = Math.Clamp(Pitch - degrees, -89f, 89f);

    /// <summary>Lifts the phone (negative: lowers it).</summary>
    public void Raise(float metres)
    {
        float low = _room.Min.Y + 0.1f, high = MathF.Max(low, _room.Max.Y - 0.1f);
        Position = Position with { Y = Math.Clamp(Position.Y + metres, low, high) };
    }

    /// <summary>Walking speed of <see cref="Drive"/>, metres a second.</summary>
    public float WalkSpeed { get; set; } = 1.2f;
    public float TurnSpeed { get; set; } = 70f;
    public float LookSpeed { get; set; } = 50f;
    public float RaiseSpeed { get; set; } = 0.6f;

    /// <summary>
    /// One frame of held keys, each axis -1..1: forward/back, right/left, turn right/left, look up/down, raise/lower.
    /// The window maps W/S, D/A, E/Q (or the arrows left/right), the arrows up/down and R/F to these.
    /// </summary>
    public void Drive(float forward, float right, float turn, float look, float raise, float deltaTime)
    {
        if (forward != 0f) Walk(forward * WalkSpeed * deltaTime);
        if (right != 0f) Strafe(right * WalkSpeed * deltaTime);
        if (turn != 0f) Turn(turn * TurnSpeed * deltaTime);
        if (look != 0f) Look(look * LookSpeed * deltaTime);
        if (raise != 0f) Raise(raise * RaiseSpeed * deltaTime);
    }

    private Vector3 HeadingDirection(float offsetDegrees)
    {
        float a = (Heading + offsetDegrees) * Rotations.Deg2Rad;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }

    private void MoveFlat(Vector3 delta)
    {
        var p = Position + delta;
        var min = _room.Min;
        var max = _room.Max;
        p.X = Math.Clamp(p.X, min.X + WallMargin, MathF.Max(min.X + WallMargin, max.X - WallMargin));
        p.Z = Math.Clamp(p.Z, min.Z + WallMargin, MathF.Max(min.Z + WallMargin, max.Z - WallMargin));
        Position = p;
    }

    private static float Signed(float degrees)
    {
        float a = Rotations.Wrap360(degrees);
        return a > 180f ? a - 360f : a;
    }
}
