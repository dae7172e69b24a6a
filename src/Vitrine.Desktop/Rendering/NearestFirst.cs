namespace Vitrine.Desktop.Rendering;

/// <summary>
/// Orders opaque surfaces for drawing: those that never drop pixels first, nearest first, so the depth test
/// turns away what they hide before it is shaded; cut-out and dissolving ones (whose programs make the GPU shade
/// before it tests depth) after them. An insertion sort in place, as <see cref="FarthestFirst"/>: the order barely
/// changes from one frame to the next and nothing is allocated.
/// </summary>
internal static class NearestFirst
{
    public static void Sort(DrawItem[] items, int count)
    {
        for (int i = 1; i < count; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && DrawsAfter(in items[j], in item))
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    private static bool DrawsAfter(in DrawItem a, in DrawItem b)
    {
        bool aCut = DropsPixels(in a), bCut = DropsPixels(in b);
        return aCut != bCut ? aCut : a.Depth > b.Depth;
    }

    private static bool DropsPixels(in DrawItem item) => item.Surface.X >= 0f || item.Dissolve < 1f;
}
