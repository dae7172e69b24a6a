using Raylib_cs;

namespace Vitrine.Desktop.DesktopInput;

/// <summary>Which keys are held; the window's keyboard, or a fixed set in tests.</summary>
public interface IHeldKeys
{
    bool IsDown(KeyboardKey key);
}
