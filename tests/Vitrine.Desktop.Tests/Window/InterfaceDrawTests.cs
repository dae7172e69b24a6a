/*
 * Draws interface scenes in a real window and compares the pixels of a screenshot with the
 * rectangles the layout computed. Each test calls Load, which writes a scene file into the test
 * world's asset folder, loads it and adds a grey cube, then Shoot, which runs the window and reads
 * one frame back. ScreenBounds is read only after Shoot, since the window run settles the screen
 * size that the canvas scales to. Pictures then finds colours in the picture, in the same
 * bottom-left pixel coordinates as the bounds.
 */
using System.Numerics;
using Vitrine.Desktop.Rendering;
using Vitrine.Desktop.Window;
using Vitrine.Engine;
using Vitrine.Engine.UI;
using static Vitrine.Desktop.Tests.Pictures;
using EngineColor = Vitrine.Engine.Color;

namespace Vitrine.Desktop.Tests.Window;

/// <summary>
/// The interface drawn in a real window over the 3D view: where the layout puts a button its colour and its
/// label's pixels are, canvas groups fade what is below them, masks clip, labels wrap and align, world-space
/// canvases stand in the scene, and steady frames allocate nothing.
/// </summary>
[Collection(OpensWindows.Name)]
public sealed class InterfaceDrawTests : IDisposable
{
    private static readonly EngineColor Grey = new(0.5f, 0.5f, 0.5f);
    private readonly TestWorld _t = new();

    public InterfaceDrawTests() => _t.World.Install(new UIModule());

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Both anchors are the same point, so sizeDelta is the full size in reference units and
    /// anchoredPosition the offset of the centre from that point. The doubled dollar sign keeps
    /// single braces as JSON and fills in only the doubled ones.
    /// </summary>
    private static string Rect(string size, string pos = "[0, 0]", string anchor = "[0.5, 0.5]") =>
        $$"""{ "type": "ScreenRect", "anchorMin": {{anchor}}, "anchorMax": {{anchor}}, "sizeDelta": {{size}}, "anchoredPosition": {{pos}}, "pivot": [0.5, 0.5] }""";

    /// <summary>
    /// Anchors at opposite corners with no size difference make the rectangle exactly its parent's.
    /// </summary>
    private const string Fill = """{ "type": "ScreenRect", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] }""";

    /// <summary>A black camera view with a grey cube in the middle and a canvas (1080 x 1920 reference) with these children.</summary>
    private void Load(string canvasChildren, string more = "")
    {
        var file = "scenes/Screen.json";
        var full = Path.Combine(_t.World.Options.AssetRoot, file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // The children are spliced into the canvas's array, while the extra text follows the
        // canvas object directly, so it must be empty or begin with a comma, as the world-space
        // test's does. Matching on width alone makes the scale the window width over 1080.
        File.WriteAllText(full, $$"""
            { "objects": [
              { "name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -5],
                "components": [ { "type": "Camera", "backgroundColor": "#000000" } ] },
              { "name": "Canvas", "components": [ { "type": "ScreenRect" }, { "type": "Canvas" },
                  { "type": "CanvasScaler", "uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [1080, 1920], "matchWidthOrHeight": 0 } ],
                "children": [ {{canvasChildren}} ] } {{more}}
            ] }
            """);
        // A fresh list makes this scene index 0, the one loaded below.
        _t.World.Scenes.BuildList = new BuildList();
        _t.World.Scenes.BuildList.Add("Screen", file);
        _t.World.Scenes.LoadSceneAsync(0);
        // The load is asynchronous, so these steps give it frames to finish before the cube is
        // added to the scene.
        for (int i = 0; i < 3; i++) _t.World.Step(1f / 60f);
        var cube = _t.Make("Cube");
        cube.Transform.LocalScale = new Vector3(2.5f);
        var r = cube.AddComponent<MeshRenderer>();
        r.Mesh = TestMeshes.Cube();
        // Unlit, so its pixels can be compared with Grey without any shading.
        r.Material = new Material { Color = Grey, Unlit = true };
    }

    private Texture Shoot(int frames = 4, Action<FrameRenderer>? onStart = null)
    {
        var file = Path.Combine(_t.Root, "ui.png");
        int code = WindowRunner.Run(_t.World, new WindowOptions
        {
            VSync = false,
            ScreenshotFile = file,
            ScreenshotFrame = frames,
            MaxWindowHeight = 640,
            OnStart = onStart,
        });
        Assert.Equal(WindowRunner.ExitOk, code);
        var picture = Texture.Decode(File.ReadAllBytes(file))!;
        // Equal sizes make one picture pixel one screen pixel, which AtScreen and every comparison
        // with ScreenBounds rely on.
        Assert.Equal((_t.World.Screen.Width, _t.World.Screen.Height), (picture.Width, picture.Height));
        return picture;
    }

    private Rect ScreenBounds(string path) => _t.World.Objects.FindByPath(path)!.GetComponent<ScreenRect>()!.ScreenBounds;

    [WindowFact]
    public void A_button_over_the_3D_view_shows_its_colour_and_its_label_where_the_layout_puts_them()
    {
        Load($$"""
            { "name": "Play", "components": [ {{Rect("[600, 200]")}}, { "type": "Image", "color": "#D02020" }, { "type": "Button" } ],
              "children": [ { "name": "Label", "components": [ {{Fill}},
                { "type": "Label", "text": "PLAY", "fontSize": 90, "fontStyle": "Bold", "alignment": "Center", "color": "#FFFFFF" } ] } ] }
            """);
        var picture = Shoot();
        var button = ScreenBounds("Canvas/Play");
        // At a third of the reference width, 600 units become 200 pixels, the middle of this
        // range.
        Assert.True(button.Width > 150 && button.Width < 250, $"the scaler shrinks the button with the window ({button})");

        // The scene's #D02020 as fractions: 208 / 255 = 0.816 and 32 / 255 = 0.125.
        var red = new EngineColor(0.816f, 0.125f, 0.125f);
        // Four pixels in from the corner keeps clear of the centred label's white pixels.
        Assert.True(Near(AtScreen(picture, button.X + 4, button.Y + 4), red), "the button's colour inside its rectangle");
        Assert.True(Near(AtScreen(picture, button.X - 6, button.Center.Y), Grey), "the 3D view around it");
        var (reds, redBox) = Find(picture, red);
        // The label covers part of the button and its smoothed edges match neither colour, so only
        // 60 percent must be red: about 8,000 of 200 x 67 pixels.
        Assert.True(Inside(redBox, button) && reds > button.Width * button.Height * 0.6f, $"red only in the button: {redBox} vs {button}");

        var (whites, textBox) = Find(picture, EngineColor.White, 0.1f);
        Assert.True(whites > 150, $"the label's pixels ({whites})");
        Assert.True(Inside(textBox, button), $"the label lies in the button: {textBox} vs {button}");
        Assert.True(MathF.Abs(textBox.Center.X - button.Center.X) < 4 && MathF.Abs(textBox.Center.Y - button.Center.Y) < 6,
            $"centred: text {textBox.Center}, button {button.Center}");
        // 90 reference units at a third of the reference width: capitals about 0.73 em, 22 pixels tall.
        Assert.InRange(textBox.Height, 18f, 26f);
    }

    [WindowFact]
    public void A_canvas_group_fades_what_is_below_it_and_a_mask_clips_its_content()
    {
        Load($$"""
            { "name": "Faded", "components": [ {{Rect("[900, 300]", "[0, 600]")}}, { "type": "CanvasGroup", "alpha": 0.5 } ],
              "children": [ { "name": "Blue", "components": [ {{Fill}}, { "type": "Image", "color": "#0000FF" } ] } ] },
            { "name": "Window", "components": [ {{Rect("[300, 300]", "[0, -600]")}}, { "type": "RectMask" } ],
              "children": [ { "name": "Big", "components": [ {{Rect("[1000, 1000]")}}, { "type": "Image", "color": "#00FF00" } ] } ] }
            """);
        var picture = Shoot();

        var faded = ScreenBounds("Canvas/Faded");
        var c = AtScreen(picture, faded.Center.X, faded.Center.Y);
        // Blue at alpha 0.5 over black gives 0.5 in blue and 0 elsewhere. The panel sits 600 units
        // up to be clear of the cube, over whose grey red and green would read about 0.25.
        Assert.True(Near(c, new EngineColor(0, 0, 0.5f)), $"half of the blue over black, got {c}");

        var window = ScreenBounds("Canvas/Window");
        var (greens, box) = Find(picture, EngineColor.Green);
        Assert.True(greens > 0 && Inside(box, window), $"the big image shows only inside its mask: {box} vs {window}");
        // The check above catches a mask that lets too much through, this one a mask that cuts too
        // much. The image is 1000 units wide, the mask 300, so it should be filled to all four
        // edges, with two pixels allowed for rounding.
        Assert.True(box.Width >= window.Width - 2 && box.Height >= window.Height - 2, "and fills it");
    }

    [WindowFact]
    public void Labels_wrap_at_their_width_and_align_right_and_steady_frames_allocate_nothing()
    {
        Load($$"""
            { "name": "Wrapped", "components": [ {{Rect("[540, 900]", "[0, 300]")}},
                { "type": "Label", "text": "one two three four five six seven", "fontSize": 72, "alignment": "TopRight", "color": "#FFFFFF" } ] },
            { "name": "Italic", "components": [ {{Rect("[1000, 120]", "[0, -700]")}},
                { "type": "Label", "text": "Underlined italic", "fontSize": 60, "fontStyle": "Italic, Underline", "color": "#FFFF00", "wordWrap": false } ] }
            """);
        AllocationProbe? probe = null;
        // Counting starts at the 60th draw, after first-use work such as filling caches, and ends
        // at the 140th, before the screenshot of frame 150 can add allocations of its own.
        var picture = Shoot(frames: 150, onStart: r => r.Overlays.Add(probe = new AllocationProbe(60, 140)));

        var rect = ScreenBounds("Canvas/Wrapped");
        var (whites, box) = Find(picture, EngineColor.White, 0.1f);
        Assert.True(whites > 100 && Inside(box, rect, 2f), $"the text stays in its width: {box} vs {rect}");
        // A font size of 72 units is 24 pixels at a third of the scale, so a box over 72 pixels
        // tall cannot be a single line.
        Assert.True(box.Height > 3 * 24, $"broken into several lines ({box.Height} px tall)");
        Assert.True(rect.XMax - box.XMax < 4, $"right-aligned: text ends at {box.XMax}, rectangle at {rect.XMax}");
        Assert.True(box.YMax > rect.YMax - 12, "from the top");

        var yellow = Find(picture, new EngineColor(1, 1, 0), 0.1f);
        var line = ScreenBounds("Canvas/Italic");
        Assert.True(yellow.Count > 100 && Inside(yellow.Box, line, 2f), $"the styled label ({yellow.Box} in {line})");
        // The probe starts at -1, so a run that never reached its last frame fails here instead of
        // passing as zero.
        Assert.Equal(0, probe!.Bytes);
    }

    [WindowFact]
    public void A_world_space_canvas_stands_in_the_3D_view()
    {
        // No children go to the screen canvas, so the only green comes from the sign.
        Load("", """
            , { "name": "Sign", "position": [0, 0, -2], "scale": [0.01, 0.01, 0.01],
                "components": [ { "type": "ScreenRect", "sizeDelta": [100, 50] }, { "type": "Canvas", "renderMode": "WorldSpace" } ],
                "children": [ { "name": "Face", "components": [ { "type": "ScreenRect", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                                 { "type": "Image", "color": "#00FF00" } ] } ] }
            """);
        var picture = Shoot();
        var camera = _t.World.MainCamera!;
        var centre = camera.WorldToScreenPoint(new Vector3(0, 0, -2));
        // The sign's 100 x 50 units scaled by 0.01 are 1 x 0.5 in the world, so its upper right
        // corner lies 0.5 and 0.25 from its centre.
        var corner = camera.WorldToScreenPoint(new Vector3(0.5f, 0.25f, -2));
        var (greens, box) = Find(picture, EngineColor.Green);
        Assert.True(greens > 0, "the world-space image is drawn");
        Assert.True(MathF.Abs(box.Center.X - centre.X) < 3 && MathF.Abs(box.Center.Y - centre.Y) < 3, $"at its place: {box.Center} vs {centre}");
        Assert.True(MathF.Abs(box.XMax - corner.X) < 3 && MathF.Abs(box.YMax - corner.Y) < 3, $"at its size: {box} vs corner {corner}");
    }

    /// <summary>Bytes the drawing thread allocated from one frame to a later one.</summary>
    private sealed class AllocationProbe(int from, int to) : IRenderLayer
    {
        private int _frame;
        private long _start;
        public long Bytes = -1;

        public void Draw(World world)
        {
            _frame++;
            // The counter belongs to the calling thread, so both readings must come from the same
            // one. The difference takes in whatever that thread allocates between the two draws,
            // not just the interface's share.
            if (_frame == from) _start = GC.GetAllocatedBytesForCurrentThread();
            if (_frame == to) Bytes = GC.GetAllocatedBytesForCurrentThread() - _start;
        }
    }
}
