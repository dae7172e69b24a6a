namespace Vitrine.XR;

/// <summary>What the simulated device answers to the availability check.</summary>
public enum ARDeviceProfile
{
    /// <summary>AR works: the check ends in ready.</summary>
    Supported,
    /// <summary>No AR on this device: the check ends in unsupported.</summary>
    Unsupported,
    /// <summary>The AR service must be installed first: the check ends in needs install.</summary>
    NeedsInstall,
}
