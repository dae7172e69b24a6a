/*
 * Appends an entry to its world's journal at each lifecycle call it overrides, so tests can check
 * which calls came, in what order and in which frame. The overrides go through Note, which writes
 * to the list that JournalOf creates on first use.
 */
namespace Vitrine.Engine.Tests;

/// <summary>Records the lifecycle calls it receives, with the frame number, into a shared journal.</summary>
public class Probe : Component
{
    /// <summary>
    /// Keyed weakly by world: worlds don't mix their entries, and a journal doesn't keep its world
    /// alive.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, List<string>> Journals = new();

    /// <summary>The calls seen in one world, as "frame:name:step".</summary>
    public static List<string> JournalOf(World world) => Journals.GetValue(world, _ => new List<string>());

    /// <summary>
    /// Replaces the object's name in the entries when not empty.
    /// </summary>
    public string label = "";

    private void Note(string step) => JournalOf(World).Add($"{World.Time.FrameCount}:{(label.Length > 0 ? label : Name)}:{step}");

    protected internal override void OnCreated() => Note("OnCreated");
    protected internal override void OnEnabled() => Note("OnEnabled");
    protected internal override void OnFirstFrame() => Note("OnFirstFrame");
    protected internal override void OnPhysicsStep() => Note("OnPhysicsStep");
    protected internal override void OnFrame() => Note("OnFrame");
    protected internal override void OnAfterFrame() => Note("OnAfterFrame");
    protected internal override void OnDisabled() => Note("OnDisabled");
    protected internal override void OnDestroyed() => Note("OnDestroyed");
    protected internal override void OnApplicationQuit() => Note("OnApplicationQuit");
}
