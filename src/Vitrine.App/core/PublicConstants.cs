namespace Vitrine.App;

/// <summary>Names shared across the app: preference keys and a placement distance.</summary>
public static class PublicConstants
{
    /// <summary>Int flag, 1 when a scene-loader button changed the scene: the menu shows its inner panel at once.</summary>
    public const string key_BackToMenu = "BackToMenu";

    /// <summary>Int: the image-target category allowed in image-tracking mode; -1 for no limit.</summary>
    public const string key_AllowedCategory = "AllowedCategory";

    /// <summary>Int: build-list index of the content scene to load when content is placed.</summary>
    public const string key_ARSceneToLoad = "ARSceneToLoad";

    /// <summary>
    /// Factor on the camera's forward direction flattened onto the horizontal plane, in the placement offset
    /// normalise(flat forward + flat forward × dist3DFromCam).
    /// </summary>
    public const float dist3DFromCam = 0.6f;
}
