namespace Vitrine.Engine;

/// <summary>How a web request ended.</summary>
public enum WebResult
{
    /// <summary>Still running.</summary>
    InProgress,
    /// <summary>The whole body arrived with a success status.</summary>
    Success,
    /// <summary>No whole answer: no connection, a refused address, a timeout, a body cut short or too large.</summary>
    ConnectionError,
    /// <summary>The server answered with an error status (400 or above).</summary>
    ProtocolError,
}
