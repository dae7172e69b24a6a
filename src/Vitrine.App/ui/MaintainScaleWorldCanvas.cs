using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>Marks a world-space canvas whose scale the scene keeps as authored; it does nothing while running.</summary>
public class MaintainScaleWorldCanvas : Component
{
}
