namespace Vitrine.Engine;

/// <summary>
/// Engine-level work that is not a component: the AR device, the interface toolkit's pointer handling and layout.
/// Systems run in the order they were added; see <see cref="FrameLoop"/> for where each call falls.
/// </summary>
public interface IFrameSystem
{
    void OnPhysicsStep(World world) { }
    /// <summary>Before the components' per-frame steps.</summary>
    void OnFrame(World world) { }
    /// <summary>After the components' after-frame steps, before drawing.</summary>
    void OnAfterFrame(World world) { }
}

/// <summary>A feature's one registration unit: adds its systems and component types to a world.</summary>
public interface IEngineModule
{
    void Install(World world);
}

/// <summary>Draws a frame. The desktop host sets one; headless runs have none.</summary>
public interface IFrameRenderer
{
    void Draw(World world);
}
