using System.Numerics;

namespace Vitrine.Engine;

/// <summary>What the input sources report for one frame; <see cref="InputState"/> turns it into touches.</summary>
public sealed class InputFrame
{
    internal readonly List<(int FingerId, TouchPhase Phase, Vector2 Position)> Touches = new(10);
    internal bool BackKey;
    internal bool HasDevicePose;
    internal Vector3 DevicePosition;
    internal Vector3 DeviceEuler;
    internal ScreenOrientation DeviceOrientation;
    internal bool? PermissionAnswer;

    /// <summary>At most this many interface keys count in one frame; more are dropped.</summary>
    public const int MaxKeys = 16;

    internal readonly InterfaceKey[] Keys = new InterfaceKey[MaxKeys];
    internal int KeyCount;

    /// <summary>A finger at a pixel position in a phase; the delta is worked out from the finger's last position.</summary>
    public void AddTouch(int fingerId, TouchPhase phase, Vector2 position) => Touches.Add((fingerId, phase, position));

    public void PressBackKey() => BackKey = true;

    /// <summary>An interface key pressed since the last frame, in the order pressed.</summary>
    public void PressKey(InterfaceKey key)
    {
        if (KeyCount < MaxKeys) Keys[KeyCount++] = key;
    }

    /// <summary>Puts the (simulated) device at a pose: position in metres and Euler angles in degrees.</summary>
    public void SetDevicePose(Vector3 position, Vector3 eulerAngles)
    {
        HasDevicePose = true;
        DevicePosition = position;
        DeviceEuler = eulerAngles;
    }

    /// <summary>The device is turned to be held this way (portrait, upside down, landscape left or right).</summary>
    public void TurnDevice(ScreenOrientation held) => DeviceOrientation = held;

    /// <summary>Answers the permission being asked (the user's allow or deny in the platform's dialog).</summary>
    public void AnswerPermission(bool allow) => PermissionAnswer = allow;

    internal void Clear()
    {
        DeviceOrientation = ScreenOrientation.Unknown;
        PermissionAnswer = null;
        Touches.Clear();
        BackKey = false;
        KeyCount = 0;
        HasDevicePose = false;
    }
}
