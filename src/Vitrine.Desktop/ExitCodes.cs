namespace Vitrine.Desktop;

internal static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>An error line was logged under --fail-on-error, or the dump could not be written.</summary>
    public const int Failed = 1;
    /// <summary>A bad option value, or a replay file that is missing or wrong: nothing was run.</summary>
    public const int Usage = 2;
    /// <summary>An exception nothing else caught ended the run; the log has it in full.</summary>
    public const int Crashed = 3;
}
