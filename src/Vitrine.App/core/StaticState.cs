namespace Vitrine.App;

/// <summary>
/// The app's process-wide state: the <see cref="Singleton{T}"/> slots and flags, and the static
/// <c>instance</c> slots of the long-lived controllers. In a run they live as long as the process; tests run
/// many worlds one after the other in one process and clear them between worlds.
/// </summary>
internal static class StaticState
{
    private static readonly List<Action> SingletonResets = new();

    /// <summary>Each closed <see cref="Singleton{T}"/> adds its reset when the type is first used.</summary>
    internal static void RegisterSingleton(Action reset)
    {
        lock (SingletonResets) SingletonResets.Add(reset);
    }

    /// <summary>Back to the state of a fresh process. Tests only.</summary>
    internal static void ResetForTests()
    {
        Action[] resets;
        lock (SingletonResets) resets = SingletonResets.ToArray();
        foreach (var reset in resets) reset();
        // Every class with a static instance slot clears it here.
        SceneController.instance = null;
        ARController_GP.instance = null;
        AR_CheckSupported.instance = null;
        ARTrackingModeController.instance = null;
        ARController_IT.instance = null;
        OrientationManager.Instance = null;
        GalleryManager.instance = null;
        GalleryManager_OLD.instance = null;
        GalleryDataManager.ResetForTests();
        DeviceChange.ResetForTests();
    }
}
