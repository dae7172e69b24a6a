namespace Vitrine.App;

/// <summary>The areas of the teleport buttons; an area is also the viewpoint the content handler navigates to.</summary>
public enum TeleportAreas
{
    Teleport01 = 0,
    Teleport02 = 1,
    Teleport03 = 2,
    Teleport04 = 3,
    Teleport05 = 4,
    Teleport06 = 5,
}
