namespace Vitrine.App;

/// <summary>What the back key does on a screen.</summary>
public enum BackType
{
    Panel = 0,
    Scene = 1,
    ButtonAction = 2,
}
