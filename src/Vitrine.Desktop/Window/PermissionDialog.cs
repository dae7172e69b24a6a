using System.Numerics;
using Raylib_cs;
using Vitrine.App;
using Vitrine.Desktop.DesktopInput;
using Vitrine.Desktop.Rendering;
using Vitrine.Desktop.Rendering.Interface;
using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.Desktop.Window;

/// <summary>
/// The platform's permission dialog, drawn by the window over the app while a permission is being asked
/// (<see cref="Permissions.Asking"/>): the screen dimmed, a card saying in plain words what the app wants to do,
/// and the buttons "Allow" and "Don't allow". While it is up, and until the button pressed on it is released, the
/// mouse belongs to the dialog and the app sees no touches; the back key answers "Don't allow", as a phone's does.
/// The keyboard works it as it works the app: Tab or an arrow moves a ring between the buttons, Enter answers.
/// </summary>
internal sealed class PermissionDialog : IRenderLayer, IDisposable
{
    public const string AllowText = "Allow";
    public const string DenyText = "Don't allow";

    private readonly FontFaces _fonts = new();
    private readonly List<string> _lines = new();
    private string? _wrappedFor;
    private string _wrappedLanguage = "";
    private float _wrappedWidth;
    private Choice _pressed;
    private Choice _focused;
    private bool _holding;
    private long _frame;

    public enum Choice { None, Allow, Deny }

    /// <summary>Where the dialog's parts are, in window pixels from the top-left.</summary>
    public readonly record struct Layout(Rectangle Card, Rectangle Allow, Rectangle Deny, float Unit)
    {
        public Choice Hit(Vector2 point) => Inside(point, Allow) ? Choice.Allow : Inside(point, Deny) ? Choice.Deny : Choice.None;

        private static bool Inside(Vector2 p, Rectangle r) => p.X >= r.X && p.X < r.X + r.Width && p.Y >= r.Y && p.Y < r.Y + r.Height;
    }

    /// <summary>The mouse and keys belong to the dialog this frame: the app must not see them.</summary>
    public bool CapturesInput { get; private set; }

    /// <summary>The question the dialog asks for a permission.</summary>
    public static string Question(string permission) => $"Allow Vitrine to {PermissionNames.PlainWords(permission)}?";

    /// <summary>
    /// The question in the visitor's language: the app's tables' "permission.question" around the permission's
    /// own words ("permission.camera", its platform name's last part in lower case), else the English above.
    /// </summary>
    public static string Question(World world, string permission)
    {
        if (AppState.Find(world) == null) return Question(permission);
        var languages = Languages.Of(world);
        var name = permission.StartsWith(PermissionNames.PlatformPrefix, StringComparison.Ordinal) ? permission[PermissionNames.PlatformPrefix.Length..] : permission;
        var words = languages.Text("permission." + name.ToLowerInvariant()) ?? PermissionNames.PlainWords(permission);
        return languages.Format("permission.question", words) ?? Question(permission);
    }

    /// <summary>A button's text in the visitor's language, else the English one.</summary>
    private static string ButtonText(World world, string key, string english) =>
        AppState.Find(world) != null ? Languages.Of(world).Text(key) ?? english : english;

    public static float CardWidth(int width, int height) => MathF.Min(width * 0.84f, height * 0.62f);

    /// <summary>The card centred on a screen of this size: a phone's width in portrait, narrower on a wide screen.</summary>
    public static Layout Measure(int width, int height, int textLines)
    {
        float cardWidth = CardWidth(width, height);
        float u = cardWidth / 100f;
        float pad = 7f * u, line = 7f * u, button = 12f * u, gap = 2.5f * u, icon = 10f * u;
        float cardHeight = pad + icon + 4f * u + textLines * line + 6f * u + 2f * button + gap + pad;
        var card = new Rectangle((width - cardWidth) / 2f, (height - cardHeight) / 2f, cardWidth, cardHeight);
        float buttonTop = card.Y + cardHeight - pad - 2f * button - gap;
        var allow = new Rectangle(card.X + pad, buttonTop, cardWidth - 2f * pad, button);
        var deny = allow with { Y = buttonTop + button + gap };
        return new Layout(card, allow, deny, u);
    }

    /// <summary>
    /// Before the frame is stepped: reads the mouse and keys, and answers when a button is clicked (also with a
    /// click whose press and release both fell since the last frame, and a back key tapped between frames).
    /// </summary>
    public void HandleInput(World world, KeyPresses keys, ButtonCounts clicks)
    {
        var asking = world.Permissions.Asking;
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (asking == null)
        {
            // A press made on the dialog stays the dialog's until it is let go.
            if (!down) _holding = false;
            _pressed = Choice.None;
            CapturesInput = _holding;
            return;
        }
        CapturesInput = true;
        _holding = down;
        if (keys.WasPressed(KeyboardKey.Escape) || keys.WasPressed(KeyboardKey.Backspace))
        {
            _focused = Choice.None;
            world.Permissions.Answer(false);
            return;
        }
        if (HandleKeys(world, keys)) return;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        var layout = Measure(width, height, Wrap(world, asking, CardWidth(width, height)));
        var mouse = Raylib.GetMousePosition();
        if (clicks.QuickClick && _pressed == Choice.None)
        {
            var at = layout.Hit(mouse);
            if (at != Choice.None) world.Permissions.Answer(at == Choice.Allow);
            return;
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) _pressed = layout.Hit(mouse);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            var on = layout.Hit(mouse);
            if (on != Choice.None && on == _pressed) world.Permissions.Answer(on == Choice.Allow);
            _pressed = Choice.None;
        }
    }

    /// <summary>
    /// The keyboard, as the app's own screens take it: Tab, Shift+Tab or an arrow puts the ring on "Allow" first,
    /// then moves it between the two buttons; Enter or Space answers with the one that has it. True when answered.
    /// </summary>
    private bool HandleKeys(World world, KeyPresses keys)
    {
        var pressed = keys.InterfaceKeys;
        for (int i = 0; i < pressed.Count; i++)
        {
            switch (pressed[i])
            {
                case InterfaceKey.Enter or InterfaceKey.Space when _focused != Choice.None:
                    var answer = _focused == Choice.Allow;
                    _focused = Choice.None;
                    world.Permissions.Answer(answer);
                    return true;
                case InterfaceKey.Enter or InterfaceKey.Space:
                    break;
                default:
                    _focused = _focused == Choice.Allow ? Choice.Deny : Choice.Allow;
                    break;
            }
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) _focused = Choice.None; // a touch hides the ring, as in the app
        return false;
    }

    /// <summary>The button the keyboard's ring is on, if a key has been pressed since the dialog came up.</summary>
    public Choice Focused => _focused;

    public void Draw(World world)
    {
        var asking = world.Permissions.Asking;
        if (asking == null) return;
        _frame++;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        var layout = Measure(width, height, Wrap(world, asking, CardWidth(width, height)));
        float u = layout.Unit;

        Raylib.DrawRectangle(0, 0, width, height, new Raylib_cs.Color(0, 0, 0, 120));
        Raylib.DrawRectangleRounded(layout.Card, 6f * u / MathF.Min(layout.Card.Width, layout.Card.Height) * 2f, 12, new Raylib_cs.Color(242, 240, 246, 255));

        // The permission's icon: a camera-blue disc at the top of the card.
        var iconCentre = new Vector2(layout.Card.X + layout.Card.Width / 2f, layout.Card.Y + 7f * u + 5f * u);
        Raylib.DrawCircleV(iconCentre, 5f * u, new Raylib_cs.Color(56, 102, 196, 255));
        Raylib.DrawCircleV(iconCentre, 2f * u, new Raylib_cs.Color(242, 240, 246, 255));

        var text = _fonts.Get(world, FontStyles.Normal, (int)MathF.Round(5.6f * u), _frame);
        float y = layout.Card.Y + 7f * u + 10f * u + 4f * u;
        foreach (var line in _lines)
        {
            var size = Raylib.MeasureTextEx(text.Font, line, text.PixelSize, 0f);
            Raylib.DrawTextEx(text.Font, line, new Vector2(MathF.Round(layout.Card.X + (layout.Card.Width - size.X) / 2f), MathF.Round(y)),
                text.PixelSize, 0f, new Raylib_cs.Color(28, 27, 31, 255));
            y += 7f * u;
        }

        var label = _fonts.Get(world, FontStyles.Bold, (int)MathF.Round(5f * u), _frame);
        DrawButton(layout.Allow, ButtonText(world, "permission.allow", AllowText), label, u);
        DrawButton(layout.Deny, ButtonText(world, "permission.deny", DenyText), label, u);
        if (_focused != Choice.None) DrawRing(_focused == Choice.Allow ? layout.Allow : layout.Deny, u);
    }

    /// <summary>The keyboard's focus ring, in the colour the app's screens use.</summary>
    private static void DrawRing(Rectangle r, float u)
    {
        float w = MathF.Max(3f, MathF.Round(u));
        var c = FocusNavigator.RingColor;
        var ring = new Rectangle(r.X - w, r.Y - w, r.Width + 2f * w, r.Height + 2f * w);
        Raylib.DrawRectangleRoundedLinesEx(ring, 1f, 12, w, new Raylib_cs.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255));
    }

    private static void DrawButton(Rectangle r, string text, LoadedFont font, float u)
    {
        Raylib.DrawRectangleRounded(r, 1f, 12, new Raylib_cs.Color(216, 226, 255, 255));
        var size = Raylib.MeasureTextEx(font.Font, text, font.PixelSize, 0f);
        Raylib.DrawTextEx(font.Font, text, new Vector2(MathF.Round(r.X + (r.Width - size.X) / 2f), MathF.Round(r.Y + (r.Height - size.Y) / 2f)),
            font.PixelSize, 0f, new Raylib_cs.Color(0, 26, 65, 255));
    }

    /// <summary>Breaks the question into lines that fit the card, again only when the question or the card changes.</summary>
    private int Wrap(World world, string permission, float cardWidth)
    {
        var language = AppState.Find(world) != null ? Languages.Of(world).Current : "";
        if (_wrappedFor == permission && _wrappedWidth == cardWidth && _wrappedLanguage == language) return _lines.Count;
        _wrappedFor = permission;
        _wrappedLanguage = language;
        _wrappedWidth = cardWidth;
        _lines.Clear();
        float u = cardWidth / 100f;
        var font = _fonts.Get(world, FontStyles.Normal, (int)MathF.Round(5.6f * u), _frame);
        float max = cardWidth - 14f * u;
        string current = "";
        foreach (var word in Question(world, permission).Split(' '))
        {
            var tried = current.Length == 0 ? word : current + " " + word;
            if (current.Length > 0 && Raylib.MeasureTextEx(font.Font, tried, font.PixelSize, 0f).X > max)
            {
                _lines.Add(current);
                current = word;
            }
            else current = tried;
        }
        if (current.Length > 0) _lines.Add(current);
        return _lines.Count;
    }

    public void Dispose() => _fonts.Dispose();
}
