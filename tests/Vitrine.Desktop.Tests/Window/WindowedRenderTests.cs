/*
 * Checks what the window renderer really puts on screen by running a TestWorld through
 * WindowRunner.Run and testing the colours in the decoded screenshot. Tests fill the world with
 * MakeCamera and MakeRenderer, run it through Shoot or with their own WindowOptions, and then look
 * at pixels with Near, MeanX and At. World points are turned into picture points with the camera
 * after the run, because the run gives the world's screen the size that the camera's aspect
 * depends on. The nested classes act during a run: Changer as a component in the world,
 * ImageBackground and CountProbe as layers added in OnStart.
 */
using System.Numerics;
using Vitrine.Desktop.Window;
using Vitrine.Engine;
using EngineColor = Vitrine.Engine.Color;

namespace Vitrine.Desktop.Tests.Window;

/// <summary>
/// Opens a real window (under Xvfb on machines without a screen), draws a few frames of a small scene, saves a
/// screenshot and reads the picture back. One window at a time, so these tests run one after another.
/// </summary>
[Collection(OpensWindows.Name)]
public sealed class WindowedRenderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so worlds, logs and folders are not
    /// shared, and Dispose runs after each one.
    /// </summary>
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The camera stands at z = -5 and keeps its default rotation, looking along +z, so objects
    /// near z = 0 are about 5 units in front of it and a smaller z means closer to the viewer. The
    /// tag makes it the world's main camera.
    /// </summary>
    private Camera MakeCamera(EngineColor background)
    {
        var cam = _t.Make("Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0, 0, -5);
        var camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = background;
        return camera;
    }

    /// <summary>
    /// The material is unlit so that its colour reaches the picture without shading and can be
    /// compared directly. Each renderer gets a Material of its own, so a test can change one
    /// object's texture or properties without touching the others.
    /// </summary>
    private MeshRenderer MakeRenderer(string name, Mesh mesh, Vector3 position, EngineColor color, float scale = 1f)
    {
        var obj = _t.Make(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = new Vector3(scale);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material { Color = color, Unlit = true };
        return r;
    }

    /// <summary>Runs the world in a window until frame <paramref name="frames"/>, saves it and returns the picture.</summary>
    private Texture Shoot(int frames = 4)
    {
        var file = Path.Combine(_t.Root, "shot.png");
        // The exit code and the log are checked before the file is opened, so a failed run is
        // reported as such and not as a missing or unreadable picture.
        int code = WindowRunner.Run(_t.World, new WindowOptions
        {
            // The default, vsync on, paced at the display rate.
            ScreenshotFile = file,
            ScreenshotFrame = frames,
            MaxWindowHeight = 640,
        });
        Assert.Equal(WindowRunner.ExitOk, code);
        Assert.True(_t.Log.Contains("Screenshot saved to " + file), "the saved file is logged");
        var picture = Texture.Decode(File.ReadAllBytes(file));
        Assert.NotNull(picture);
        return picture!;
    }

    /// <summary>
    /// All three channels must differ by less than the tolerance; alpha is ignored. The default
    /// 0.08 is about 20 steps of 255, enough for rounding but far too small to mix up the strong
    /// colours used here.
    /// </summary>
    private static bool Near(EngineColor a, EngineColor b, float tolerance = 0.08f) =>
        MathF.Abs(a.R - b.R) < tolerance && MathF.Abs(a.G - b.G) < tolerance && MathF.Abs(a.B - b.B) < tolerance;

    /// <summary>Mean x, in 0..1 of the width, of the pixels near <paramref name="color"/>; -1 if none.</summary>
    private static float MeanX(Texture picture, EngineColor color, out int count)
    {
        double sum = 0;
        count = 0;
        // Every second pixel in both directions is read, so the count is about a quarter of the
        // real area: a count of 50 stands for roughly 200 pixels.
        for (int y = 0; y < picture.Height; y += 2)
            for (int x = 0; x < picture.Width; x += 2)
                if (Near(picture.GetPixel(x, y), color)) { sum += x; count++; }
        // Dividing by the width makes the result independent of the window's size. The -1 avoids a
        // division by zero and also fails any check of the form "mean x above 0.55".
        return count == 0 ? -1f : (float)(sum / count / picture.Width);
    }

    /// <summary>The picture's colour at a point of the engine's screen (origin bottom-left).</summary>
    private static EngineColor At(Texture picture, float vx, float vy) =>
        picture.GetPixel((int)(vx * (picture.Width - 1)), (int)((1f - vy) * (picture.Height - 1)));

    [WindowFact]
    public void Smoke_draws_a_portrait_phone_frame_with_an_object_at_plus_x_on_the_right()
    {
        var background = new EngineColor(0.1f, 0.2f, 0.6f);
        MakeCamera(background);
        MakeRenderer("Right", TestMeshes.Cube(), new Vector3(1.2f, 0, 0), EngineColor.Red);
        MakeRenderer("Up", TestMeshes.Cube(), new Vector3(0, 1.2f, 0), EngineColor.Green, 0.5f);

        var picture = Shoot();

        Assert.True(picture.Height > picture.Width, "the phone preset opens a portrait window");
        // The limit is 0.55 and not 0.5 so that a cube drawn in the centre fails too; a mirrored
        // picture would put the mean below 0.45.
        float redX = MeanX(picture, EngineColor.Red, out int red);
        Assert.True(red > 50, $"the red cube is drawn ({red} pixels)");
        Assert.True(redX > 0.55f, $"an object at +x is on the right half (mean x {redX:0.00})");
        // The point is near the bottom-left corner, away from both cubes, which sit to the right
        // and above the centre.
        Assert.True(Near(At(picture, 0.05f, 0.05f), background), "the camera's background colour fills the rest");

        // +y is up: the green cube's pixels are in the upper half of the picture (rows counted from the top).
        int greenAbove = 0, greenBelow = 0;
        for (int y = 0; y < picture.Height; y += 2)
            for (int x = 0; x < picture.Width; x += 2)
                if (Near(picture.GetPixel(x, y), EngineColor.Green)) { if (y < picture.Height / 2) greenAbove++; else greenBelow++; }
        Assert.True(greenAbove > 20 && greenBelow == 0, $"an object at +y is above the centre ({greenAbove} above, {greenBelow} below)");
    }

    [WindowFact]
    public void Draws_textures_alpha_blending_culling_mask_and_disabled_renderers()
    {
        var camera = MakeCamera(EngineColor.Black);
        const int hidden = 8;
        // Starts from all layers and clears bit 8, so layer 8 is the one this camera leaves out.
        camera.CullingMask = LayerMask.Everything.Value & ~(1 << hidden);

        // A textured quad on the left: top half of the image yellow, bottom half cyan (rows from the top).
        var tex = new Texture(4, 4);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++) tex.SetPixel(x, y, y < 2 ? new EngineColor(1, 1, 0) : new EngineColor(0, 1, 1));
        tex.Apply();
        // The white material colour leaves the texture's yellow and cyan as they are, which is
        // what the checks below expect.
        var quad = MakeRenderer("Picture", TestMeshes.Quad(), new Vector3(-1.2f, 0, 0), EngineColor.White, 1.6f);
        quad.Material!.MainTexture = tex;

        // A red cube on the right with a half-transparent white quad in front of it.
        MakeRenderer("Red", TestMeshes.Cube(), new Vector3(1.2f, 0, 0), EngineColor.Red);
        // At z = -1 the glass is 4 units from the camera and the cube's centre is 5, so the glass
        // must be blended over a cube that is already in the picture.
        MakeRenderer("Glass", TestMeshes.Quad(), new Vector3(1.2f, 0, -1f), new EngineColor(1, 1, 1, 0.5f), 0.8f);

        // Neither of these may show.
        MakeRenderer("OtherLayer", TestMeshes.Cube(), new Vector3(0, 1.5f, 0), EngineColor.Green).SceneObject.Layer = hidden;
        MakeRenderer("Off", TestMeshes.Cube(), new Vector3(0, -1.5f, 0), EngineColor.Green).Enabled = false;
        var inactive = MakeRenderer("Inactive", TestMeshes.Cube(), new Vector3(0, 0, 0), EngineColor.Green, 0.4f);
        inactive.SceneObject.SetActive(false);

        var picture = Shoot();
        var screen = _t.World.Screen;
        // Call this after Shoot: the conversion uses the aspect of the screen as the run left it,
        // and with another aspect the points would miss their objects.
        Vector2 Viewport(Vector3 world)
        {
            var v = camera.WorldToViewportPoint(world);
            return new Vector2(v.X, v.Y);
        }

        // The quad is 1.6 high, so each half of the texture covers 0.8; the points at 0.4 above
        // and below the centre fall in the middle of the yellow and the cyan half, far from the
        // border between them.
        var upper = Viewport(new Vector3(-1.2f, 0.4f, 0));
        var lower = Viewport(new Vector3(-1.2f, -0.4f, 0));
        Assert.True(Near(At(picture, upper.X, upper.Y), new EngineColor(1, 1, 0)), "the texture's top row is at the top");
        Assert.True(Near(At(picture, lower.X, lower.Y), new EngineColor(0, 1, 1)), "the texture's bottom row is at the bottom");

        var glass = Viewport(new Vector3(1.2f, 0, -1f));
        // Half of white plus half of red gives (1, 0.5, 0.5). The tolerance is a little wider than
        // the default because this colour is the result of blending.
        Assert.True(Near(At(picture, glass.X, glass.Y), new EngineColor(1f, 0.5f, 0.5f), 0.12f),
            $"half-transparent white over red blends to pink, got {At(picture, glass.X, glass.Y)}");

        // The three hidden objects are the only green ones, so one count covers the masked layer,
        // the disabled renderer and the inactive object. Yellow and cyan each differ from green by
        // a full channel and are not counted.
        MeanX(picture, EngineColor.Green, out int green);
        Assert.Equal(0, green);
        Assert.True(screen.Width > 0 && screen.Height > screen.Width);
    }

    [WindowFact]
    public void A_contact_shadow_darkens_the_ground_under_its_object_and_a_masked_texture_tiles_with_its_holes_cut_out()
    {
        var background = new EngineColor(0.1f, 0.2f, 0.6f);
        var camera = MakeCamera(background);
        // A white wall stands for the ground; the shadow's object stands on it, its up (+y) towards the camera.
        MakeRenderer("Ground", TestMeshes.Quad(), new Vector3(0.8f, 0, 0), EngineColor.White, 2.4f);
        var standing = _t.Make("Standing");
        // The small step towards the camera puts the object just in front of the wall that
        // receives its shadow.
        standing.Transform.Position = new Vector3(0.8f, 0, -0.01f);
        standing.Transform.Rotation = Rotations.Euler(-90, 0, 0);
        var shadow = standing.AddComponent<ContactShadow>();
        shadow.Size = new Vector2(0.8f, 0.8f);
        shadow.Opacity = 1f;

        // On the left, a 2 x 2 checker of red and clear texels, repeated twice each way and cut out where clear.
        var checker = new Texture(2, 2);
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 2; x++) checker.SetPixel(x, y, (x + y) % 2 == 0 ? EngineColor.Red : new EngineColor(0, 0, 0, 0));
        checker.Apply();
        // Repeating is needed because the texture scale of 2 below runs the coordinates past the
        // texture's edge; it turns the 2 x 2 checker into 4 x 4 cells.
        checker.Wrap = TextureWrap.Repeat;
        // This quad spans x from -1.7 to -0.5 and the wall begins at -0.4, so what shows through
        // the holes is the camera's background and not the white wall.
        var cutout = MakeRenderer("Cutout", TestMeshes.Quad(), new Vector3(-1.1f, 0, 0), EngineColor.White, 1.2f);
        cutout.Material!.MainTexture = checker;
        cutout.Material.AlphaMode = AlphaMode.Mask;
        cutout.Material.TextureScale = new Vector2(2, 2);

        var picture = Shoot();
        EngineColor Seen(Vector3 world)
        {
            var v = camera.WorldToViewportPoint(world);
            return At(picture, v.X, v.Y);
        }

        var under = Seen(new Vector3(0.8f, 0, 0));
        // This point is still on the wall, which reaches 1.2 from its centre each way, but 0.6
        // across and 1.0 up from the shadow's middle.
        var beside = Seen(new Vector3(1.4f, 1.0f, 0));
        Assert.True(under.R < 0.25f, $"dark under the object, got {under}");
        Assert.True(Near(beside, EngineColor.White), $"white ground away from it, got {beside}");
        var rim = Seen(new Vector3(0.8f + 0.55f, 0, 0));
        // At 0.55 from the middle the wall must be clearly lighter than under the object, yet not
        // fully white; a shadow with a hard edge would give one or the other.
        Assert.True(rim.R > under.R + 0.2f && rim.R < beside.R, $"the edge is soft: {under.R} < {rim.R} < {beside.R}");

        // Four cells across the quad (two repeats of two texels): red and clear by turns along a row.
        var cells = Enumerable.Range(0, 4).Select(i => Seen(new Vector3(-1.1f - 0.6f + 0.15f + i * 0.3f, -0.45f, 0))).ToArray();
        // The row may begin with either kind of cell. Whichever comes first, the same kind must
        // return two cells later, so the pairs checked are 0 and 2, and 1 and 3.
        var (red, clear) = Near(cells[0], EngineColor.Red) ? (0, 1) : (1, 0);
        Assert.True(Near(cells[red], EngineColor.Red) && Near(cells[red + 2], EngineColor.Red), $"kept texels are red: {string.Join(", ", cells)}");
        Assert.True(Near(cells[clear], background) && Near(cells[clear + 2], background), $"clear texels show what is behind: {string.Join(", ", cells)}");
    }

    [WindowFact]
    public void A_dissolving_material_loses_part_of_its_surface_with_a_glowing_rim_and_nothing_at_the_bottom_of_its_range()
    {
        var background = new EngineColor(0.1f, 0.2f, 0.6f);
        MakeCamera(background);
        // Three red walls side by side: whole (no value), half way, and past the end of the range.
        var colour = new EngineColor(0.8f, 0.1f, 0.1f);
        MakeRenderer("Whole", TestMeshes.Quad(), new Vector3(-1.1f, 0, 0), colour, 1f);
        // A lower value removes more of the surface: 0.5 leaves a part, and the -0.1 on the next
        // wall leaves nothing.
        MakeRenderer("Half", TestMeshes.Quad(), new Vector3(0, 0, 0), colour, 1f).Material!.SetFloat(Material.DissolveProperty, 0.5f);
        MakeRenderer("Gone", TestMeshes.Quad(), new Vector3(1.1f, 0, 0), colour, 1f).Material!.SetFloat(Material.DissolveProperty, -0.1f);

        var picture = Shoot();
        int[] red = new int[3], rim = new int[3];
        var rimColour = new EngineColor(1f, 0.55f, 0.15f);
        // Every pixel is read here, unlike in MeanX, so a rim only one pixel wide is still
        // counted.
        for (int y = 0; y < picture.Height; y++)
            for (int x = 0; x < picture.Width; x++)
            {
                var p = picture.GetPixel(x, y);
                // Sorts pixels by the third of the picture they lie in, one wall to each. With a
                // width of 360, x = 119 gives 357 / 360 = 0 and x = 120 gives 1.
                int third = Math.Clamp(3 * x / picture.Width, 0, 2);
                // The wall's own colour is tested first, and with its red of 0.8 it cannot pass
                // the rim's test for more than 0.9, so a pixel counts as wall, as rim or as
                // neither.
                if (Near(p, colour)) red[third]++;
                else if (p.R > 0.9f && p.G > 0.3f && p.B < 0.4f) rim[third]++;
            }
        Assert.True(red[0] > 1000, $"the whole wall is drawn ({red[0]} pixels)");
        Assert.Equal(0, rim[0]);
        // The whole wall is the yardstick, as all three have the same size: with 1000 red pixels
        // there, the half-dissolved one must show more than 200 and fewer than 800.
        Assert.True(red[1] > red[0] / 5 && red[1] < red[0] * 4 / 5, $"half way leaves part of the wall: {red[1]} of {red[0]}");
        Assert.True(rim[1] > 0, "the edge of what is left glows");
        // Neither wall nor rim may remain, so a surface that is gone must not leave a glowing
        // outline behind.
        Assert.Equal(0, red[2] + rim[2]);
    }

    [WindowFact]
    public void A_double_sided_sphere_is_seen_from_inside_and_a_tablet_preset_opens_a_tablet_screen()
    {
        var camera = MakeCamera(EngineColor.Black);
        camera.Transform.Position = Vector3.Zero;
        // A cube around the camera stands in for the 360-degree sphere: seen only through its inside faces.
        var inside = MakeRenderer("Surround", TestMeshes.Cube(), Vector3.Zero, new EngineColor(0.9f, 0.4f, 0.1f), 20f);
        inside.DoubleSided = true;

        var file = Path.Combine(_t.Root, "tablet.png");
        // Runs the window directly because Shoot has no way to choose a device.
        int code = WindowRunner.Run(_t.World, new WindowOptions
        {
            Device = DevicePreset.Tablet,
            VSync = false,
            ScreenshotFile = file,
            ScreenshotFrame = 3,
            MaxWindowHeight = 640,
        });
        Assert.Equal(WindowRunner.ExitOk, code);
        var picture = Texture.Decode(File.ReadAllBytes(file))!;
        Assert.True(Near(At(picture, 0.5f, 0.5f), new EngineColor(0.9f, 0.4f, 0.1f)), $"inside faces drawn, got {At(picture, 0.5f, 0.5f)}");
        // The screen is read after the run, when it has the size of the tablet preset.
        Assert.True(TabletTest.IsTablet(_t.World.Screen), "the tablet preset's screen passes the tablet test");
    }

    /// <summary>Paints an engine texture behind the 3D content, as the AR camera image is.</summary>
    private sealed class ImageBackground(Vitrine.Desktop.Rendering.FrameRenderer renderer, Texture image) : Vitrine.Desktop.Rendering.IRenderLayer
    {
        /// <summary>
        /// The renderer comes from OnStart, so the picture is drawn by the same renderer that draws
        /// the scene after it.
        /// </summary>
        public void Draw(World world) => renderer.DrawTextureCovering(image, EngineColor.White);
    }

    [WindowFact]
    public void An_orientation_forced_by_the_app_turns_the_window_and_a_background_layer_draws_behind_the_scene()
    {
        var camera = MakeCamera(EngineColor.Black);
        // Clearing only depth keeps the colours the background layer has drawn; clearing to the
        // camera's black would hide them.
        camera.ClearFlags = CameraClear.Depth;
        MakeRenderer("Red", TestMeshes.Cube(), Vector3.Zero, EngineColor.Red);
        // Set before the run, as an app would do it, so the window has to turn from the default
        // phone's portrait shape.
        _t.World.Screen.Orientation = ScreenOrientation.LandscapeLeft;

        var image = new Texture(2, 2);
        image.Fill(new EngineColor(0, 0.8f, 0));
        var file = Path.Combine(_t.Root, "landscape.png");
        // The layer needs the run's renderer, which is first available in OnStart, so it cannot be
        // added before the call.
        int code = WindowRunner.Run(_t.World, new WindowOptions
        {
            VSync = false,
            ScreenshotFile = file,
            ScreenshotFrame = 3,
            MaxWindowHeight = 640,
            OnStart = renderer => renderer.Backgrounds.Add(new ImageBackground(renderer, image)),
        });
        Assert.Equal(WindowRunner.ExitOk, code);
        var picture = Texture.Decode(File.ReadAllBytes(file))!;
        Assert.True(picture.Width > picture.Height, $"landscape window, got {picture.Width}x{picture.Height}");
        Assert.Equal(ScreenOrientation.LandscapeLeft, _t.World.Screen.Orientation);
        Assert.True(_t.World.Screen.Width > _t.World.Screen.Height);
        // The left edge at half height is clear of the cube in the centre, so the layer's green
        // must show there.
        Assert.True(Near(At(picture, 0.05f, 0.5f), new EngineColor(0, 0.8f, 0)), "the background layer fills the screen");
        Assert.True(Near(At(picture, 0.5f, 0.5f), EngineColor.Red), "the scene is drawn over it");
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_ends_the_run_with_an_error()
    {
        MakeCamera(EngineColor.Black);
        // A plain file stands where the screenshot's folder would have to be, so the path below it
        // can be neither created nor written.
        var blocker = Path.Combine(_t.Root, "not-a-folder");
        File.WriteAllText(blocker, "");
        var file = Path.Combine(blocker, "shot.png");
        int code = WindowRunner.Run(_t.World, new WindowOptions { VSync = false, ScreenshotFile = file, ScreenshotFrame = 2 });
        Assert.Equal(WindowRunner.ExitScreenshotFailed, code);
        Assert.True(_t.Log.Contains("Screenshot could not be saved to " + file));
        // The world must let go of its renderer on the failing path too.
        Assert.Null(_t.World.Renderer);
    }

    /// <summary>At frame 2 moves its mesh's vertices to the right and repaints its texture; at frame 3 switches another renderer off.</summary>
    private sealed class Changer : Component
    {
        public Mesh? Mesh;
        public Texture? Texture;
        public MeshRenderer? SwitchOff;
        /// <summary>
        /// Counts this component's own OnFrame calls, starting at 1 for the first.
        /// </summary>
        private int _frames;

        protected override void OnFrame()
        {
            _frames++;
            if (_frames == 2)
            {
                // The object has no rotation and a scale of 1, so moving the vertices by 2.4 takes
                // the cube from x = -1.2 to +1.2 while its transform stays put. Only a new upload
                // of the mesh can show that.
                var v = Mesh!.Vertices.Select(p => p + new Vector3(2.4f, 0, 0)).ToArray();
                Mesh.Set(v, Mesh.Normals, Mesh.UVs, Mesh.Triangles);
                Texture!.Fill(EngineColor.Blue);
            }
            if (_frames == 3) SwitchOff!.Enabled = false;
        }
    }

    private sealed class CountProbe(Vitrine.Desktop.Rendering.FrameRenderer renderer) : Vitrine.Desktop.Rendering.IRenderLayer
    {
        /// <summary>
        /// Starts at -1 so that a layer that was never drawn cannot be taken for a real count. Each
        /// Draw overwrites it, which leaves the value of the last frame drawn.
        /// </summary>
        public int Meshes = -1;
        public void Draw(World world) => Meshes = renderer.LoadedMeshCount;
    }

    [WindowFact]
    public void Changed_meshes_and_textures_are_uploaded_again_and_unused_ones_released()
    {
        MakeCamera(EngineColor.Black);
        var tex = new Texture(2, 2);
        tex.Fill(EngineColor.Red);
        var moving = MakeRenderer("Moving", TestMeshes.Cube(), new Vector3(-1.2f, 0, 0), EngineColor.White);
        moving.Material!.MainTexture = tex;
        var other = MakeRenderer("Other", TestMeshes.Cube(), new Vector3(0, 1.5f, 0), EngineColor.Green, 0.5f);
        // The three fields must be filled before the run, because OnFrame uses them without a null
        // check.
        var changer = _t.Make("Changer").AddComponent<Changer>();
        (changer.Mesh, changer.Texture, changer.SwitchOff) = (moving.Mesh, tex, other);

        CountProbe? probe = null;
        var file = Path.Combine(_t.Root, "changed.png");
        // The changes are over by frame 3; running on to frame 200 gives the renderer time to drop
        // what is no longer used before the count is read.
        int code = WindowRunner.Run(_t.World, new WindowOptions
        {
            VSync = false,
            ScreenshotFile = file,
            ScreenshotFrame = 200,
            MaxWindowHeight = 640,
            OnStart = r => r.Overlays.Add(probe = new CountProbe(r)),
        });
        Assert.Equal(WindowRunner.ExitOk, code);
        var picture = Texture.Decode(File.ReadAllBytes(file))!;
        // Both changes are needed to pass: an old mesh would leave the cube on the left, and an
        // old texture would leave it red.
        float blueX = MeanX(picture, EngineColor.Blue, out int blue);
        Assert.True(blue > 50 && blueX > 0.55f, $"the moved, repainted cube is on the right ({blue} blue pixels at {blueX:0.00})");
        MeanX(picture, EngineColor.Red, out int red);
        Assert.Equal(0, red);
        // Two meshes were drawn at first; with the other renderer switched off, only the moved
        // cube's may still be loaded. The replaced vertices must not leave a second copy either.
        Assert.Equal(1, probe!.Meshes);
    }
}
