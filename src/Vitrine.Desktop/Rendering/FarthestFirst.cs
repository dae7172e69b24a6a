namespace Vitrine.Desktop.Rendering;

/// <summary>
/// Orders transparent surfaces back to front, so nearer ones blend over farther ones. An insertion sort in
/// place: the list is short and nearly in order from one frame to the next, and unlike the library's sort with
/// a comparer it allocates nothing.
/// </summary>
internal static class FarthestFirst
{
    public static void Sort(DrawItem[] items, int count)
    {
        for (int i = 1; i < count; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].Depth < item.Depth)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }
}
