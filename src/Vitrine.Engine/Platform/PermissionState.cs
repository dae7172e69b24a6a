namespace Vitrine.Engine;

/// <summary>Where one runtime permission stands in this run.</summary>
public enum PermissionState
{
    NotAsked,
    /// <summary>Requested and waiting for its answer (queued behind another, or being asked).</summary>
    Requested,
    Granted,
    /// <summary>Refused the last time it was asked; asking again shows the dialog again.</summary>
    Denied,
}
