using Vitrine.Engine;

namespace Vitrine.Desktop.Tests;

/// <summary>Counts runs, touches going down and back presses into the preference store, where a dump shows them.</summary>
public sealed class InputCounter : Component
{
    protected override void OnFirstFrame() => World.Preferences.SetInt("runs", World.Preferences.GetInt("runs") + 1);

    protected override void OnFrame()
    {
        var input = World.Input;
        for (int i = 0; i < input.TouchCount; i++)
            if (input.GetTouch(i).Phase == TouchPhase.Began)
            {
                World.Preferences.SetInt("touches", World.Preferences.GetInt("touches") + 1);
                World.Preferences.SetString("lastTouch", $"{World.Time.FrameCount}:{input.GetTouch(i).Position}");
            }
        if (input.BackKeyDown) World.Preferences.SetInt("backs", World.Preferences.GetInt("backs") + 1);
    }
}
