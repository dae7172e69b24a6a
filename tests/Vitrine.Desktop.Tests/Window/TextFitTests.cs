using Vitrine.App;
using Vitrine.Desktop.Platform;
using Vitrine.Desktop.Rendering.Interface;
using Vitrine.Desktop.Window;
using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.Desktop.Tests.Window;

/// <summary>
/// Every text of the shipped menu (title, exhibit cards, about panel, support panel) laid out as the window's
/// renderer lays it out, with its fonts, against its own rectangle: in every language, upright and turned.
/// </summary>
[Collection("window")]
public sealed class TextFitTests
{
    /// <summary>Measures every label on given frames, switching language and turning the device in between.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "the fonts are let go in the run's last measured frame, while the window's GL context is current")]
    private sealed class Measurer : Component
    {
        public readonly List<string> Overflows = new();
        public readonly List<string> Measured = new();
        public CancellationTokenSource? Stop;
        // Made and let go inside the window's run: the fonts' atlases live in its GL context.
        private readonly FontFaces _fonts = new();
        private readonly TextLayout _layout = new();
        private readonly List<Label> _labels = new();
        private int _frames;

        protected override void OnFrame()
        {
            _frames++;
            var languages = Languages.Of(World);
            switch (_frames)
            {
                // The exhibit cards shown, so their labels are laid out too.
                case 5: World.Objects.FindByPath("Canvas/Exhibits Area")!.GetComponent<CanvasGroupFader>()!.DoFadeIn(true); break;
                case 20: Measure("upright"); break;
                case 21: languages.Choose("pt"); break;
                case 23: Measure("upright"); World.Screen.RotateDevice(ScreenOrientation.LandscapeLeft); break;
                case 40: Measure("turned"); languages.Choose("en"); break;
                case 42:
                    Measure("turned");
                    _fonts.Dispose();
                    Stop?.Cancel();
                    break;
            }
        }

        private void Measure(string how)
        {
            var language = Languages.Of(World).Current;
            Measured.Add($"{how} {language}");
            _labels.Clear();
            World.FindAll(includeInactive: false, _labels);
            foreach (var label in _labels)
            {
                var rect = label.ScreenRect;
                if (rect == null || label.Text.Length == 0) continue;
                float lineHeight = label.FontSize * FontFaces.LineHeightPerEm;
                var font = _fonts.Get(World, label.FontStyle, (int)MathF.Round(lineHeight), _frames);
                float scale = lineHeight / font.PixelSize;
                var box = rect.Rect;
                var where = $"{how}, {language}: '{label.SceneObject.Path}' (\"{label.Text}\", {box.Width:0}x{box.Height:0})";
                // A word wider than the box is cut between letters: an overflow too.
                foreach (var word in label.Text.Split(' ', '\n'))
                {
                    _layout.Run(word, font, scale, false, 0f);
                    if (_layout.Width > box.Width + 1f) Overflows.Add($"{where}: the word \"{word}\" is {_layout.Width:0} wide");
                }
                _layout.Run(label.Text, font, scale, label.WordWrap, box.Width);
                if (_layout.Count * lineHeight > box.Height + 1f) Overflows.Add($"{where}: {_layout.Count} lines are {_layout.Count * lineHeight:0} high");
                if (!label.WordWrap && _layout.Width > box.Width + 1f) Overflows.Add($"{where}: {_layout.Width:0} wide");
            }
        }
    }

    [ScreenDriverTheory]
    [InlineData("phone")]
    [InlineData("phone-notch")]
    [InlineData("tablet")]
    public void No_text_of_the_menu_overflows_its_box_in_any_language_upright_or_turned(string device)
    {
        using var app = new ShippedApp();
        var world = app.StartWith(o => o with { Device = DevicePreset.Parse(device) });
        var holder = new SceneObject(world, "Measurer");
        world.KeepAcrossScenes(holder);
        var measurer = holder.AddComponent<Measurer>();
        using var stop = new CancellationTokenSource();
        measurer.Stop = stop;
        Assert.Equal(0, WindowRunner.Run(world, new WindowOptions { VSync = false, MaxFrames = 600, Stop = stop.Token }));

        Assert.Equal(["upright en", "upright pt", "turned pt", "turned en"], measurer.Measured);
        Assert.True(measurer.Overflows.Count == 0, string.Join("\n", measurer.Overflows));
    }
}
