/*
 * Builds the benchmark scene in a fresh world, runs it in a real window for a fixed number of
 * frames and reduces the recorded times to one BenchResult. Everything is created before the
 * window run starts, so scene building adds to the first-frame figure but not to the frame times.
 * During the run, FrameStats collects the times and the AllocationProbe overlay the allocations;
 * both are read only after the window run has returned successfully.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Vitrine.Desktop.Rendering;
using Vitrine.Desktop.Window;
using Vitrine.Engine;
using Vitrine.Engine.UI;
using EngineColor = Vitrine.Engine.Color;

namespace Vitrine.RenderBench;

/// <summary>The content as scene objects with mesh renderers and a canvas of labels, drawn by Vitrine's window and renderer.</summary>
internal static class VitrineLoop
{
    public static BenchResult Run(int total, int measured, string? screenshot, bool multisample = false)
    {
        // The process id gives each child process its own folder, so runs in a pair do not share
        // preferences or data.
        var root = Path.Combine(Path.GetTempPath(), "vitrine-bench", Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var world = new World(new WorldOptions
        {
            AssetRoot = Path.Combine(root, "assets"),
            DataDirectory = Path.Combine(root, "data"),
            PreferencesFile = Path.Combine(root, "preferences.json"),
        });
        world.Log.AddSink(new Vitrine.Engine.Logging.ConsoleLogSink());
        world.Install(new UIModule());

        var cam = new SceneObject(world, "Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = BenchContent.CameraPosition;
        cam.AddComponent<Camera>().BackgroundColor = new EngineColor(0.1f, 0.12f, 0.16f);

        var cube = PrimitiveMeshes.Get(PrimitiveType.Cube);
        // The cubes hang under one parent, so a single Spinner on it changes the world matrix of
        // each cube every frame.
        var grid = new SceneObject(world, "Grid");
        grid.AddComponent<Spinner>();
        for (int i = 0; i < BenchContent.Cubes; i++)
        {
            var obj = new SceneObject(world, $"Cube{i}");
            obj.Transform.SetParent(grid.Transform, worldPositionStays: false);
            obj.Transform.LocalPosition = BenchContent.CubePosition(i);
            obj.Transform.LocalScale = new Vector3(0.6f);
            var r = obj.AddComponent<MeshRenderer>();
            r.Mesh = cube;
            var (cr, cg, cb) = BenchContent.CubeColor(i);
            // Byte channels are scaled to the 0 to 1 range, so 51 becomes 0.2 and 255 becomes 1.
            // The mesh is shared, but each cube has its own material.
            r.Material = new Material { Color = new EngineColor(cr / 255f, cg / 255f, cb / 255f) };
        }

        var quad = PrimitiveMeshes.Get(PrimitiveType.Quad);
        for (int i = 0; i < BenchContent.Quads; i++)
        {
            var obj = new SceneObject(world, $"Quad{i}");
            obj.Transform.Position = BenchContent.QuadPosition(i);
            obj.Transform.LocalScale = new Vector3(1.4f);
            var tex = new Texture(64, 64);
            tex.SetPixels(64, 64, BenchContent.QuadPixels(i));
            var r = obj.AddComponent<MeshRenderer>();
            r.Mesh = quad;
            r.Material = new Material { MainTexture = tex, Unlit = true };
        }

        LabelCanvas.Build(world);

        var stats = new FrameStats(total);
        var probe = new AllocationProbe(total);
        int code = WindowRunner.Run(world, new WindowOptions
        {
            Device = DevicePreset.Parse($"{BenchContent.WindowWidth}x{BenchContent.WindowHeight}@160"),
            VSync = false,
            // Off to match the bare loop; the --msaa pairs compare it with multisampling on.
            Multisample = multisample,
            MaxFrames = total,
            MaxWindowHeight = BenchContent.WindowHeight,
            Overlays = new IRenderLayer[] { probe },
            Stats = stats,
            ScreenshotFile = screenshot,
            ScreenshotFrame = screenshot != null ? total : 1,
            Title = "Vitrine bench: Vitrine",
        });
        // Throwing here ends the child before its result line is printed, so the parent reports
        // the loop as failed and stops.
        if (code != WindowRunner.ExitOk) throw new InvalidOperationException($"the window run ended with code {code}");

        var frames = stats.ToArray();
        // BenchResult.From repeats this search on the same array, so the allocation figure and the
        // timings start at the same point. With a start of 300 and 1500 measured frames, the probe
        // is asked about 302 to 1802, capped at the total.
        int from = BenchResult.MeasureFrom(frames, measured, out _);
        // Frame time i is the time between frames i + 1 and i + 2 (counting from 1).
        Console.WriteLine($"vitrine: {probe.BytesPerFrame(from + 2, Math.Min(total, from + 2 + measured)):0} bytes allocated per frame once settled");
        // Counted from process start, so it includes runtime start-up and the scene building
        // above.
        var first = (stats.FirstFrameShown!.Value - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        return BenchResult.From("vitrine", frames, measured, first);
    }
}
