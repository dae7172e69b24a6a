using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>The toolkit's toggle group, with the selection call the button group has, which here does nothing.</summary>
public class ToggleGroup_Custom : ToggleGroup
{
    public void SetActiveToggle(int index) { }
}
