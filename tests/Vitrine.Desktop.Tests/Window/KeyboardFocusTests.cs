using Vitrine.Desktop.Window;
using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.Desktop.Tests.Window;

/// <summary>The shipped menu worked from the keyboard in a real window, the keys typed through the X server.</summary>
[Collection(OpensWindows.Name)]
public sealed class KeyboardFocusTests
{
    /// <summary>
    /// Types keys (xdotool's key commands) into the window on given frames, then, once the exhibit list is shown
    /// and has the focus, one more Tab; notes what has the focus after each frame and stops the run after that.
    /// </summary>
    private sealed class Typist : Component
    {
        public readonly Dictionary<int, string[]> Keys = new();
        public readonly List<string> Changes = new();
        public CancellationTokenSource? Stop;
        private int _frames, _lastTab;

        protected override void OnFrame()
        {
            _frames++;
            var focused = FocusNavigator.Of(World!)!.Focused?.SceneObject.Path ?? "none";
            if (Changes.Count == 0 || Changes[^1] != focused) Changes.Add(focused);
            if (Keys.TryGetValue(_frames, out var keys)) Type(keys);
            var list = World!.Objects.FindByPath("Canvas/Exhibits Area")!.GetComponent<CanvasGroup>()!;
            if (_lastTab == 0 && list.Alpha >= 1f && focused.StartsWith("Canvas/Exhibits Area/", StringComparison.Ordinal))
            {
                Type(["key", "Tab"]);
                _lastTab = _frames;
            }
            if (_lastTab > 0 && _frames == _lastTab + 5) Stop?.Cancel();
        }

        private static void Type(string[] keys) => QuickClickTests.Xdotool(["search", "--name", "^Vitrine$", "windowfocus", "--sync", .. keys]);
    }

    [ScreenDriverFact]
    public void Tab_shift_tab_and_enter_typed_into_the_window_move_the_focus_and_open_the_exhibit_list()
    {
        using var app = new ShippedApp();
        var world = app.Start();
        var holder = new SceneObject(world, "Typist");
        world.KeepAcrossScenes(holder);
        var typist = holder.AddComponent<Typist>();
        using var stop = new CancellationTokenSource();
        typist.Stop = stop;
        typist.Keys[40] = ["key", "Tab"];
        typist.Keys[42] = ["key", "Tab"];
        // Shift is held across frames, as a hand holds it: the window's queue of presses carries no modifiers.
        typist.Keys[45] = ["keydown", "Shift_L"];
        typist.Keys[47] = ["key", "Tab"];
        typist.Keys[50] = ["keyup", "Shift_L"];
        typist.Keys[60] = ["key", "Return"];
        Assert.Equal(0, WindowRunner.Run(world, new WindowOptions { VSync = false, MaxFrames = 3000, Stop = stop.Token }));

        // No ring until a key; Start first, the next control in reading order, back to Start; Enter opens the list,
        // whose first control (the house's card) takes the focus once the title has gone with it, and the next Tab moves
        // on to the card's "On the floor".
        Assert.Equal(
            ["none", "Canvas/Title Area/Start", "Canvas/Title Area/Gallery", "Canvas/Title Area/Start", "none",
             "Canvas/Exhibits Area/List/Exhibits/House", "Canvas/Exhibits Area/List/Exhibits/House/On the floor"],
            typist.Changes);
    }

    /// <summary>Types xdotool key commands into the window on given frames.</summary>
    private sealed class Keyer : Component
    {
        public readonly Dictionary<int, string[]> Keys = new();
        private int _frames;

        protected override void OnFrame()
        {
            if (Keys.TryGetValue(++_frames, out var keys)) QuickClickTests.Xdotool(["search", "--name", "^Vitrine$", "windowfocus", "--sync", .. keys]);
        }
    }

    [ScreenDriverTheory]
    [InlineData(1, true)]   // the ring lands on "Allow"
    [InlineData(2, false)]  // and moves on to "Don't allow"
    public void The_permission_dialog_is_answered_from_the_keyboard(int tabs, bool granted)
    {
        using var t = new TestWorld();
        t.World.Permissions.Policy = new PermissionPolicy(PermissionAnswer.Ask);
        t.World.Permissions.Request("android.permission.CAMERA");
        var keyer = t.Make("Keyer").AddComponent<Keyer>();
        for (int i = 0; i < tabs; i++) keyer.Keys[5 + 2 * i] = ["key", "Tab"];
        keyer.Keys[12] = ["key", "Return"];
        Assert.Equal(0, WindowRunner.Run(t.World, new WindowOptions { VSync = false, MaxFrames = 20 }));
        Assert.Null(t.World.Permissions.Asking);
        Assert.Equal(granted, t.World.Permissions.IsGranted("android.permission.CAMERA"));
    }
}
