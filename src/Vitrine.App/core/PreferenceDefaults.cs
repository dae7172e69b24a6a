namespace Vitrine.App;

/// <summary>
/// What the readers of the preference keys assume when a key is absent. Reads that give no default get 0
/// (so "ARSceneToLoad" reads as 0 once deleted); "AllowedCategories" absent means no category list.
/// </summary>
public static class PreferenceDefaults
{
    /// <summary>"ARSceneToLoad" as the content loader writes it at creation when absent: the default content scene.</summary>
    public const int ARSceneToLoad = 2;

    /// <summary>"AllowedCategory" absent: no category limit.</summary>
    public const int AllowedCategory = -1;

    /// <summary>"BackToMenu" absent: a normal entry into the menu.</summary>
    public const int BackToMenu = -1;
}
