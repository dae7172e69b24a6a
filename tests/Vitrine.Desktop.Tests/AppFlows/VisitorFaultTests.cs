/*
 * Runs the shipped app in a window with scripted touches and judges the result by counting
 * sheet-coloured pixels in the saved picture. The test makes three runs: the first stops after the
 * bag is placed at a new spot, where the sheet must be absent; the other two share a longer replay
 * and stop at different frames, once with the sheet open and once after Close. Preferences are
 * cleared between runs, since they all use the same app object.
 */
using Vitrine.Desktop.Tests.Window;
using Vitrine.Engine;

namespace Vitrine.Desktop.Tests;

/// <summary>
/// What a visitor met in the window, each run the way the visitor ran it (the shipped app, a replay of their
/// touches) and looked at on the saved frame.
/// </summary>
[Collection("window")]
public sealed class VisitorFaultTests
{
    // The ground-plane scene's "Other exhibits" sheet, opaque.
    private static readonly Color Sheet = new(0x15 / 255f, 0x1A / 255f, 0x22 / 255f);

    /// <summary>
    /// Samples every second row and column from the middle row down, so a match stands for a 2 by 2
    /// block, hence the factor 4. The callers compare with the whole picture's area, so even a
    /// sheet filling the lower half reaches only about one half.
    /// </summary>
    private static int SheetPixelsInLowerHalf(Texture picture)
    {
        int count = 0;
        for (int row = picture.Height / 2; row < picture.Height; row += 2)
            for (int x = 0; x < picture.Width; x += 2)
                if (Pictures.Near(picture.GetPixel(x, row), Sheet, 0.02f)) count++;
        return count * 4;
    }

    [WindowFact]
    public void After_New_spot_and_a_touch_the_other_exhibits_sheet_stays_away_and_its_Close_closes_it()
    {
        using var app = new ShippedApp();
        string Replay(params string[] events) => app.WriteReplay("{ \"events\": [ " + string.Join(", ", events) + " ] }");
        string[] placedThenNewSpot =
        [
            """{ "frame": 120, "type": "tap", "viewport": [0.5, 0.5] }""",
            """{ "frame": 140, "type": "tapObject", "path": "Canvas/Safe Area/Quit Panel/Selection/Open" }""",
            """{ "frame": 170, "type": "tapObject", "path": "Canvas/Safe Area/Quit Panel/Selection/List/Rows/Necessaire/Elsewhere" }""",
            """{ "frame": 280, "type": "tap", "viewport": [0.5, 0.5] }""",
        ];
        var replay = Replay(placedThenNewSpot);
        var (code, error, picture) = app.RunWindow(310, "--scene", "1", "--permissions", "grant", "--replay", replay, "--verbose");
        Assert.True(code == 0, $"exit {code}: {error} {string.Join("\n", app.LogText.Split('\n').Where(l => l.Contains("[error]")))}");
        Assert.Contains("OnIndicatorTouch 11", app.LogText); // the bag was placed at the new spot
        int area = picture!.Width * picture.Height;
        Assert.True(SheetPixelsInLowerHalf(picture) < area / 50, $"the sheet came back by itself ({SheetPixelsInLowerHalf(picture)} of {area} pixels)");

        replay = Replay([.. placedThenNewSpot,
            """{ "frame": 310, "type": "tapObject", "path": "Canvas/Safe Area/Quit Panel/Selection/Open" }""",
            """{ "frame": 340, "type": "tapObject", "path": "Canvas/Safe Area/Quit Panel/Selection/List/Close" }"""]);
        app.ClearPreferences();
        (code, error, picture) = app.RunWindow(330, "--scene", "1", "--permissions", "grant", "--replay", replay);
        Assert.True(code == 0, $"exit {code}: {error} {string.Join("\n", app.LogText.Split('\n').Where(l => l.Contains("[error]")))}");
        // Frame 330 falls between the tap on Open at 310 and the one on Close at 340. Finding the
        // sheet here also shows that the colour count can see it, which gives the low counts their
        // meaning.
        Assert.True(SheetPixelsInLowerHalf(picture!) > area / 10, "the sheet opened again");
        app.ClearPreferences();
        (code, error, picture) = app.RunWindow(380, "--scene", "1", "--permissions", "grant", "--replay", replay);
        Assert.True(code == 0, $"exit {code}: {error} {string.Join("\n", app.LogText.Split('\n').Where(l => l.Contains("[error]")))}");
        Assert.True(SheetPixelsInLowerHalf(picture!) < area / 50, "Close closed the sheet");
    }
}
