namespace Vitrine.Engine;

/// <summary>How far <see cref="AddressOpener.Try"/> took an address.</summary>
public enum AddressOpenResult
{
    /// <summary>Not an address that may be opened (a warning says why).</summary>
    Refused,
    /// <summary>Recorded only: nothing opens addresses in this run (headless, tests).</summary>
    Recorded,
    /// <summary>Handed to the system's browser or mail program.</summary>
    Handed,
    /// <summary>The system has nothing to open it with (a warning says why).</summary>
    Failed,
}
