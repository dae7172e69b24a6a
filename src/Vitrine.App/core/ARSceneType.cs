namespace Vitrine.App;

/// <summary>
/// Build-list indexes of content scenes. Index 2, the default content scene, has no name here: settings
/// that take this type may give it as the number 2.
/// </summary>
public enum ARSceneType
{
    None = -1,
    Maleta = 3,
    Necessaire = 4,
}
