namespace Vitrine.Engine;

/// <summary>
/// One reused buffer of the frame ring: a decoded RGBA frame and its number (counting on across loops). Showing a
/// frame trades the buffer with the texture's, so the slot goes back to the ring with the texture's old one.
/// </summary>
internal sealed class FrameSlot(int bytes)
{
    public byte[] Pixels { get; set; } = new byte[bytes];
    public long Frame { get; set; }
}
