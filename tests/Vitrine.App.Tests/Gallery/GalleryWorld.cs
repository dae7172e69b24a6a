/*
 * Builds a whole gallery on disk and on loopback for one test, then offers short ways to drive and
 * inspect it. The constructor prepares the served pictures, the server, the catalogue and the
 * scene in that order, opens the scene and finally points the manager at the server. Tests then
 * call Open, or OpenImage followed by Settle, and read the view, panels, log, data folder and
 * request counts through the properties. Exactly one of the two servers exists in a world, and the
 * members that count requests pick it by whether _nginx is null.
 */
using System.Numerics;
using Vitrine.Engine;
using Vitrine.Engine.Logging;
using Vitrine.Engine.UI;
using Vitrine.ImageServer;
using Vitrine.Testing;

namespace Vitrine.App.Tests;

/// <summary>
/// A gallery screen built from a small scene (a 1080x1920 screen, unscaled canvases, panels that switch at
/// once), a catalogue, and a real image server on loopback serving camera-like JPEGs made in code:
/// Kestrawind/S/01..03 (series S, 3 images, 400x300) and whatever a test adds. The server is the project's own
/// (<see cref="ImageServerKind.Tool"/>, whose faults a test switches) or the system's nginx
/// (<see cref="ImageServerKind.Nginx"/>, with the <c>location</c> blocks a test gives for its faults).
/// </summary>
public sealed class GalleryWorld : IDisposable
{
    /// <summary>
    /// Null when the project's own server is used; set once in the constructor, together with the
    /// choice of Served.
    /// </summary>
    private readonly NginxServer? _nginx;

    /// <summary>
    /// Tab-separated, with a header row. INDEX counts from 1 and INDEX_MAX is the length of the
    /// series, so S/02 gives the counter 2/3. W/01 and T/01 stand alone in their series and have no
    /// served file until a test adds one. The last two rows hold a path that climbs out of its
    /// folder and an absolute one.
    /// </summary>
    public const string Catalogue =
        "KEY\tPATH\tINDEX\tINDEX_MAX\tOBJ_NAME\n" +
        "S/01\tS/\t1\t3\tFachada da casa\n" +
        "S/02\tS/\t2\t3\tTorre do relógio\n" +
        "S/03\tS/\t3\t3\tSala de estar\n" +
        "W/01\tW/\t1\t1\tPanorâmica\n" +
        "T/01\tT/\t1\t1\tPortrait\n" +
        "Out/01\t../../\t1\t1\tFora da pasta\n" +
        "Abs/01\t/tmp/\t1\t1\tCaminho absoluto";

    /// <summary>
    /// The doubled dollar sign makes double braces the placeholder, so the JSON keeps its single
    /// ones, and the flag is spelled out because JSON wants lower case. GalleryManagerOldTests
    /// edits this text by exact match: changing the spacing or order of the manager's settings here
    /// means changing its patterns too.
    /// </summary>
    public static string Scene(bool fromResources) => $$"""
    { "objects": [
      { "name": "Gallery", "components": [ { "type": "GalleryManager", "loadImagesFromResources": {{(fromResources ? "true" : "false")}},
          "galleryCanvas": { "ref": "Full" }, "image": { "ref": "Full/Scroll/Image" }, "scrollview": { "ref": "Full/Scroll" },
          "galleryAreas": [ { "ref": "List/Area" } ], "indexLabel": { "ref": "Full/Counter" }, "swipeController": { "ref": "Full/Swipe" },
          "panels_Download": [ { "ref": "Panels/Download" } ], "panels_Error": [ { "ref": "Panels/Error" } ],
          "downloadProgressLabel": { "ref": "Panels/Download" }, "errorMessageLabel": { "ref": "Panels/Error" } } ] },
      { "name": "List", "components": [ { "type": "ScreenRect" }, { "type": "Canvas" } ], "children": [
        { "name": "Area", "components": [ { "type": "ScreenRect", "anchorMax": [1, 1] }, { "type": "CanvasGroup" }, { "type": "CanvasGroupFader", "startOn": true, "fadeTime": 0 } ] } ] },
      { "name": "Full", "components": [ { "type": "ScreenRect" }, { "type": "Canvas", "sortingOrder": 5 },
          { "type": "Zoom", "slider": { "ref": "Full/Slider" }, "image": { "ref": "Full/Scroll/Image" }, "minScale": 0.1 } ], "children": [
        { "name": "Scroll", "components": [ { "type": "ScreenRect", "anchorMax": [1, 1] }, { "type": "Image" },
            { "type": "ScrollView", "content": { "ref": "./Image" }, "horizontal": false, "vertical": false } ], "children": [
          { "name": "Image", "components": [ { "type": "ScreenRect", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "sizeDelta": [128, 128] },
              { "type": "RawImage" }, { "type": "FullscreenImage", "myCanvasRect": { "ref": "Full" } } ] } ] },
        { "name": "Swipe", "components": [ { "type": "ScreenRect", "anchorMax": [1, 1] }, { "type": "Image", "color": "#00000000" }, { "type": "GallerySwipeMotion" } ] },
        { "name": "Counter", "components": [ { "type": "ScreenRect" }, { "type": "Label", "raycastTarget": false } ] },
        { "name": "Slider", "components": [ { "type": "ScreenRect", "anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "sizeDelta": [10, 10] }, { "type": "Slider" } ] },
        { "name": "Info", "components": [ { "type": "ScreenRect", "anchorMax": [1, 0], "sizeDelta": [0, 100] }, { "type": "CanvasGroup" }, { "type": "CanvasGroupFader", "startOn": true, "fadeTime": 0.1 },
            { "type": "InfoBoxBehaviour", "label": { "ref": "Full/Info/Caption" } } ], "children": [
          { "name": "Caption", "components": [ { "type": "ScreenRect" }, { "type": "Label", "raycastTarget": false } ] } ] } ] },
      { "name": "Panels", "components": [ { "type": "ScreenRect" }, { "type": "Canvas", "sortingOrder": 10 } ], "children": [
        { "name": "Download", "components": [ { "type": "ScreenRect" }, { "type": "CanvasGroup" }, { "type": "CanvasGroupFader", "fadeTime": 0 }, { "type": "Label", "raycastTarget": false } ] },
        { "name": "Error", "components": [ { "type": "ScreenRect" }, { "type": "CanvasGroup" }, { "type": "CanvasGroupFader", "fadeTime": 0 }, { "type": "Label", "raycastTarget": false } ] } ] }
    ] }
    """;

    public AppWorld App { get; }
    public World World => App.World;
    /// <summary>The project's image server (a world on nginx has none: use <see cref="RequestCount"/> and <see cref="BaseAddress"/>).</summary>
    public ImageServerHost Server => _server ?? throw new InvalidOperationException("this gallery is served by nginx");
    /// <summary>
    /// The counterpart of _nginx: null when that is set. Server wraps it so that a test on the
    /// wrong server gets a clear exception.
    /// </summary>
    private readonly ImageServerHost? _server;
    /// <summary>
    /// The root folder of whichever server runs; pictures go below its Kestrawind folder. Tests
    /// also read, delete and restore files here directly.
    /// </summary>
    public string Served { get; }
    public Uri BaseAddress { get; }
    /// <summary>
    /// Where downloads are cached; it need not exist before something is written to it.
    /// </summary>
    public string Data => World.Options.DataDirectory;

    /// <summary>
    /// The before callback runs when the files and the server are ready but no scene is open: it
    /// may call Serve and WriteResource or read BaseAddress, but must not use Manager or anything
    /// reached through it. The nginxLocations text has an effect only with nginx.
    /// </summary>
    public GalleryWorld(bool fromResources = false, string catalogue = Catalogue, Action<GalleryWorld>? before = null,
        ImageServerKind server = ImageServerKind.Tool, string nginxLocations = "")
    {
        App = new AppWorld();
        if (server == ImageServerKind.Nginx)
        {
            // Created before any picture is written, because it decides the folder they go to.
            _nginx = new NginxServer(nginxLocations);
            Served = _nginx.Served;
        }
        else Served = Path.Combine(App.Root, "served");
        for (int i = 1; i <= 3; i++) Serve($"S/{i:00}.jpg", TestJpegs.Make(400, 300));
        // A constructor can't await, so it blocks until the server listens and its address is
        // known.
        if (_nginx == null) _server = ImageServerHost.StartAsync(Served).GetAwaiter().GetResult();
        BaseAddress = _nginx?.BaseAddress ?? _server!.BaseAddress;
        // Written before the callback, which can therefore still replace it, and before the scene
        // opens.
        WriteResource("GalleryData.txt", System.Text.Encoding.UTF8.GetBytes(catalogue));
        before?.Invoke(this);
        App.WriteBuildList(Scene(fromResources));
        App.Open(0);
        // Has to come after Open, which creates the manager. Without it downloads would not go to
        // this world's server.
        Manager.imageServer = BaseAddress.ToString();
    }

    /// <summary>The nginx serving this gallery (only for <see cref="ImageServerKind.Nginx"/>).</summary>
    public NginxServer Nginx => _nginx ?? throw new InvalidOperationException("this gallery is served by the project's own server");

    /// <summary>Requests for a path (say "/Kestrawind/S/01.jpg") on whichever server this is.</summary>
    public int RequestCount(string path) => _nginx?.RequestCount(path) ?? Server.RequestCount(path);

    /// <summary>
    /// With nginx the left side is a number, even if 0, so Server isn't evaluated and can't throw.
    /// </summary>
    public int TotalRequests => _nginx?.TotalRequests ?? Server.TotalRequests;

    /// <summary>Puts a file on the image server, below its Kestrawind/ folder.</summary>
    public void Serve(string relative, byte[] bytes)
    {
        // An existing file is overwritten, and missing folders are created, so a test can start a
        // new series such as W/01.jpg.
        var file = Path.Combine(Served, "Kestrawind", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    /// <summary>
    /// Packaged files go below assets/resources, with the same relative names as on the server but
    /// no Kestrawind folder.
    /// </summary>
    public void WriteResource(string relative, byte[] bytes)
    {
        var file = Path.Combine(App.Root, "assets", "resources", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    /// <summary>
    /// Read afresh from the static instance on each use, so it is usable only once the scene is
    /// open.
    /// </summary>
    public GalleryManager Manager => GalleryManager.instance!;
    public FullscreenImage View => Manager.image!;
    /// <summary>
    /// The full-screen canvas is inactive while the list shows, so the search has to include
    /// inactive objects; Info needs the same.
    /// </summary>
    public Zoom Zoom => World.FindFirst<Zoom>(includeInactive: true)!;
    public Slider Slider => Zoom.slider!;
    public ScrollView Scroll => Manager.scrollview!;
    public string Counter => Manager.indexLabel!.Text;
    public bool CounterShown => Manager.indexLabel!.SceneObject.ActiveSelf;
    public string Caption => Info.label!.Text;
    public InfoBoxBehaviour Info => World.FindFirst<InfoBoxBehaviour>(includeInactive: true)!;
    public CanvasGroupFader DownloadPanel => World.Find("Download")!.GetComponent<CanvasGroupFader>()!;
    public CanvasGroupFader ErrorPanel => World.Find("Error")!.GetComponent<CanvasGroupFader>()!;
    public string ErrorMessage => World.Find("Error")!.GetComponent<Label>()!.Text;

    /// <summary>
    /// Takes a catalogue-style name with its extension, such as S/02.jpg; the file need not exist.
    /// </summary>
    public string CacheFile(string relative) => Path.Combine(Data, relative);

    /// <summary>Every file below the data folder other than the preference store, relative.</summary>
    public List<string> DataFiles() => Directory.Exists(Data)
        ? Directory.GetFiles(Data, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(Data, f)).Where(f => f != "preferences.json").Order().ToList()
        : [];

    /// <summary>Opens a key and steps until the open has ended (shown, or failed).</summary>
    public void Open(string key, bool allowSwipe = true)
    {
        Manager.OpenImage(key, allowSwipe);
        Settle();
    }

    /// <summary>
    /// Both conditions matter: the manager has no open left, and no background work, such as an
    /// overtaken download or a prefetch, is still running. A download that hangs makes this fail,
    /// so tests with stalled ones wait in their own way.
    /// </summary>
    public void Settle() => Assert.True(Frames.StepUntil(World, () => Manager.OpensInProgress == 0 && World.Background.IsIdle), "the open did not end");

    /// <summary>
    /// A copy, so lines logged later don't change a list a test already holds.
    /// </summary>
    public List<string> Lines(LogLevel level) => App.Log.Messages(level).ToList();

    public void Dispose()
    {
        // The app goes first, so that nothing in it is still using the server when that stops; the
        // server's asynchronous disposal is waited for, as Dispose can't await.
        App.Dispose();
        _server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _nginx?.Dispose();
    }
}

/// <summary>Which web server a gallery test runs against.</summary>
public enum ImageServerKind { Tool, Nginx }
