namespace Vitrine.App;

/// <summary>
/// The areas of the model-part toggle buttons. <see cref="Complete"/> shows every part; the others name the
/// part a toggle button stands for.
/// </summary>
public enum ToggleAreas
{
    Complete = -1,
    Tower = 0,
    Floor2 = 1,
    Floor1 = 2,
}
