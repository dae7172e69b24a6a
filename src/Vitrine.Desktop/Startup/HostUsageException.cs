namespace Vitrine.Desktop.Startup;

/// <summary>The run cannot start as asked (a missing file, a scene not in the build list). The message is for the user.</summary>
internal sealed class HostUsageException(string message) : Exception(message);
