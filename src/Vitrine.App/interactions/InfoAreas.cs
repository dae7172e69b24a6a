namespace Vitrine.App;

/// <summary>The areas of the info buttons: a button of area a sits at position a of its container's info list.</summary>
public enum InfoAreas
{
    Info01 = 0,
    Info02 = 1,
    Info03 = 2,
    Info04 = 3,
    Info05 = 4,
    Info06 = 5,
    Info07 = 6,
    Info08 = 7,
    Info09 = 8,
    Info10 = 9,
}
