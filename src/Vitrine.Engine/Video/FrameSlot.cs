namespace Vitrine.Engine;

/// <summary>One reused buffer of the frame ring: a decoded RGBA frame and its number (counting on across loops).</summary>
internal sealed class FrameSlot(int bytes)
{
    public byte[] Pixels { get; } = new byte[bytes];
    public long Frame { get; set; }
}
