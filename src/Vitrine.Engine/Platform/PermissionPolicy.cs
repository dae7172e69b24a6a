using System.Diagnostics.CodeAnalysis;

namespace Vitrine.Engine;

/// <summary>
/// Which answer the platform gives each permission: one for all, and some by name. Written on the command line
/// as a comma-separated list of <c>ANSWER</c> (for all) and <c>NAME=ANSWER</c> entries, answers being
/// <c>grant</c>, <c>deny</c> or <c>ask</c> and names either a platform name ("android.permission.CAMERA") or its
/// short form (<c>camera</c>, <c>microphone</c>, <c>storage</c>): say <c>ask</c>, <c>camera=deny</c> or
/// <c>deny,camera=grant</c>.
/// </summary>
public sealed class PermissionPolicy
{
    public const string Syntax = "grant|deny|ask, or NAME=ANSWER entries (camera, microphone, storage), comma-separated";

    private readonly Dictionary<string, PermissionAnswer> _byName = new(StringComparer.Ordinal);

    public PermissionPolicy(PermissionAnswer all = PermissionAnswer.Grant) => All = all;

    /// <summary>The answer for every permission not named.</summary>
    public PermissionAnswer All { get; set; }

    public IReadOnlyDictionary<string, PermissionAnswer> ByName => _byName;

    public PermissionAnswer AnswerFor(string permission) =>
        _byName.TryGetValue(permission, out var answer) ? answer : All;

    public PermissionPolicy Set(string permission, PermissionAnswer answer)
    {
        _byName[PermissionNames.FromShort(permission)] = answer;
        return this;
    }

    /// <summary>Reads the command-line form; <paramref name="fallback"/> answers what the text does not name.</summary>
    public static bool TryParse(string? text, PermissionAnswer fallback, [NotNullWhen(true)] out PermissionPolicy? policy, out string error)
    {
        policy = null;
        error = "";
        var result = new PermissionPolicy(fallback);
        var entries = (text ?? "").Split(',', StringSplitOptions.TrimEntries);
        if (entries.All(e => e.Length == 0))
        {
            error = $"--permissions needs a value: {Syntax}";
            return false;
        }
        foreach (var entry in entries)
        {
            if (entry.Length == 0) continue;
            int eq = entry.IndexOf('=');
            var answerText = eq < 0 ? entry : entry[(eq + 1)..].Trim();
            if (!TryAnswer(answerText, out var answer))
            {
                error = $"--permissions: unknown answer '{answerText}' (grant, deny or ask)";
                return false;
            }
            if (eq < 0) { result.All = answer; continue; }
            var name = entry[..eq].Trim();
            if (!PermissionNames.IsKnown(name) && !name.StartsWith(PermissionNames.PlatformPrefix, StringComparison.Ordinal))
            {
                error = $"--permissions: unknown permission '{name}' (camera, microphone, storage, or a platform name such as {PermissionNames.Camera})";
                return false;
            }
            result.Set(name, answer);
        }
        policy = result;
        return true;
    }

    private static bool TryAnswer(string text, out PermissionAnswer answer)
    {
        switch (text.ToLowerInvariant())
        {
            case "grant": case "allow": answer = PermissionAnswer.Grant; return true;
            case "deny": case "refuse": answer = PermissionAnswer.Deny; return true;
            case "ask": answer = PermissionAnswer.Ask; return true;
            default: answer = PermissionAnswer.Grant; return false;
        }
    }
}
