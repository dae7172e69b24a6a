using Vitrine.Engine;

namespace Vitrine.Desktop.Tests;

/// <summary>Makes this assembly's test components (<see cref="InputCounter"/>...) known to the scene files of a host run.</summary>
public sealed class TestComponents : IEngineModule
{
    public void Install(World world) => world.Types.Register(typeof(TestComponents).Assembly);
}
