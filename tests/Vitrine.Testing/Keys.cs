using Vitrine.Engine;

namespace Vitrine.Testing;

/// <summary>Scripted interface keys: the keys given are pressed in the next frame, in order.</summary>
public sealed class Keys : IInputSource
{
    private readonly List<InterfaceKey> _next = new();

    public void Press(params InterfaceKey[] keys) => _next.AddRange(keys);

    public void Sample(World world, InputFrame frame)
    {
        foreach (var k in _next) frame.PressKey(k);
        _next.Clear();
    }
}
