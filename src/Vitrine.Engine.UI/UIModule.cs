namespace Vitrine.Engine.UI;

/// <summary>
/// Installs the interface toolkit in a world: its frame systems (pointers and layout, then the keyboard's focus), its component types for scene files, and the
/// scene-path-to-screen-point lookup replays use to tap interface objects.
/// </summary>
public sealed class UIModule : IEngineModule
{
    public void Install(World world)
    {
        var system = new UISystem(world);
        world.AddSystem(system);
        // After the pointers, so a key and a tap in one frame act in the order a visitor would expect.
        var focus = new FocusNavigator(world, system);
        system.Focus = focus;
        world.AddSystem(focus);
        world.Types.Register(typeof(UIModule).Assembly);
        world.Input.ScreenPointOfPath = system.ScreenPointOfPath;
        world.Input.WhyNoScreenPoint = system.WhyNotTappable;
    }
}
