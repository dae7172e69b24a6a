/*
 * Checks how the resource store turns files on disk into text, textures, materials and video
 * clips, and what it logs when it can't. Each test writes its files under a private temporary
 * assets folder, loads them by a path without extension, then looks at the returned object and at
 * the log entries kept by the capturing sink. Success should leave the log empty, while a failure
 * gives null and exactly one warning. Loads of the same path are expected to return the same
 * instance for as long as it is held.
 */
using System.Runtime.CompilerServices;
using Vitrine.Engine.Logging;
using Vitrine.Engine.Tests.Rendering;

namespace Vitrine.Engine.Tests.Resources;

public sealed class ResourceStoreTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own folder. The trailing "assets" level lets a test
    /// put a file outside "resources" yet inside the part that Dispose deletes.
    /// </summary>
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "vitrine-tests", Guid.NewGuid().ToString("N"), "assets");
    private readonly CaptureLogSink _sink = new();
    private readonly ResourceStore _store;

    public ResourceStoreTests()
    {
        var log = new Log();
        // The sink is attached before the store is built, so whatever the store logs from then on
        // is captured.
        log.AddSink(_sink);
        Directory.CreateDirectory(Path.Combine(_assets, "resources"));
        _store = new ResourceStore(_assets, log);
    }

    public void Dispose()
    {
        // Removes the GUID folder, one level above the assets. An IOException is swallowed so that
        // a file still in use, or a folder already gone, doesn't fail a test that has passed.
        try { Directory.Delete(Path.GetDirectoryName(_assets)!, recursive: true); } catch (IOException) { }
    }

    private void Write(string relative, byte[] bytes)
    {
        // Paths are relative to the resources folder, and missing subfolders are created, so a
        // test can write "textures/poster.png" straight away.
        var full = Path.Combine(_assets, "resources", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>
    /// GetBytes puts no byte order mark in front, so a test that wants one has to write the bytes
    /// itself.
    /// </summary>
    private void Write(string relative, string text) => Write(relative, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Fails on no warning as well as on two, so a test that provokes several failures must clear
    /// the sink between them.
    /// </summary>
    private string Warning() => Assert.Single(_sink.Messages(LogLevel.Warning));

    [Theory]
    [InlineData("GalleryData.tsv")]
    [InlineData("GalleryData.txt")]
    [InlineData("GalleryData.csv")]
    [InlineData("GalleryData.json")]
    public void Text_resources_load_by_path_without_extension(string file)
    {
        // The content starts with a UTF-8 byte order mark and holds a non-ASCII letter. The text
        // expected below has the letter but not the mark, so the load must strip one and decode
        // the other.
        Write(file, [0xEF, 0xBB, 0xBF, .. "key\tname\n01\tÉcole"u8.ToArray()]);
        var text = _store.Load<TextAsset>("GalleryData");
        Assert.NotNull(text);
        Assert.Equal("key\tname\n01\tÉcole", text!.Text);
        Assert.Equal("GalleryData", text.Name);
#pragma warning disable CA2263 // the untyped load (as the scene reader calls it) is under test
        // Same instance, not just equal text: typed and untyped loads must share one cache entry.
        Assert.Same(text, _store.Load(typeof(TextAsset), "GalleryData"));
#pragma warning restore CA2263
        Assert.Empty(_sink.Entries);
    }

    [Fact]
    public void Textures_decode_from_png_and_jpeg_in_subfolders()
    {
        Write("textures/poster.png", TestImages.Png2x2());
        Write("textures/photo.jpg", TestImages.Jpeg(new SkiaSharp.SKColor(0, 0, 255)));

        var poster = _store.Load<Texture>("textures/poster");
        Assert.NotNull(poster);
        // The name is the last part of the path without its folder, while the path passed to Load
        // keeps the folder.
        Assert.Equal("poster", poster!.Name);
        Assert.Equal((2, 2), (poster.Width, poster.Height));
        Assert.Equal(new Color(1, 0, 0), poster.GetPixel(0, 0));

        var photo = _store.Load<Texture>("textures/photo");
        Assert.NotNull(photo);
        Assert.Equal((8, 4), (photo!.Width, photo.Height));
        // JPEG is lossy, so the blue is held to a threshold, where the PNG pixel above is compared
        // exactly.
        Assert.True(photo.GetPixel(3, 2).B > 0.9f);
        Assert.Empty(_sink.Entries);
    }

    [Fact]
    public void A_material_file_gives_its_colour_shared_texture_unlit_flag_and_floats()
    {
        Write("textures/poster.png", TestImages.Png2x2());
        // The comment line and the trailing comma are part of the test: strict JSON would reject
        // both, and the material must still load.
        Write("materials/poster.json", """
        // materials are edited by hand
        { "color": "#FF000080", "texture": "textures/poster", "unlit": true, "floats": { "_Dissolve": 0.25 }, }
        """);

        var material = _store.Load<Material>("materials/poster");
        Assert.NotNull(material);
        Assert.Equal(1f, material!.Color.R);
        // The last two hex digits are the alpha: 80 hex is 128, and 128 / 255 is about 0.502.
        Assert.Equal(128 / 255f, material.Color.A, 4);
        Assert.True(material.Unlit);
        Assert.Equal(0.25f, material.GetFloat("_Dissolve"));
        // The material must hold the very texture that the store hands out for that path, so
        // materials naming one image don't each decode their own.
        Assert.Same(_store.Load<Texture>("textures/poster"), material.MainTexture);
        Assert.Same(material, _store.Load<Material>("materials/poster"));
    }

    /// <summary>
    /// Each row has one mistake and a fragment of the message it must cause. In the texture row the
    /// missing file has to be reported inside the material's own warning, since a separate one
    /// would make two and fail Warning().
    /// </summary>
    [Theory]
    [InlineData("""{ "colour": "#FF0000" }""", "unknown key 'colour'")]
    [InlineData("""{ "color": "red" }""", "\"color\" must be")]
    [InlineData("""{ "unlit": 1 }""", "\"unlit\" must be")]
    [InlineData("""{ "texture": "textures/none" }""", "Resource 'textures/none' not found")]
    [InlineData("""{ "color": """, "not valid JSON")]
    public void A_broken_material_gives_null_and_one_warning_saying_what_is_wrong(string json, string expected)
    {
        Write("materials/bad.json", json);
        Assert.Null(_store.Load<Material>("materials/bad"));
        var warning = Warning();
        Assert.StartsWith("Resource 'materials/bad' is not a valid material", warning);
        Assert.Contains(expected, warning);
    }

    [Fact]
    public void A_missing_or_undecodable_resource_gives_null_and_one_warning_naming_its_path()
    {
        Assert.Null(_store.Load<TextAsset>("GalleryData"));
        // The quotes are part of the match, so the warning has to give the whole path as it was
        // asked for.
        Assert.Contains("'GalleryData'", Warning());

        _sink.Clear();
        Write("textures/broken.png", "this is not a png");
        Assert.Null(_store.Load<Texture>("textures/broken"));
        Assert.Contains("'textures/broken'", Warning());

        _sink.Clear();
        // The file exists and is valid JSON, yet asking for it as a Mesh must still end in null
        // and a warning, not in an exception.
        Write("meshes/box.json", "{}");
        Assert.Null(_store.Load<Mesh>("meshes/box"));
        Assert.Contains("'meshes/box'", Warning());
    }

    /// <summary>
    /// The second and third rows go down one folder and up two, which ends in the assets folder
    /// just above resources. The third does so with backslashes, the fourth is rooted and the last
    /// is empty.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("textures/../../secret")]
    [InlineData("textures\\..\\..\\secret")]
    [InlineData("/tmp/secret")]
    [InlineData("")]
    public void Paths_leaving_the_resources_folder_are_refused(string path)
    {
        // Puts a real text file where "../secret" points, so a null result there can't come from
        // the file merely being absent.
        File.WriteAllText(Path.Combine(_assets, "secret.txt"), "outside");
        Assert.Null(_store.Load<TextAsset>(path));
        Assert.Contains("must be relative and stay inside the resources folder", Warning());
    }

    [Fact]
    public void Releasing_unused_resources_lets_go_of_only_what_nothing_holds()
    {
        Write("kept.txt", "kept");
        Write("dropped.txt", "dropped");
        var kept = _store.Load<TextAsset>("kept");
        // Loaded through a helper so that this method holds only a weak reference, while "kept"
        // stays strongly held.
        var dropped = LoadWeakly("dropped");
        Assert.Equal(2, _store.CachedCount);

        _store.ReleaseUnusedResources();
        GC.Collect(); // the release forces none: the collector reclaims them when it runs

        Assert.False(dropped.TryGetTarget(out _));
        Assert.Equal(1, _store.CachedCount);
        Assert.Same(kept, _store.Load<TextAsset>("kept"));
        // A released resource isn't lost: the next load reads it from disk again.
        Assert.Equal("dropped", _store.Load<TextAsset>("dropped")!.Text);
        // Without this the JIT may treat the local as dead after its last use, so this pins its
        // lifetime to the end of the test.
        GC.KeepAlive(kept);
    }

    /// <summary>
    /// Must not be inlined: the strong reference would then live in the caller's frame and could
    /// keep the text alive through the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference<TextAsset> LoadWeakly(string path) => new(_store.Load<TextAsset>(path)!);

    [Fact]
    public void A_video_clip_is_found_by_name_in_the_clips_folder_and_a_missing_one_warns()
    {
        // Clips lie in a folder beside resources, not under it, and are asked for by bare name.
        var file = Path.Combine(_assets, "clips", "Intro.mp4");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // One byte is no playable video, so the load can only be locating the file, not decoding
        // it.
        File.WriteAllBytes(file, [0]);

        var clip = _store.Load<VideoClip>("Intro");
        Assert.Equal(file, clip!.FilePath);
        Assert.Equal("Intro", clip.Name);
        Assert.Same(clip, _store.Load<VideoClip>("Intro"));

        Assert.Null(_store.Load<VideoClip>("Outro"));
        // As Warning() accepts a single entry, this also shows that the two successful loads
        // logged no warning.
        Assert.Equal("Resource 'Outro' not found: no video clip file for it under clips/", Warning());
    }
}
