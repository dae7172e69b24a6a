/*
 * Makes a 320x180 clip of two seconds at 30 frames a second with ffmpeg, which has to be on the
 * path, then checks that two runs give the same hash and that the player shows the frame asked
 * for.
 */
using System.Security.Cryptography;
using Vitrine.AssetGen;
using Vitrine.AssetGen.Clips;

namespace Vitrine.Engine.Tests.Video;

/// <summary>The clip generator (a small clip of the same make as the shipped ones), and its frame code read back by the player.</summary>
[Collection("video")]
public sealed class GeneratedClipTests : IDisposable
{
    private readonly TempAssets _folder = new("clips");

    public void Dispose() => _folder.Dispose();

    private static readonly ClipFormat Small = new("clips/Small.mp4", 320, 180, 2, 30, 0xFF4FB3E8);

    [Fact]
    public void The_same_clip_comes_out_byte_for_byte_on_every_run()
    {
        var ffmpeg = ClipGenerator.FindOnPath("ffmpeg")!;
        var hashes = new List<string>();
        foreach (var run in new[] { "a", "b" })
        {
            // A folder for each run keeps the second write apart from the first, so the two hashes
            // come from two separate files.
            var output = new GeneratorOutput(Path.Combine(_folder.Root, run));
            ClipGenerator.Write(ffmpeg, Small, output);
            hashes.Add(Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(output.FullPath(Small.RelativePath)))));
        }
        Assert.Equal(hashes[0], hashes[1]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(37)]
    [InlineData(59)]
    public void Each_frame_carries_its_number_as_a_code_the_player_reads_back(int frame)
    {
        var output = new GeneratorOutput(_folder.Root);
        ClipGenerator.Write(ClipGenerator.FindOnPath("ffmpeg")!, Small, output);
        using var t = new TestWorld();
        var player = t.Make("Screen").AddComponent<VideoPlayer>();
        player.Clip = new VideoClip(output.FullPath(Small.RelativePath));
        player.Width = 64; // a thumbnail: the blocks are large enough to survive it
        player.Height = 36;
        // Frame n begins at n / 30 s, so 37 asks for about 1.233 s. It is set before Prepare so
        // that decoding starts at that frame.
        player.Time = frame / 30.0;
        player.Prepare();
        t.Step();

        Assert.Equal(frame, TestClips.FrameCode(player.Texture));
        // 2 s x 30 = 60 frames, numbered from 0, which makes 59 in the cases above the last one.
        Assert.Equal(60, player.FrameCount);
        t.World.Shutdown();
    }
}
