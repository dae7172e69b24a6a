using Vitrine.Engine;
using Vitrine.Engine.Routines;

namespace Vitrine.App;

/// <summary>Removes its scene object <see cref="timer"/> seconds after its first frame.</summary>
public class SelfDestruct : Component
{
    public float timer = 1f;

    protected override void OnFirstFrame() => StartRoutine(DestroyLater());

    private IEnumerator<object?> DestroyLater()
    {
        yield return new WaitForSeconds(timer);
        Destroy(SceneObject);
    }
}
