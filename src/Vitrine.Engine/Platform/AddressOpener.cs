using Vitrine.Engine.Logging;

namespace Vitrine.Engine;

/// <summary>
/// Opens an address in the system's browser or mail program. Only http and https addresses with a host, and
/// mailto addresses, are opened; anything else (javascript:, file:, a relative path...) is refused with a
/// warning, and so is one over <see cref="MaxLength"/> characters. Every address opened is recorded in <see cref="Opened"/>; it reaches the system only through
/// <see cref="Handler"/>, which the windowed host sets (headless runs and tests record, and open nothing).
/// </summary>
public sealed class AddressOpener
{
    private static readonly string[] Schemes = ["http", "https", "mailto"];

    /// <summary>The longest address opened: browsers and mail programs take about this much, and no real link is longer.</summary>
    public const int MaxLength = 2048;

    private readonly Log _log;
    private readonly List<string> _opened = new();

    internal AddressOpener(Log log) => _log = log;

    /// <summary>Hands a checked, normalised address to the system and says whether the system took it; null opens nothing.</summary>
    public Func<string, bool>? Handler { get; set; }

    /// <summary>The addresses opened in this run, normalised, in order.</summary>
    public IReadOnlyList<string> Opened => _opened;

    /// <summary>Opens <paramref name="address"/> if it is one that may be opened; returns whether it was.</summary>
    public bool Open(string? address) => Try(address) != AddressOpenResult.Refused;

    /// <summary>Opens <paramref name="address"/> if it is one that may be opened, and says how far it went (for a note on screen).</summary>
    public AddressOpenResult Try(string? address)
    {
        if (!TryCheck(address, out var normalised, out var problem))
        {
            _log.Warning($"The address \"{LogText.Clean(address, 200)}\" is not opened: {problem}");
            return AddressOpenResult.Refused;
        }
        _opened.Add(normalised);
        _log.Info($"Opening the address {normalised}");
        if (Handler == null) return AddressOpenResult.Recorded;
        return Handler(normalised) ? AddressOpenResult.Handed : AddressOpenResult.Failed;
    }

    /// <summary>Whether an address may be opened, and its normalised (escaped) form.</summary>
    public static bool TryCheck(string? address, out string normalised, out string problem)
    {
        normalised = "";
        problem = "";
        if (string.IsNullOrWhiteSpace(address)) { problem = "it is empty"; return false; }
        if (address.Length > MaxLength) { problem = $"it is {address.Length} characters long, over the {MaxLength} characters an address may have"; return false; }
        if (address.Any(char.IsControl) || address != address.Trim()) { problem = "it has control characters, or blanks at its ends"; return false; }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || !address.Contains(':'))
        {
            problem = "it is not a whole address (scheme:...)";
            return false;
        }
        if (Array.IndexOf(Schemes, uri.Scheme) < 0)
        {
            problem = $"only http, https and mailto addresses are opened, not {uri.Scheme}:";
            return false;
        }
        if (uri.Scheme != "mailto" && uri.Host.Length == 0) { problem = "it names no host"; return false; }
        normalised = uri.AbsoluteUri;
        return true;
    }

}
