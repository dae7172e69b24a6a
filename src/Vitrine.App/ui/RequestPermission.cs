using Vitrine.Engine;
using Vitrine.Engine.Routines;

namespace Vitrine.App;

/// <summary>
/// Asks, once at scene start and one after the other, for the runtime permissions the scene needs (camera,
/// microphone, storage), and keeps the screen awake. Each permission is requested only once the one before it
/// is granted; the routine waits for each grant, re-testing it every frame, so a permission refused and later
/// granted (asked again from the scene) lets it go on by itself, and one never granted keeps it waiting for the
/// rest of the scene.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711", Justification = "the component's name in the app's design and its scenes")]
public class RequestPermission : Component
{
    public const string Camera = PermissionNames.Camera;
    public const string Microphone = PermissionNames.RecordAudio;
    public const string ExternalStorageWrite = PermissionNames.WriteExternalStorage;

    /// <summary>Stop the screen from dimming and sleeping.</summary>
    public bool keepScreenOn = true;

    public bool cam = true;
    public bool microphone;
    public bool writeToGallery;

    protected override void OnFirstFrame()
    {
        if (keepScreenOn) World.Screen.SleepTimeout = ScreenState.NeverSleep;
        StartRoutine(AskForPermissions());
    }

    private IEnumerator<object?> AskForPermissions()
    {
        var permissions = World.Permissions;
        if (cam && !permissions.IsGranted(Camera))
        {
            permissions.Request(Camera);
            yield return new WaitUntil(() => permissions.IsGranted(Camera));
        }
        if (microphone && !permissions.IsGranted(Microphone))
        {
            permissions.Request(Microphone);
            yield return new WaitUntil(() => permissions.IsGranted(Microphone));
        }
        if (writeToGallery && !permissions.IsGranted(ExternalStorageWrite))
        {
            permissions.Request(ExternalStorageWrite);
            yield return new WaitUntil(() => permissions.IsGranted(ExternalStorageWrite));
        }
        yield return null;
    }
}
