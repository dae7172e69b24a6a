using Vitrine.AssetGen;
using Vitrine.AssetGen.Clips;
using Vitrine.Engine;

namespace Vitrine.Testing;

/// <summary>
/// The generated clips (assets/clips/ of the repository), made with the clip generator when they are missing,
/// and helpers to read the frame code a clip frame carries and to see the decoder processes still running.
/// </summary>
public static class TestClips
{
    private static readonly object Gate = new();

    /// <summary>The 20 s, 30 fps stopwatch clip at 720p ("Clock_720p") or 1080p ("Clock_1080p").</summary>
    public static string PathOf(string name = "Clock_720p")
    {
        var format = ClipGenerator.Clips.Single(c => Path.GetFileNameWithoutExtension(c.RelativePath) == name);
        var root = RepositoryRoot.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no repository root above the test binaries");
        var output = new GeneratorOutput(root);
        var path = output.FullPath(format.RelativePath);
        lock (Gate)
        {
            if (!File.Exists(path))
            {
                var ffmpeg = ClipGenerator.FindOnPath("ffmpeg") ?? throw new InvalidOperationException("the video tests need ffmpeg on the PATH");
                ClipGenerator.Write(ffmpeg, format, output);
            }
        }
        return path;
    }

    public static VideoClip Clip(string name = "Clock_720p") => new(PathOf(name), name);

    /// <summary>The frame number drawn in the texture's frame code, or -1 when there is none.</summary>
    public static int FrameCode(Texture? texture) =>
        texture == null ? -1 : ClipFrameCode.Read(texture.Pixels, texture.Width, texture.Height, texture.Width * 4);

    /// <summary>Ids of the ffmpeg processes this test process has started and that are still there (zombies included).</summary>
    public static List<int> FfmpegChildren()
    {
        var result = new List<int>();
        int self = Environment.ProcessId;
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            string stat;
            try { stat = File.ReadAllText(Path.Combine(dir, "stat")); }
            catch (IOException) { continue; }
            catch (UnauthorizedAccessException) { continue; }
            int open = stat.IndexOf('('), close = stat.LastIndexOf(')');
            if (open < 0 || close < open) continue;
            var comm = stat[(open + 1)..close];
            var rest = stat[(close + 2)..].Split(' ');
            if (comm.StartsWith("ffmpeg", StringComparison.Ordinal) && rest.Length > 1 && int.TryParse(rest[1], out int ppid) && ppid == self)
                result.Add(pid);
        }
        return result;
    }

    /// <summary>Steps the world until the condition holds, at most <paramref name="frames"/> frames; true if it held.</summary>
    public static bool StepUntil(World world, Func<bool> condition, int frames = 600)
    {
        for (int i = 0; i < frames && !condition(); i++) world.Step(TestWorld.Frame);
        return condition();
    }
}
