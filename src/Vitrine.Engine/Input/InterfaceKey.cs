namespace Vitrine.Engine;

/// <summary>
/// The keys that work the interface without a pointer: Tab and Shift+Tab move the focus, Enter and Space press
/// what has it, the arrows move through lists. Replays name them as <see cref="Name"/> gives.
/// </summary>
public enum InterfaceKey
{
    Tab,
    ShiftTab,
    Enter,
    Space,
    Up,
    Down,
    Left,
    Right,
}

public static class InterfaceKeys
{
    private static readonly string[] Names = ["tab", "shift+tab", "enter", "space", "up", "down", "left", "right"];

    /// <summary>The key's name in replay files ("tab", "shift+tab", "enter", "space", "up", "down", "left", "right").</summary>
    public static string Name(InterfaceKey key) => Names[(int)key];

    /// <summary>The names, for messages.</summary>
    public static string AllNames => string.Join(", ", Names);

    public static bool TryParse(string? name, out InterfaceKey key)
    {
        int i = Array.IndexOf(Names, name);
        key = i < 0 ? default : (InterfaceKey)i;
        return i >= 0;
    }
}
