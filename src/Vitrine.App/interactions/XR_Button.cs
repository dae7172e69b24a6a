using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>
/// A button that is a 3D object in the scene rather than a piece of interface: a tap on its collider (found by
/// an <see cref="XR_ButtonRaycaster"/>) runs its <see cref="actions"/>.
/// </summary>
public class XR_Button : Component
{
    /// <summary>The calls a tap makes, in their configured order.</summary>
    public CallList actions = new();

    public void Execute() => actions.Invoke();
}
