namespace Vitrine.Engine.UI;

/// <summary>
/// Installs the interface toolkit in a world: its frame system, its component types for scene files, and the
/// scene-path-to-screen-point lookup replays use to tap interface objects.
/// </summary>
public sealed class UIModule : IEngineModule
{
    public void Install(World world)
    {
        var system = new UISystem(world);
        world.AddSystem(system);
        world.Types.Register(typeof(UIModule).Assembly);
        world.Input.ScreenPointOfPath = system.ScreenPointOfPath;
        world.Input.WhyNoScreenPoint = system.WhyNotTappable;
    }
}
