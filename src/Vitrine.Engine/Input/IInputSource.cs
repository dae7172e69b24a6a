namespace Vitrine.Engine;

/// <summary>Something that produces the frame's input: the mouse in a window, a replay file, a test.</summary>
public interface IInputSource
{
    /// <summary>Called once at the start of every frame; writes this frame's touches, keys and device pose.</summary>
    void Sample(World world, InputFrame frame);
}
