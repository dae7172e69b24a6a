using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>Pictures decoded ahead for the full-screen view (<see cref="GalleryPrefetch"/>).</summary>
public interface IPreparedImages
{
    /// <summary>
    /// Hands over the decode made ahead of a cache file, done or still running, or null when there is none; the
    /// decode and its texture are the caller's from then on.
    /// </summary>
    ImageDecode? Take(string file);
}
