namespace Vitrine.Desktop;

internal static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>An error line was logged under --fail-on-error, or the dump could not be written.</summary>
    public const int Failed = 1;
    /// <summary>A bad option value, or a replay file that is missing or wrong: nothing was run.</summary>
    public const int Usage = 2;
}
