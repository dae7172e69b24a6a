namespace Vitrine.Engine;

/// <summary>
/// The device screen: size in pixels, dots per inch, safe area (pixels, origin bottom-left), orientation and
/// sleep timeout. Starts as a phone held upright: 1080 x 1920 at 420 dpi, portrait.
/// <para>
/// Setting <see cref="Orientation"/> is a request, as on a phone: a forced portrait or landscape turns the
/// screen at once (width and height swap when the shape changes, the safe area turns with the device), and
/// <see cref="AutoRotation"/> makes the screen follow the way the device is held (<see cref="RotateDevice"/>).
/// Reading it gives the orientation shown now, never the automatic-rotation request. Hosts follow
/// <see cref="OrientationRequested"/> and <see cref="Resized"/> to turn and size their window, and report the
/// window's real size with <see cref="SetSize"/>. Main thread only.
/// </para>
/// </summary>
public sealed class ScreenState
{
    /// <summary><see cref="SleepTimeout"/>: the screen never dims.</summary>
    public const int NeverSleep = -1;

    /// <summary><see cref="SleepTimeout"/>: the device's own setting decides.</summary>
    public const int SystemSetting = -2;

    private const ScreenOrientation AutoRotation = ScreenOrientation.AutoRotation;

    private ScreenOrientation _orientation = ScreenOrientation.Portrait;
    private int _sleepTimeout = SystemSetting;

    public ScreenState()
    {
        SafeArea = new Rect(0, 0, Width, Height);
    }

    public int Width { get; private set; } = 1080;
    public int Height { get; private set; } = 1920;
    public float Dpi { get; private set; } = 420f;

    /// <summary>The part of the screen not covered by notches and rounded corners, in pixels from the bottom-left.</summary>
    public Rect SafeArea { get; private set; }

    /// <summary>
    /// Get: the orientation the screen shows now (portrait, upside down, landscape left or right; undetermined
    /// only while the platform reports it so). Set: forces one of those four, or asks for automatic rotation.
    /// Setting undetermined is not a request and is ignored.
    /// </summary>
    public ScreenOrientation Orientation
    {
        get => _orientation;
        set => Request(value);
    }

    /// <summary>The orientation last asked for, automatic rotation included.</summary>
    public ScreenOrientation RequestedOrientation { get; private set; } = ScreenOrientation.Portrait;

    /// <summary>The way the device is held; the screen shows it while automatic rotation is asked for.</summary>
    public ScreenOrientation DeviceOrientation { get; private set; } = ScreenOrientation.Portrait;

    /// <summary>Seconds of inactivity before the screen dims, or <see cref="NeverSleep"/> or <see cref="SystemSetting"/>.</summary>
    public int SleepTimeout
    {
        get => _sleepTimeout;
        set
        {
            if (value < SystemSetting) throw new ArgumentOutOfRangeException(nameof(value), "a sleep timeout is seconds, NeverSleep or SystemSetting");
            _sleepTimeout = value;
        }
    }

    /// <summary>Width, height, dots per inch or safe area changed (by a rotation or the host).</summary>
    public event Action? Resized;

    /// <summary>The orientation shown changed.</summary>
    public event Action? OrientationChanged;

    /// <summary>The app asked for a different orientation; the host turns its window to follow.</summary>
    public event Action<ScreenOrientation>? OrientationRequested;

    /// <summary>
    /// The host reports the screen's size, density and safe area (the whole screen when not given; clipped to
    /// the screen). The orientation shown follows the new shape if it no longer fits it.
    /// </summary>
    public void SetSize(int width, int height, float dpi, Rect? safeArea = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a screen has a positive size");
        if (!(dpi > 0f) || !float.IsFinite(dpi)) throw new ArgumentOutOfRangeException(nameof(dpi), "dots per inch must be positive");
        var area = Clip(safeArea ?? new Rect(0, 0, width, height), width, height);
        var orientation = _orientation;
        if (orientation != ScreenOrientation.Unknown && !Fits(orientation, width, height))
            orientation = OrientationFor(width, height);
        Apply(width, height, dpi, area, orientation);
    }

    /// <summary>
    /// The device is turned to be held in a physical orientation (portrait, upside down, landscape left or
    /// right). The screen follows while automatic rotation is asked for.
    /// </summary>
    public void RotateDevice(ScreenOrientation held)
    {
        if (!IsFixed(held)) throw new ArgumentOutOfRangeException(nameof(held), "the device is held in one of the four orientations");
        DeviceOrientation = held;
        if (RequestedOrientation == AutoRotation && _orientation != held) Turn(held);
    }

    /// <summary>
    /// The platform reports the orientation shown without a change of size; undetermined is allowed, as
    /// platforms report it during a rotation. It stays undetermined until a request or a report says otherwise.
    /// </summary>
    public void ReportOrientation(ScreenOrientation shown)
    {
        if (shown != ScreenOrientation.Unknown && !IsFixed(shown))
            throw new ArgumentOutOfRangeException(nameof(shown), "a screen shows one of the four orientations, or undetermined");
        if (shown == _orientation) return;
        _orientation = shown;
        OrientationChanged?.Invoke();
    }

    private void Request(ScreenOrientation value)
    {
        if (!IsFixed(value) && value != AutoRotation) return;
        if (RequestedOrientation != value)
        {
            RequestedOrientation = value;
            OrientationRequested?.Invoke(value);
        }
        var target = value == AutoRotation ? DeviceOrientation : value;
        if (target != _orientation) Turn(target);
    }

    /// <summary>Shows the screen in a new orientation: the shape swaps if needed and the safe area turns with the device.</summary>
    private void Turn(ScreenOrientation target)
    {
        var from = _orientation == ScreenOrientation.Unknown ? OrientationFor(Width, Height) : _orientation;
        int turns = ((QuarterTurns(target) - QuarterTurns(from)) % 4 + 4) % 4;
        bool swap = !Fits(target, Width, Height);
        int w = swap ? Height : Width;
        int h = swap ? Width : Height;

        // Insets from the edges in counter-clockwise order: top, left, bottom, right. Turning the device a
        // quarter counter-clockwise (portrait to landscape left) moves what was at the top to the left.
        Span<float> insets = [Height - SafeArea.YMax, SafeArea.X, SafeArea.Y, Width - SafeArea.XMax];
        Span<float> turned = stackalloc float[4];
        for (int i = 0; i < 4; i++) turned[(i + turns) % 4] = insets[i];
        var area = Clip(new Rect(turned[1], turned[2], w - turned[1] - turned[3], h - turned[2] - turned[0]), w, h);
        Apply(w, h, Dpi, area, target);
    }

    private void Apply(int width, int height, float dpi, Rect safeArea, ScreenOrientation orientation)
    {
        bool resized = width != Width || height != Height || dpi != Dpi || safeArea != SafeArea;
        bool turned = orientation != _orientation;
        Width = width;
        Height = height;
        Dpi = dpi;
        SafeArea = safeArea;
        _orientation = orientation;
        // Listeners see the whole new state, whichever event they follow.
        if (resized) Resized?.Invoke();
        if (turned) OrientationChanged?.Invoke();
    }

    /// <summary>What a screen of this shape shows when nothing says otherwise: a request or the device's way, if they fit.</summary>
    private ScreenOrientation OrientationFor(int width, int height)
    {
        if (IsFixed(RequestedOrientation) && Fits(RequestedOrientation, width, height)) return RequestedOrientation;
        if (Fits(DeviceOrientation, width, height)) return DeviceOrientation;
        return width < height ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;
    }

    private static bool IsFixed(ScreenOrientation o) => o is >= ScreenOrientation.Portrait and <= ScreenOrientation.LandscapeRight;

    private static bool IsPortrait(ScreenOrientation o) => o is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;

    private static bool Fits(ScreenOrientation o, int width, int height) => width == height || IsPortrait(o) == (width < height);

    /// <summary>Quarter turns counter-clockwise from portrait.</summary>
    private static int QuarterTurns(ScreenOrientation o) => o switch
    {
        ScreenOrientation.LandscapeLeft => 1,
        ScreenOrientation.PortraitUpsideDown => 2,
        ScreenOrientation.LandscapeRight => 3,
        _ => 0,
    };

    private static Rect Clip(Rect r, int width, int height)
    {
        float x0 = Math.Clamp(r.XMin, 0, width), x1 = Math.Clamp(r.XMax, 0, width);
        float y0 = Math.Clamp(r.YMin, 0, height), y1 = Math.Clamp(r.YMax, 0, height);
        if (x1 <= x0 || y1 <= y0) return new Rect(0, 0, width, height);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
