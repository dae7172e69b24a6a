using System.Globalization;

namespace Vitrine.Monkey;

/// <summary>
/// Cuts a failing session's events down to a few that still fail the same way (delta debugging: drop ever
/// smaller chunks while the failure stays), within a budget of runs, and writes them as a replay file.
/// </summary>
internal static class Shrinker
{
    public static string Write(string file, string description, IReadOnlyList<string> events)
    {
        var lines = string.Join(",\n", events.Select(e => "    " + e));
        File.WriteAllText(file, $"{{\n  \"description\": {System.Text.Json.JsonSerializer.Serialize(description)},\n  \"events\": [\n{lines}\n  ]\n}}\n");
        return file;
    }

    public static int LastFrame(IReadOnlyList<string> events)
    {
        int last = 0;
        foreach (var e in events)
        {
            using var doc = System.Text.Json.JsonDocument.Parse(e);
            int frame = doc.RootElement.GetProperty("frame").GetInt32();
            if (doc.RootElement.TryGetProperty("frames", out var f)) frame += f.GetInt32() + 1;
            last = Math.Max(last, frame);
        }
        return last;
    }

    /// <param name="fails">Runs a list of events as a replay; true when it fails the way the session did.</param>
    public static List<string> Shrink(List<string> events, Func<List<string>, bool> fails, int budget, TextWriter progress)
    {
        var current = events;
        int chunks = 2, runs = 0;
        while (current.Count > 1 && runs < budget)
        {
            int size = (int)Math.Ceiling(current.Count / (double)chunks);
            bool cut = false;
            for (int start = 0; start < current.Count && runs < budget; start += size)
            {
                var without = current.Take(start).Concat(current.Skip(start + size)).ToList();
                runs++;
                if (without.Count > 0 && fails(without))
                {
                    current = without;
                    chunks = Math.Max(chunks - 1, 2);
                    cut = true;
                    progress.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  shrunk to {current.Count} events ({runs} runs)"));
                    break;
                }
            }
            if (!cut)
            {
                if (size == 1) break;
                chunks = Math.Min(chunks * 2, current.Count);
            }
        }
        return current;
    }
}
