/*
 * Turns the asset folder's exhibit file into checked records that carry build-list indexes, and
 * keeps them in the world's AppState. Of is the way in: its first call in a world runs Read, which
 * passes each array element to ReadEntry, and ByScene searches the same kept list. ReadEntry gives
 * either a record or a problem text, which Read puts into the log line. The app module must be
 * installed in the world first, since AppState.Of throws otherwise.
 */
using System.Text.Json;
using Vitrine.Engine;
using Vitrine.Engine.Serialization;

namespace Vitrine.App;

/// <summary>
/// The exhibit list, <c>exhibits.json</c> in the asset folder, read once per world. A bad entry is left out with
/// one error line saying which entry and why, and the others are listed; a missing or broken file gives an empty
/// list and one error line. Nothing here throws: a menu with a bad exhibit still opens.
/// </summary>
public static class ExhibitCatalogue
{
    public const string FileName = "exhibits.json";

    /// <summary>The exhibits of <paramref name="world"/>'s asset folder, in the file's order.</summary>
    public static IReadOnlyList<Exhibit> Of(World world)
    {
        var state = AppState.Of(world);
        // An empty list from a failed read is kept too, so the file is not tried again and its
        // error is logged once for this world. Callers share this one list.
        return state.Exhibits ??= Read(world);
    }

    /// <summary>The exhibit whose floor or view scene is <paramref name="sceneIndex"/>, or null.</summary>
    public static Exhibit? ByScene(World world, int sceneIndex)
    {
        // When two exhibits name the same scene, the one earlier in the file wins.
        foreach (var e in Of(world))
            if (e.FloorScene == sceneIndex || e.ViewScene == sceneIndex) return e;
        return null;
    }

    internal static List<Exhibit> Read(World world)
    {
        var list = new List<Exhibit>();
        var path = Path.Combine(world.Options.AssetRoot, FileName);
        JsonDocument doc;
        try { doc = JsonText.ReadFile(path); }
        catch (JsonTextException e)
        {
            world.Log.Error($"The exhibit list '{FileName}' {e.Message}: no exhibits are listed");
            return list;
        }
        using (doc)
        {
            // An empty array passes this test and gives an empty list with no error line.
            if (!doc.RootElement.TryGetProperty("exhibits", out var items) || items.ValueKind != JsonValueKind.Array)
            {
                world.Log.Error($"The exhibit list '{FileName}' needs an \"exhibits\" array: no exhibits are listed");
                return list;
            }
            int n = 0;
            foreach (var item in items.EnumerateArray())
            {
                // Counts refused entries too, so the number in the error line is the entry's place
                // in the file, starting at 1.
                n++;
                // The list so far goes along for the duplicate check. It holds accepted entries
                // only, so an id used solely by a refused entry is still free.
                var exhibit = ReadEntry(world, item, list, out var problem);
                if (exhibit != null) list.Add(exhibit);
                else world.Log.Error($"The exhibit list '{FileName}': exhibit {n} {problem}; it is left out of the lists");
            }
        }
        return list;
    }

    private static Exhibit? ReadEntry(World world, JsonElement item, List<Exhibit> before, out string? problem)
    {
        problem = null;
        if (item.ValueKind != JsonValueKind.Object) { problem = "is not an object"; return null; }
        // Read before the rest because every later message quotes it; without an id, only the
        // entry's number identifies it.
        var id = Text(item, "id", ref problem);
        if (problem != null) return null;
        problem = null;
        if (!IsId(id!)) return Fail($"(\"{id}\"): \"id\" must be letters, digits, '-' or '_'", out problem);
        foreach (var e in before)
            if (e.Id == id) return Fail($"(\"{id}\"): another exhibit has that \"id\"", out problem);
        var name = Text(item, "name", ref problem);
        var about = Text(item, "about", ref problem);
        var model = Text(item, "model", ref problem);
        var floor = Text(item, "floorScene", ref problem);
        var view = Text(item, "viewScene", ref problem);
        // The message is built from the old problem before Fail overwrites it.
        if (problem != null) return Fail($"(\"{id}\"): {problem}", out problem);

        var full = Path.GetFullPath(Path.Combine(world.Options.AssetRoot, model!));
        // The closing separator keeps sibling folders out: with root /data/assets, the model
        // "../assets2/x.glb" becomes /data/assets2/x.glb, which does not start with
        // "/data/assets/".
        var root = Path.GetFullPath(world.Options.AssetRoot) + Path.DirectorySeparatorChar;
        if (Path.IsPathRooted(model!) || !full.StartsWith(root, StringComparison.Ordinal))
            return Fail($"(\"{id}\"): \"model\" '{model}' must be a path inside the asset folder", out problem);
        if (!File.Exists(full))
            return Fail($"(\"{id}\"): \"model\" '{model}' is not there (a generated model needs the build; a hand-made one goes in models-handmade/)", out problem);

        var builds = world.Scenes.BuildList;
        // The file gives the scene as text; the record stores the index found for it.
        if (!builds.TryGet(floor!, out var floorEntry))
            return Fail($"(\"{id}\"): \"floorScene\" '{floor}' is not in the build list (build.json)", out problem);
        if (!builds.TryGet(view!, out var viewEntry))
            return Fail($"(\"{id}\"): \"viewScene\" '{view}' is not in the build list (build.json)", out problem);

        float arScale = 1f;
        if (item.TryGetProperty("scales", out var scales))
        {
            // Leaving out "scales" means 1, but once present it must hold a valid "ar".
            if (scales.ValueKind != JsonValueKind.Object || !scales.TryGetProperty("ar", out var ar) || ar.ValueKind != JsonValueKind.Number
                || !ar.TryGetSingle(out arScale) || !(arScale > 0f && arScale <= 10f))
                return Fail($"(\"{id}\"): \"scales\" must be {{ \"ar\": a share of life size above 0, at most 10 }}", out problem);
        }
        string? picture = null;
        if (item.TryGetProperty("picture", out var pic) && pic.ValueKind != JsonValueKind.Null)
        {
            if (pic.ValueKind != JsonValueKind.String || pic.GetString()!.Length == 0)
                return Fail($"(\"{id}\"): \"picture\" must be a gallery key such as \"Maleta/01\", or null", out problem);
            picture = pic.GetString();
        }
        System.Numerics.Vector2? footprint = null;
        // Only a missing key leaves the footprint null; a written null is refused, unlike for
        // "picture".
        if (item.TryGetProperty("footprint", out var fp))
        {
            if (fp.ValueKind != JsonValueKind.Array || fp.GetArrayLength() != 2 || fp[0].ValueKind != JsonValueKind.Number || fp[1].ValueKind != JsonValueKind.Number
                || !(fp[0].GetSingle() > 0f && fp[0].GetSingle() <= 1000f) || !(fp[1].GetSingle() > 0f && fp[1].GetSingle() <= 1000f))
                return Fail($"(\"{id}\"): \"footprint\" must be [width, depth] in metres, each above 0 and at most 1000", out problem);
            footprint = new System.Numerics.Vector2(fp[0].GetSingle(), fp[1].GetSingle());
        }
        return new Exhibit(id!, name!, about!, model!, floorEntry.Index, viewEntry.Index, arScale, picture, footprint);
    }

    private static string? Text(JsonElement item, string key, ref string? problem)
    {
        if (item.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String && v.GetString()!.Trim().Length > 0)
            return v.GetString();
        // Keeps the first problem, so an entry lacking both "name" and "model" reports "name".
        problem ??= $"needs \"{key}\": a text";
        return null;
    }

    private static Exhibit? Fail(string why, out string? problem)
    {
        problem = why;
        return null;
    }

    private static bool IsId(string id)
    {
        foreach (var c in id)
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_') return false;
        // An empty id passes the loop untouched, so its length is tested here.
        return id.Length > 0;
    }
}
