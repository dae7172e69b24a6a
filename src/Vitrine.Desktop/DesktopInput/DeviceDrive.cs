namespace Vitrine.Desktop.DesktopInput;

/// <summary>The held keys of one frame as the device's drive axes, each -1, 0 or 1.</summary>
public readonly record struct DeviceDrive(float Forward, float Right, float Turn, float Look, float Raise)
{
    public bool IsIdle => Forward == 0f && Right == 0f && Turn == 0f && Look == 0f && Raise == 0f;
}
