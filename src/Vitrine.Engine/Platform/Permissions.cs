using Vitrine.Engine.Logging;

namespace Vitrine.Engine;

/// <summary>
/// The platform's runtime permissions, by platform name ("android.permission.CAMERA"). Grants and refusals are
/// kept for the run only. Requests are asked one at a time, in the order made: the first waits for its answer
/// while the others queue. How each is answered follows <see cref="Policy"/>: granted or refused by the platform
/// at the start of the next frame, or asked of the user, when the request stays <see cref="Asking"/> until
/// <see cref="Answer"/> is called (by the window's dialog, or a replay's permission event in the frame's input).
/// Asking again for a refused permission asks again; asking for a granted one does nothing. Main thread only.
/// </summary>
public sealed class Permissions
{
    private readonly Log _log;
    private readonly Dictionary<string, PermissionState> _states = new(StringComparer.Ordinal);
    private readonly Queue<string> _queue = new();
    private readonly List<string> _asked = new();

    internal Permissions(Log log) => _log = log;

    /// <summary>How requests are answered; every permission granted at once unless the host says otherwise.</summary>
    public PermissionPolicy Policy { get; set; } = new();

    /// <summary>Every request that reached the platform, in order (a permission asked twice is here twice).</summary>
    public IReadOnlyList<string> Asked => _asked;

    /// <summary>The permission whose answer is awaited now (the first in the queue), or null.</summary>
    public string? Current => _queue.Count > 0 ? _queue.Peek() : null;

    /// <summary>The permission the user is being asked for now (a dialog is up), or null.</summary>
    public string? Asking => Current is { } p && Policy.AnswerFor(p) == PermissionAnswer.Ask ? p : null;

    /// <summary>A permission was granted (true) or refused (false).</summary>
    public event Action<string, bool>? Answered;

    public PermissionState StateOf(string permission) =>
        _states.TryGetValue(permission, out var s) ? s : PermissionState.NotAsked;

    public bool IsGranted(string permission) => StateOf(permission) == PermissionState.Granted;

    /// <summary>
    /// Asks for a permission. Nothing happens when it is granted or already waiting for an answer; otherwise it
    /// joins the queue and is asked once those before it are answered.
    /// </summary>
    public void Request(string permission)
    {
        ArgumentException.ThrowIfNullOrEmpty(permission);
        var state = StateOf(permission);
        if (state is PermissionState.Granted or PermissionState.Requested) return;
        _states[permission] = PermissionState.Requested;
        _queue.Enqueue(permission);
        _asked.Add(permission);
        _log.Info($"Permission requested: {permission}");
    }

    /// <summary>Marks a permission as granted before anything asks, as one the user granted in an earlier run.</summary>
    public void Grant(string permission)
    {
        ArgumentException.ThrowIfNullOrEmpty(permission);
        _states[permission] = PermissionState.Granted;
    }

    /// <summary>The user's answer to <see cref="Asking"/>. Returns false, with a warning, when nothing is being asked.</summary>
    public bool Answer(bool allow)
    {
        var asking = Asking;
        if (asking == null)
        {
            _log.Warning($"A permission answer ({(allow ? "allow" : "deny")}) came while no permission was being asked; ignored");
            return false;
        }
        Resolve(allow);
        return true;
    }

    /// <summary>Step 1 of the frame, after input: a replay's answer, then the platform's own answer to the first request.</summary>
    internal void BeginFrame(bool? userAnswer)
    {
        if (userAnswer is bool allow) Answer(allow);
        if (Current is not { } first) return;
        switch (Policy.AnswerFor(first))
        {
            case PermissionAnswer.Grant: Resolve(true); break;
            case PermissionAnswer.Deny: Resolve(false); break;
        }
    }

    private void Resolve(bool allow)
    {
        var permission = _queue.Dequeue();
        _states[permission] = allow ? PermissionState.Granted : PermissionState.Denied;
        _log.Info($"Permission {(allow ? "granted" : "refused")}: {permission}");
        Answered?.Invoke(permission, allow);
    }
}
