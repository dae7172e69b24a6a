/*
 * Paints two posters with fixed coordinates and writes each as a PNG through the GeneratorOutput
 * it is given. Generate calls one painter per poster, and each painter opens its own Picture,
 * fills the background, draws shapes and text, and returns the encoded bytes before the Picture is
 * disposed. Painting order is the layering: a later shape covers an earlier one, so moving a
 * statement can change the image. No random source or shared state is involved.
 */
using SkiaSharp;
using Vitrine.AssetGen.Painting;

namespace Vitrine.AssetGen.Posters;

/// <summary>
/// The two posters of the room, which are the reference images the device tracks: resources/generated/posters/
/// TargetTest1.png (600 x 850, the house exhibition on the north wall) and TargetTest2.png (594 x 840, an A-size
/// sheet about the suitcase, lying on the table). Bold shapes and lettering, as a printed poster has.
/// </summary>
public sealed class PostersGenerator : IAssetGenerator
{
    public string Name => "posters";

    /// <summary>
    /// Each poster is painted and encoded in full before its write begins, so an exception while
    /// painting leaves that poster's file untouched.
    /// </summary>
    public void Generate(GeneratorOutput output)
    {
        output.WriteAllBytes("assets/resources/generated/posters/TargetTest1.png", HousePoster());
        output.WriteAllBytes("assets/resources/generated/posters/TargetTest2.png", SuitcasePoster());
    }

    private static byte[] HousePoster()
    {
        using var p = new Picture(600, 850);
        var c = p.Canvas;
        // Clearing with an opaque colour sets every pixel's alpha to 255, so no part of the sheet
        // stays transparent in the PNG.
        c.Clear(new SKColor(0xF3, 0xEC, 0xDC));
        using (var band = Picture.Fill(0x1F3A5F)) c.DrawRect(0, 0, 600, 170, band);
        Fonts.Text(c, "VITRINE", 300, 95, 78, 0xF3ECDC);
        Fonts.Text(c, "AN EXHIBITION IN AUGMENTED REALITY", 300, 140, 22, 0xE2B552, bold: false);

        // The house: street, two floors, the tower and the roof.
        using (var sky = Picture.Fill(0xBFDCEB)) c.DrawRect(40, 200, 520, 440, sky);
        using (var sun = Picture.Fill(0xF2C14E)) c.DrawCircle(470, 270, 38, sun);
        // The heights interlock: the street runs from 580 to 640, where the sky rectangle ends,
        // the kerb fills 566 to 580, and the wall, tower and door all end at 566. Moving the kerb
        // means moving them too.
        using (var street = Picture.Fill(0x5A5B5E)) c.DrawRect(40, 580, 520, 60, street);
        using (var kerb = Picture.Fill(0xB9B2A5)) c.DrawRect(40, 566, 520, 14, kerb);
        using (var wall = Picture.Fill(0xD9C4A0)) c.DrawRect(130, 400, 280, 166, wall);
        using (var floorLine = Picture.Fill(0xA98F68)) c.DrawRect(130, 480, 280, 6, floorLine);
        using (var tower = Picture.Fill(0xC9AE86)) c.DrawRect(410, 330, 90, 236, tower);
        using (var roof = Picture.Fill(0xB5532E))
        using (var path = new SKPath())
        {
            // The roof's base is at 402, 2 pixels below the wall's top at 400, so no sky shows
            // between them. It overhangs the wall by 20 pixels on each side, and on the right it
            // covers part of the tower, which is already drawn.
            path.MoveTo(110, 402); path.LineTo(270, 300); path.LineTo(430, 402); path.Close();
            c.DrawPath(path, roof);
            using var spire = new SKPath();
            // The same 2-pixel overlap joins the spire to the tower top at 330, with a 10-pixel
            // overhang on each side.
            spire.MoveTo(400, 332); spire.LineTo(455, 262); spire.LineTo(510, 332); spire.Close();
            c.DrawPath(spire, roof);
        }
        using (var glass = Picture.Fill(0x3E6D8E))
        {
            foreach (var x in (float[])[160, 240, 330]) { c.DrawRect(x, 420, 44, 44, glass); c.DrawRect(x, 500, 44, 44, glass); }
            c.DrawRect(436, 360, 38, 50, glass);
            c.DrawRect(436, 440, 38, 50, glass);
        }
        using (var door = Picture.Fill(0x6E4526)) c.DrawRect(255, 506, 40, 60, door);

        // A stroke is centred on its outline, so these 8 pixels lie 4 inside and 4 outside the
        // scene's rectangle. Drawn after the scene, it covers the cut edges of sky and street.
        using (var frame = Picture.Stroke(0x1F3A5F, 8)) c.DrawRect(40, 200, 520, 440, frame);
        Fonts.Text(c, "THE HOUSE", 300, 715, 60, 0x1F3A5F);
        Fonts.Text(c, "Roof, floors, tower and street: step inside", 300, 760, 22, 0x3A3A3A, bold: false);
        using (var dots = Picture.Fill(0xB5532E))
            for (int i = 0; i < 9; i++) c.DrawCircle(100 + i * 50, 810, 9, dots);
        return p.Png();
    }

    private static byte[] SuitcasePoster()
    {
        using var p = new Picture(594, 840);
        var c = p.Canvas;
        c.Clear(new SKColor(0xEF, 0xE4, 0xD0));
        using (var band = Picture.Fill(0x7A2E1F)) c.DrawRect(0, 0, 594, 150, band);
        Fonts.Text(c, "MALETA", 297, 95, 84, 0xEFE4D0);

        // A suitcase standing, with its handle, corners and straps, and travel labels.
        using (var shadow = Picture.Fill(0x000000, 50)) c.DrawOval(297, 655, 170, 22, shadow);
        using (var shell = Picture.Fill(0x8A4F2A)) c.DrawRoundRect(137, 260, 320, 390, 28, 28, shell);
        // The handle's lower edge is at 275, below the shell's top at 260, so it must follow the
        // shell to appear fastened onto it.
        using (var handle = Picture.Stroke(0x2A1A10, 16)) c.DrawRoundRect(242, 205, 110, 70, 20, 20, handle);
        using (var strap = Picture.Fill(0x3B2416))
        {
            // The straps lie 64 pixels either side of the centre line at 297: the left one ends at
            // 233 and the right one starts at 361. The brass buckles below are 24 wide, leaving 1
            // pixel of strap on each side.
            c.DrawRect(207, 260, 26, 390, strap);
            c.DrawRect(361, 260, 26, 390, strap);
        }
        using (var brass = Picture.Fill(0xD9A441))
        {
            // Each corner disc is centred 13 pixels in from two sides of the shell (137 + 13 =
            // 150, 650 - 13 = 637), so its radius of 14 reaches 1 pixel past the edge.
            foreach (var (x, y) in ((float, float)[])[(150, 273), (444, 273), (150, 637), (444, 637)]) c.DrawCircle(x, y, 14, brass);
            c.DrawRect(208, 440, 24, 30, brass);
            c.DrawRect(362, 440, 24, 30, brass);
        }
        using (var label = Picture.Fill(0xF6F1E4))
        using (var ink = Picture.Stroke(0x1F3A5F, 4))
        {
            c.Save();
            // The tilt is about (300, 380) and applies to whatever is drawn until Restore. Without
            // the Save and Restore pair the round label and all later text would be tilted as
            // well.
            c.RotateDegrees(-12, 300, 380);
            c.DrawRoundRect(250, 330, 100, 64, 10, 10, label);
            c.DrawRoundRect(250, 330, 100, 64, 10, 10, ink);
            c.Restore();
            c.DrawCircle(300, 540, 40, label);
            c.DrawCircle(300, 540, 40, ink);
        }
        Fonts.Text(c, "LIS", 300, 394 - 12, 28, 0x1F3A5F);
        Fonts.Text(c, "1934", 300, 550, 24, 0x7A2E1F);
        Fonts.Text(c, "A suitcase that crossed the sea", 297, 740, 26, 0x3A3A3A, bold: false);
        Fonts.Text(c, "46 x 70 x 26 cm", 297, 785, 30, 0x7A2E1F);
        return p.Png();
    }
}
