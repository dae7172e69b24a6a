/*
 * Runs the wired calls and code handlers for both kinds of call list, catching and logging
 * failures so that the control firing the list does not see them.
 */
namespace Vitrine.Engine.UI;

/// <summary>Runs the entries of a call list one by one, so one bad entry is reported and the others still run.</summary>
internal static class CallListRunner
{
    public static void RunWired<T>(List<WiredCall> calls, T value, bool hasValue)
    {
        // Indexing with a fresh Count lets a called method change the list, where foreach would
        // throw.
        for (int i = 0; i < calls.Count; i++)
        {
            var call = calls[i];
            if (call == null) continue;
            try
            {
                if (!call.TryInvoke(value, hasValue, out var problem))
                    LogFor(call.Target)?.Error($"Wired call '{call}' cannot run: {problem}.");
            }
            catch (Exception e)
            {
                var log = LogFor(call.Target);
                if (log != null) log.Exception(e, $"wired call '{call}'");
            }
        }
    }

    public static void RunHandlers(Action? handlers, List<WiredCall> calls)
    {
        if (handlers == null) return;
        // The handlers run as one delegate, so a throw skips those after it.
        try { handlers(); }
        catch (Exception e) { LogHandlerFailure(e, calls); }
    }

    public static void LogHandlerFailure(Exception e, List<WiredCall> calls)
    {
        // A handler has no scene object, so the first wired call's target chooses the log.
        var log = calls.Count > 0 ? LogFor(calls[0].Target) : LogFor(null);
        log?.Exception(e, "call list handler");
    }

    private static Logging.Log? LogFor(SceneObject? obj) => obj?.World?.Log ?? World.Current?.Log;
}
