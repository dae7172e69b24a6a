namespace Vitrine.App;

/// <summary>
/// One exhibit as the exhibit list (<c>assets/exhibits.json</c>) gives it: every list of exhibits in the app (the
/// menu's rows, the floor flow's "Other exhibits", the view scene's "What to place" bar and swap row, the
/// gallery's series buttons) is made from these.
/// </summary>
/// <param name="Id">A short name without spaces; the object name of the exhibit's row in every list.</param>
/// <param name="Name">What the visitor reads.</param>
/// <param name="About">One line about it, under its name in the menu.</param>
/// <param name="Model">Its glTF model, a path under the asset folder.</param>
/// <param name="FloorScene">Build index of its scene as the ground-plane flow loads it.</param>
/// <param name="ViewScene">Build index of its content scene as the view scene loads it.</param>
/// <param name="ArScale">The share of life size the AR view sets it at (its floor marker is its footprint at that scale).</param>
/// <param name="Picture">Key of its first picture in the gallery catalogue, or null when it has none.</param>
/// <param name="Footprint">Its width and depth on the floor at life size, in metres, when that is not its model's
/// (the house's model holds its street too); null takes the model's bounds.</param>
public sealed record Exhibit(string Id, string Name, string About, string Model, int FloorScene, int ViewScene, float ArScale, string? Picture,
    System.Numerics.Vector2? Footprint = null);
