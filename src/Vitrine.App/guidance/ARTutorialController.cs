using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>A one-step ground-plane hint: shown before the first frame, gone once content is set.</summary>
public class ARTutorialController : Component
{
    public SceneObject? gpInstruction;

    protected override void OnFirstFrame() => gpInstruction?.SetActive(true);

    protected override void OnEnabled()
    {
        var hub = ARManager.Instance;
        if (hub != null) hub.OnPlaneSetup += OnPlaneSetup;
    }

    protected override void OnDisabled()
    {
        var hub = ARManager.Instance;
        if (hub != null) hub.OnPlaneSetup -= OnPlaneSetup;
    }

    private void OnPlaneSetup(Vector3 p) => gpInstruction?.SetActive(false);
}
