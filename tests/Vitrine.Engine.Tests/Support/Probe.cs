namespace Vitrine.Engine.Tests;

/// <summary>Records the lifecycle calls it receives, with the frame number, into a shared journal.</summary>
public class Probe : Component
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, List<string>> Journals = new();

    /// <summary>The calls seen in one world, as "frame:name:step".</summary>
    public static List<string> JournalOf(World world) => Journals.GetValue(world, _ => new List<string>());

    public string label = "";

    private void Note(string step) => JournalOf(World).Add($"{World.Time.FrameCount}:{(label.Length > 0 ? label : Name)}:{step}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
