using Vitrine.Engine;
using Vitrine.Engine.Routines;

namespace Vitrine.App;

/// <summary>
/// The registry of the screen buttons that float over points of a content scene. It lives in the view scene,
/// which stays loaded while content scenes come and go, and holds one <see cref="Interactions3D_Container"/> per
/// content scene: container i serves content scene i + 2. When a content scene has loaded it runs a scene check:
/// every container is hidden, and at the end of the frame (once the new scene's reference points exist) the
/// scene's container hands its buttons out by kind, the points attach themselves on
/// <see cref="OnSceneCheck_End"/>, and the container is shown.
/// The per-area operations address a button by its position in its kind's list: area a of a teleport or info
/// button is position a; a toggle area is position a + 1 when there are two or more toggle buttons (so
/// <see cref="ToggleAreas.Complete"/> is 0), and position 0 whatever the area when there is one.
/// </summary>
public class ButtonOn3DPosition : Component
{
    /// <summary>The current world's registry (kept in its <see cref="AppState"/>; a destroyed one compares equal to none).</summary>
    public static ButtonOn3DPosition? instance => AppState.Current?.ButtonOn3DPosition;

    public event SceneCheckHandler? OnSceneCheck_Begin;

    /// <summary>The scene's buttons are handed out; the reference points attach themselves now.</summary>
    public event SceneCheckHandler? OnSceneCheck_End;

    /// <summary>Container i serves the content scene with build index i + 2.</summary>
    public Interactions3D_Container[] containers = [];

    /// <summary>The master switch: reference points show their buttons only while it is on.</summary>
    public bool canShow = true;

    /// <summary>
    /// Also run a scene check when the scene controller ends an additive load (the ground-plane flow loads its
    /// exhibits that way, not through the content loader), and an empty one when the scene whose container is
    /// shown is unloaded by it. Off by default: the view scene checks on the content loader's event alone.
    /// </summary>
    public bool checkOnAdditiveLoads;

    public Interactions3D_Button_Base[] buttons3D { get; private set; } = [];
    public List<Transform> buttons3D_Transforms { get; private set; } = new();
    public Interactions3D_Button_Base[] buttons3D_Toggles { get; private set; } = [];
    public Interactions3D_Button_Base[] buttons3D_Teleports { get; private set; } = [];
    public Interactions3D_Button_Base[] buttons3D_Infos { get; private set; } = [];
    public bool[] visibilityLock_Toggles { get; private set; } = [];
    public bool[] visibilityLock_Teleports { get; private set; } = [];
    public bool[] visibilityLock_Info { get; private set; } = [];

    private ContentLoaderManager? _loader;
    private SceneController? _scenes;

    // The scene whose container the last check chose; -1 when none.
    private int _checkedScene = -1;

    protected override void OnCreated()
    {
        var app = AppState.Of(World);
        if (app.ButtonOn3DPosition != null)
        {
            Destroy(SceneObject);
            return;
        }
        app.ButtonOn3DPosition = this;
    }

    protected override void OnFirstFrame()
    {
        _loader = ContentLoaderManager.Instance;
        if (_loader != null) _loader.OnContentSceneLoaded += CheckScene;
        if (checkOnAdditiveLoads)
        {
            _scenes = SceneController.instance;
            if (_scenes != null)
            {
                _scenes.OnLoadSceneAdtv_End += CheckScene;
                _scenes.OnUnloadSceneAdtv_End += OnSceneUnloaded;
            }
        }
        CheckScene(-1);
    }

    protected override void OnDestroyed()
    {
        StopAllRoutines();
        if (_loader != null) _loader.OnContentSceneLoaded -= CheckScene;
        if (_scenes != null)
        {
            _scenes.OnLoadSceneAdtv_End -= CheckScene;
            _scenes.OnUnloadSceneAdtv_End -= OnSceneUnloaded;
        }
    }

    /// <summary>The shown container's scene has gone: its buttons would follow nothing, where they were last seen.</summary>
    private void OnSceneUnloaded(int index)
    {
        if (index >= 0 && index == _checkedScene) CheckScene(-1);
    }

    public void FireSceneCheckBegin() => OnSceneCheck_Begin?.Invoke();

    public void FireSceneCheckEnd() => OnSceneCheck_End?.Invoke();

    /// <summary>The scene check for content scene <paramref name="index"/>.</summary>
    private void CheckScene(int index)
    {
        FireSceneCheckBegin();
        foreach (var container in containers)
            if (container != null) container.Hide();
        buttons3D = [];
        buttons3D_Transforms = new List<Transform>();
        buttons3D_Toggles = [];
        buttons3D_Teleports = [];
        buttons3D_Infos = [];
        visibilityLock_Toggles = [];
        visibilityLock_Teleports = [];
        visibilityLock_Info = [];
        int containerIndex = ContainerFor(index);
        _checkedScene = containerIndex >= 0 ? index : -1;
        if (containerIndex >= 0)
        {
            StartRoutine(CheckSceneRoutine(containerIndex));
            return;
        }
        FireSceneCheckEnd();
    }

    /// <summary>
    /// Scenes 2 to 4 have containers 0 to 2 (unless that container names another scene). Any other scene has the
    /// first container that names it (<see cref="Interactions3D_Container.sceneIndex"/>), if one does; otherwise
    /// none (-1).
    /// </summary>
    private int ContainerFor(int index)
    {
        if (index >= 2 && index <= 4)
        {
            int i = index - 2;
            bool serves = i < containers.Length && containers[i] != null && (containers[i].sceneIndex < 0 || containers[i].sceneIndex == index);
            return serves ? i : -1;
        }
        if (index < 0) return -1;
        for (int i = 0; i < containers.Length; i++)
            if (containers[i] != null && containers[i].sceneIndex == index) return i;
        return -1;
    }

    private IEnumerator<object?> CheckSceneRoutine(int containerIndex)
    {
        // The reference points of the scene just loaded are created in this frame: wait until they have subscribed.
        yield return WaitForEndOfFrame.Instance;
        var container = containers[containerIndex];
        if (container == null) yield break;
        buttons3D = container.buttons3D;
        buttons3D_Transforms = container.buttons3D_Transforms;
        buttons3D_Toggles = container.buttons3D_Toggles;
        buttons3D_Teleports = container.buttons3D_Teleports;
        buttons3D_Infos = container.buttons3D_Infos;
        visibilityLock_Toggles = new bool[buttons3D_Toggles.Length];
        visibilityLock_Teleports = new bool[buttons3D_Teleports.Length];
        visibilityLock_Info = new bool[buttons3D_Infos.Length];
        ToggleVisibilityAll(true);
        FireSceneCheckEnd();
        container.Show();
    }

    // ---- Attaching reference points ----

    public void Initialize3DButton(ToggleAreas type, ReferencePoint_Base refPoint) => Attach(buttons3D_Toggles, (int)type, refPoint);

    public void Initialize3DButton(TeleportAreas type, ReferencePoint_Base refPoint) => Attach(buttons3D_Teleports, (int)type, refPoint);

    public void Initialize3DButton(InfoAreas type, ReferencePoint_Base refPoint) => Attach(buttons3D_Infos, (int)type, refPoint);

    private static void Attach(Interactions3D_Button_Base[] list, int area, ReferencePoint_Base refPoint)
    {
        foreach (var button in list)
        {
            if (button == null || button.GetEnumValue() != area) continue;
            button.InitiateRefPoint(refPoint);
            return;
        }
    }

    // ---- Showing, hiding, locking, dimming ----

    /// <summary>Shows or hides the pin parent of every button whose visibility is not locked.</summary>
    public void ToggleVisibilityAll(bool isVisible)
    {
        SetCanShowUnlocked(buttons3D_Toggles, visibilityLock_Toggles, isVisible);
        SetCanShowUnlocked(buttons3D_Teleports, visibilityLock_Teleports, isVisible);
        SetCanShowUnlocked(buttons3D_Infos, visibilityLock_Info, isVisible);
    }

    private static void SetCanShowUnlocked(Interactions3D_Button_Base[] list, bool[] locks, bool isVisible)
    {
        for (int i = 0; i < locks.Length && i < list.Length; i++)
            if (!locks[i] && list[i] != null) list[i].SetCanShow(isVisible);
    }

    public void ToggleVisibility(ToggleAreas type, bool isVisible) =>
        SetActiveUnlocked(buttons3D_Toggles, visibilityLock_Toggles, ToggleIndex(type), isVisible);

    public void ToggleVisibility(TeleportAreas type, bool isVisible) =>
        SetActiveUnlocked(buttons3D_Teleports, visibilityLock_Teleports, (int)type, isVisible);

    public void ToggleVisibility(InfoAreas type, bool isVisible) =>
        SetActiveUnlocked(buttons3D_Infos, visibilityLock_Info, (int)type, isVisible);

    private static void SetActiveUnlocked(Interactions3D_Button_Base[] list, bool[] locks, int position, bool isVisible)
    {
        if (locks.Length == 0 || position < 0 || position >= locks.Length || locks[position]) return;
        if (position >= list.Length || list[position] == null) return;
        var obj = list[position].SceneObject;
        if (obj.ActiveSelf != isVisible) obj.SetActive(isVisible);
    }

    public void ToggleVisibilityLock(ToggleAreas type, bool isLocked) => SetLock(visibilityLock_Toggles, ToggleIndex(type), isLocked);

    public void ToggleVisibilityLock(TeleportAreas type, bool isLocked) => SetLock(visibilityLock_Teleports, (int)type, isLocked);

    public void ToggleVisibilityLock(InfoAreas type, bool isLocked) => SetLock(visibilityLock_Info, (int)type, isLocked);

    private static void SetLock(bool[] locks, int position, bool isLocked)
    {
        if (position >= 0 && position < locks.Length) locks[position] = isLocked;
    }

    public void ToggleVisibilityLockAll(bool isLocked)
    {
        Array.Fill(visibilityLock_Toggles, isLocked);
        Array.Fill(visibilityLock_Teleports, isLocked);
        Array.Fill(visibilityLock_Info, isLocked);
    }

    /// <summary>Dims or restores a toggle button; with a single toggle button a locked one is left alone.</summary>
    public void SetAlpha(ToggleAreas type, bool isFullAlpha)
    {
        if (buttons3D_Toggles.Length >= 2)
        {
            SetAlphaAt(buttons3D_Toggles, (int)type + 1, isFullAlpha);
            return;
        }
        if (visibilityLock_Toggles.Length > 0 && visibilityLock_Toggles[0]) return;
        SetAlphaAt(buttons3D_Toggles, 0, isFullAlpha);
    }

    /// <summary>Dims or restores a teleport button, locked or not.</summary>
    public void SetAlpha(TeleportAreas type, bool isFullAlpha) => SetAlphaAt(buttons3D_Teleports, (int)type, isFullAlpha);

    /// <summary>Dims or restores an info button, locked or not.</summary>
    public void SetAlpha(InfoAreas type, bool isFullAlpha) => SetAlphaAt(buttons3D_Infos, (int)type, isFullAlpha);

    private static void SetAlphaAt(Interactions3D_Button_Base[] list, int position, bool isFullAlpha)
    {
        if (position >= 0 && position < list.Length && list[position] != null) list[position].SetAlpha(isFullAlpha);
    }

    private int ToggleIndex(ToggleAreas type) => buttons3D_Toggles.Length >= 2 ? (int)type + 1 : 0;

    public void ToggleCanShow()
    {
        canShow = !canShow;
        ToggleVisibilityAll(canShow);
    }

    public void SetCanShow(bool value)
    {
        canShow = value;
        ToggleVisibilityAll(value);
    }
}
