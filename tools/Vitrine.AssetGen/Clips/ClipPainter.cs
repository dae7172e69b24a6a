using System.Globalization;
using SkiaSharp;

namespace Vitrine.AssetGen.Clips;

/// <summary>
/// Draws frame n of a clip: a stopwatch showing the frame's time ("12.50"), the frame number, a ball that
/// crosses the frame and a hand that turns once a second (so motion shows), a progress bar, and the frame code
/// along the bottom. Only solid shapes without anti-aliasing, so the pixels are the same on every run.
/// </summary>
public sealed class ClipPainter : IDisposable
{
    private readonly ClipFormat _format;
    private readonly SKPaint _background = Solid(0xFF1B2330);
    private readonly SKPaint _stripe = Solid(0xFF222C3B);
    private readonly SKPaint _digitOn = Solid(0xFFF4F1E8);
    private readonly SKPaint _digitOff = Solid(0xFF2E3A4C);
    private readonly SKPaint _accent;
    private readonly SKPaint _white = Solid(0xFFFFFFFF);
    private readonly SKPaint _black = Solid(0xFF000000);
    private readonly SKPaint _band = Solid(0xFF808080);
    private readonly SKPath _hand = new();

    public ClipPainter(ClipFormat format)
    {
        _format = format;
        _accent = Solid(format.Accent);
    }

    public void Draw(SKCanvas canvas, int frame)
    {
        float w = _format.Width, h = _format.Height;
        double seconds = (double)frame / _format.FramesPerSecond;
        canvas.DrawRect(0, 0, w, h, _background);

        // Diagonal-free scrolling stripes: the whole picture changes from frame to frame.
        float stripe = w / 12, offset = (float)(seconds * w / 4 % (2 * stripe));
        for (float x = offset - 2 * stripe; x < w; x += 2 * stripe)
            canvas.DrawRect(x, 0, stripe, h * ClipFrameCode.BandTop, _stripe);

        var clock = seconds.ToString("00.00", CultureInfo.InvariantCulture);
        float digitH = h * 0.26f;
        SevenSegment.Draw(canvas, clock, (w - SevenSegment.Measure(clock, digitH)) / 2, h * 0.08f, digitH, _digitOn, _digitOff);
        var number = frame.ToString("0000", CultureInfo.InvariantCulture);
        float numberH = h * 0.08f;
        SevenSegment.Draw(canvas, number, (w - SevenSegment.Measure(number, numberH)) / 2, h * 0.40f, numberH, _digitOn, _digitOff);

        // A ball going back and forth across the frame every four seconds.
        double phase = seconds / 4 % 1;
        float travel = (float)(phase < 0.5 ? phase * 2 : 2 - phase * 2);
        float ball = h * 0.07f;
        canvas.DrawRect(w * 0.1f + travel * (w * 0.8f - ball), h * 0.58f, ball, ball, _accent);

        // A hand turning once a second about the centre of the lower half.
        float cx = w / 2, cy = h * 0.74f, length = h * 0.1f, half = h * 0.012f;
        double angle = seconds * 2 * Math.PI;
        float dx = (float)Math.Sin(angle), dy = -(float)Math.Cos(angle);
        _hand.Rewind();
        _hand.MoveTo(cx - dy * half, cy + dx * half);
        _hand.LineTo(cx + dx * length - dy * half, cy + dy * length + dx * half);
        _hand.LineTo(cx + dx * length + dy * half, cy + dy * length - dx * half);
        _hand.LineTo(cx + dy * half, cy - dx * half);
        _hand.Close();
        canvas.DrawPath(_hand, _accent);

        // Progress through the clip, just above the code.
        float barY = h * (ClipFrameCode.BandTop - 0.03f);
        canvas.DrawRect(0, barY, w * (frame + 1) / _format.FrameCount, h * 0.02f, _accent);

        canvas.DrawRect(0, h * ClipFrameCode.BandTop, w, h * (1 - ClipFrameCode.BandTop), _band);
        for (int block = 0; block < ClipFrameCode.Blocks; block++)
        {
            float x0 = MathF.Round(w * block / ClipFrameCode.Blocks), x1 = MathF.Round(w * (block + 1) / ClipFrameCode.Blocks);
            canvas.DrawRect(x0, MathF.Round(h * ClipFrameCode.BandTop), x1 - x0, h, ClipFrameCode.IsWhite(frame, block) ? _white : _black);
        }
    }

    public void Dispose()
    {
        foreach (var paint in new[] { _background, _stripe, _digitOn, _digitOff, _accent, _white, _black, _band }) paint.Dispose();
        _hand.Dispose();
    }

    private static SKPaint Solid(uint argb) => new() { Color = new SKColor(argb), IsAntialias = false, Style = SKPaintStyle.Fill };
}
