/*
 * Checks that a world takes one module of each kind: a second install throws, with a new instance
 * as well as with the same one.
 */
namespace Vitrine.Engine.Tests;

public class InstallTests
{
    private sealed class Module : IEngineModule
    {
        public int Installs;
        public void Install(World world) => Installs++;
    }

    [Fact]
    public void A_module_is_installed_once_a_second_install_of_its_kind_is_refused()
    {
        using var t = new TestWorld();
        var first = new Module();
        t.World.Install(first);

        var e = Assert.Throws<InvalidOperationException>(() => t.World.Install(new Module()));
        Assert.Equal("Module is installed already; a world takes each module once.", e.Message);
        Assert.Throws<InvalidOperationException>(() => t.World.Install(first));
        Assert.Equal(1, first.Installs);
        Assert.Same(first, t.World.Module<Module>());
        // The lookup is per world, so a new world has no module and gives null instead of
        // throwing.
        Assert.Null(new TestWorld().World.Module<Module>());
    }
}
