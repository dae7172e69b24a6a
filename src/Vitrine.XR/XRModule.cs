using Vitrine.Engine;

namespace Vitrine.XR;

/// <summary>
/// The AR framework's one registration unit: adds the simulated device (run before every other system, so
/// install this module first) and makes the AR components known to scene files.
/// </summary>
public sealed class XRModule : IEngineModule
{
    public XRModule(XROptions? options = null) => Options = options ?? new XROptions();

    public XROptions Options { get; }

    public void Install(World world)
    {
        world.Types.Register(typeof(XRModule).Assembly);
        world.AddSystem(new XRDevice(world, Options));
    }
}
