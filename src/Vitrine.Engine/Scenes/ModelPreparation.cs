using System.Text.Json;
using Vitrine.Engine.Serialization;

namespace Vitrine.Engine;

/// <summary>
/// The engine's scene load preparation: reads the models a scene copies (its templates that are ".glb" files,
/// also those of the templates it names) on a worker thread before the load makes its objects, so the frame
/// that makes them does not read and decode the files, and the load's progress counts the models read. Models
/// the store already holds are skipped; a scene that needs none loads at once. A model that cannot be read is
/// left for the load itself, which reports it as it always does.
/// </summary>
public sealed class ModelPreparation : ISceneLoadPreparation
{
    /// <summary>How deep templates that name templates are followed.</summary>
    private const int MaxTemplateDepth = 4;

    public BackgroundOperation? Prepare(World world, string sceneFile)
    {
        var models = new List<string>();
        Collect(world, sceneFile, models, new HashSet<string>(StringComparer.Ordinal), 0);
        models.RemoveAll(world.Resources.HasModel);
        if (models.Count == 0) return null;
        var store = world.Resources;
        return world.Background.Run(new ModelsRead(store, models), static (op, token) =>
        {
            for (int i = 0; i < op.Paths.Count; i++)
            {
                token.ThrowIfCancellationRequested();
                op.Read[i] = op.Store.ReadModelUnshared(op.Paths[i], out _);
                op.Advance(i + 1);
            }
            return Task.FromResult<string?>(null);
        });
    }

    /// <summary>The ".glb" templates of a scene or template file, and of the templates it names, without repeats.</summary>
    private static void Collect(World world, string file, List<string> models, HashSet<string> seen, int depth)
    {
        if (depth > MaxTemplateDepth || !seen.Add(file)) return;
        string text;
        try { text = File.ReadAllText(Path.Combine(world.Options.AssetRoot, file)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return; }
        JsonDocument doc;
        try { doc = JsonText.Parse(text); }
        catch (JsonTextException) { return; } // the load reports the broken file
        using (doc) Walk(world, doc.RootElement, models, seen, depth);
    }

    private static void Walk(World world, JsonElement e, List<string> models, HashSet<string> seen, int depth)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    if (p.Name == "template" && p.Value.ValueKind == JsonValueKind.String && p.Value.GetString() is { Length: > 0 } template)
                    {
                        if (template.EndsWith(".glb", StringComparison.OrdinalIgnoreCase)) { if (!models.Contains(template)) models.Add(template); }
                        else Collect(world, template.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? template : template + ".json", models, seen, depth + 1);
                    }
                    else Walk(world, p.Value, models, seen, depth);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray()) Walk(world, item, models, seen, depth);
                break;
        }
    }

    /// <summary>The models read for one load, handed to the store on the main thread.</summary>
    private sealed class ModelsRead : BackgroundOperation
    {
        public ModelsRead(ResourceStore store, List<string> paths)
        {
            Store = store;
            Paths = paths;
            Read = new ModelAsset?[paths.Count];
        }

        public ResourceStore Store { get; }
        public List<string> Paths { get; }
        public ModelAsset?[] Read { get; }

        public void Advance(int done) => ReportProgress((float)done / Paths.Count);

        protected override void OnFinished()
        {
            for (int i = 0; i < Paths.Count; i++)
                if (Read[i] is { } model) Store.AdoptModel(Paths[i], model);
        }
    }
}
