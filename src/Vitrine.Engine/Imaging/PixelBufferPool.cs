namespace Vitrine.Engine;

/// <summary>
/// Keeps the big RGBA buffers of decoded pictures for reuse, so opening one gallery image after another does
/// not leave a trail of 10-50 MB arrays for the collector. Rented buffers are not cleared: a decoder writes
/// every byte. A buffer is reused only for a picture of exactly its length; at most <see cref="MaxKeptBytes"/>
/// are kept. Any thread.
/// </summary>
public static class PixelBufferPool
{
    public const long MaxKeptBytes = 96L * 1024 * 1024;
    private static readonly List<byte[]> Free = new();
    private static long _kept;

    public static byte[] Rent(int length)
    {
        lock (Free)
        {
            for (int i = 0; i < Free.Count; i++)
                if (Free[i].Length == length)
                {
                    var b = Free[i];
                    Free.RemoveAt(i);
                    _kept -= b.Length;
                    return b;
                }
        }
        return GC.AllocateUninitializedArray<byte>(length);
    }

    public static void Return(byte[] buffer)
    {
        lock (Free)
        {
            // The newest first: drop the oldest until the new one fits.
            while (Free.Count > 0 && _kept + buffer.Length > MaxKeptBytes)
            {
                _kept -= Free[0].Length;
                Free.RemoveAt(0);
            }
            if (buffer.Length > MaxKeptBytes) return;
            Free.Add(buffer);
            _kept += buffer.Length;
        }
    }

    /// <summary>Lets go of every kept buffer (resource release).</summary>
    public static void Trim()
    {
        lock (Free)
        {
            Free.Clear();
            _kept = 0;
        }
    }
}
