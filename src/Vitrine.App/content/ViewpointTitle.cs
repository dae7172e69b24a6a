using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>What a visitor standing at this viewpoint is told about where they are ("The living room").</summary>
public class ViewpointTitle : Component
{
    public string title = "";

    /// <summary>The title of <paramref name="viewpoint"/>, or its object's name when it has none.</summary>
    public static string Of(Transform viewpoint)
    {
        var t = viewpoint.SceneObject.GetComponent<ViewpointTitle>();
        return t != null && t.title.Length > 0 ? t.title : viewpoint.SceneObject.Name;
    }
}
