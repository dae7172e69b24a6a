using Vitrine.Engine;

namespace Vitrine.Monkey;

/// <summary>
/// What a scene that is gone may not leave behind: its objects still reachable (looked for after a full
/// collection through weak references taken when the scene loaded), a routine whose owner is destroyed or in no
/// loaded scene, a video player of no loaded scene, background work or downloads still running, decoder
/// processes nobody plays.
/// </summary>
internal sealed class Leftovers
{
    private readonly World _world;
    private readonly List<(string Scene, string Path, WeakReference<SceneObject> Object)> _seen = new();

    public Leftovers(World world)
    {
        _world = world;
        world.Scenes.SceneLoaded += (scene, _) =>
        {
            foreach (var root in scene.RootObjects) Remember(scene.Name, root.Transform);
        };
    }

    private void Remember(string scene, Transform t)
    {
        _seen.Add((scene, t.SceneObject.Path, new WeakReference<SceneObject>(t.SceneObject)));
        foreach (var child in t.Children) Remember(scene, child);
    }

    private bool IsLoaded(Scene? scene) => scene != null && (scene.IsPersistent || (scene.IsLoaded && _world.Scenes.LoadedScenes.Contains(scene)));

    /// <summary>Everything left of scenes that are gone, one line each; empty when nothing is.</summary>
    public List<string> Find()
    {
        var found = new List<string>();
        var owners = new List<Component>();
        _world.Routines.CopyRunningOwners(owners);
        foreach (var owner in owners)
            if (owner.IsDestroyed || !IsLoaded(owner.SceneObject.Scene))
                found.Add($"a routine of {owner.GetType().Name} on '{owner.SceneObject.Path}' still runs after its {(owner.IsDestroyed ? "component was destroyed" : "scene is gone")}");
        foreach (var player in _world.Video.Players)
            if (player.IsDestroyed || !IsLoaded(player.SceneObject.Scene))
                found.Add($"the video player on '{player.SceneObject.Path}' is still listed after its scene is gone");
        if (!_world.Background.IsIdle) found.Add($"{_world.Background.PendingCount} background operation(s) still running");
        foreach (var request in _world.Web.Running) found.Add($"a download still running: {request.Url}");

        int playing = _world.Video.Players.Count(p => !p.IsDestroyed && p.State is VideoState.Playing or VideoState.Paused or VideoState.Preparing);
        int decoders = Vitrine.Engine.VideoService.RunningProcessCount;
        if (decoders > playing) found.Add($"{decoders} decoder process(es) for {playing} player(s) that play");
        int children = ChildProcessCount("ffmpeg");
        if (children > playing) found.Add($"{children} ffmpeg child process(es) of this process for {playing} player(s) that play");

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var alive = _seen.Where(s => s.Object.TryGetTarget(out var o) && !IsLoaded(o.Scene)).ToList();
        foreach (var group in alive.GroupBy(s => s.Scene).Take(5))
            found.Add($"{group.Count()} object(s) of the gone scene {group.Key} still reachable, such as '{group.First().Path}'");
        _seen.RemoveAll(s => !s.Object.TryGetTarget(out _));
        return found;
    }

    /// <summary>Processes whose parent is this one and whose command is <paramref name="name"/> (reading /proc; 0 where there is none).</summary>
    public static int ChildProcessCount(string name) => ChildProcesses(Environment.ProcessId).Count(p => p.Name == name);

    public static List<(int Pid, string Name)> ChildProcesses(int parent)
    {
        var result = new List<(int, string)>();
        if (!Directory.Exists("/proc")) return result;
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                int open = stat.IndexOf('('), close = stat.LastIndexOf(')');
                var fields = stat[(close + 2)..].Split(' ');
                // fields[0] is the state (Z: a zombie not yet reaped counts too), fields[1] the parent.
                if (int.Parse(fields[1], System.Globalization.CultureInfo.InvariantCulture) == parent)
                    result.Add((pid, stat[(open + 1)..close]));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException) { }
        }
        return result;
    }
}
