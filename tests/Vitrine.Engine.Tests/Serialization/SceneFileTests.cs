/*
 * Loads scene and template JSON into a test world and checks either the objects that result or the
 * one error line a broken file leaves. Each test first registers this assembly's component types,
 * because the JSON names components such as Settings by type name. Scene tests then write the
 * assets and a build list, start loading scene 0 and step the world so that the load can finish.
 * Template tests call LoadTemplate directly and inspect the result or copies of it. Settings is
 * the component most of the JSON fills in.
 */
using System.Numerics;

namespace Vitrine.Engine.Tests;

public class SceneFileTests
{
    public enum Mood { Calm, Busy }

    /// <summary>
    /// A plain class, not a component, used as a list element: it shows that the reader fills
    /// nested objects and resolves references inside them too.
    /// </summary>
    [Serializable]
    public sealed class Link
    {
        public SceneObject? target;
        public string label = "";
    }

    /// <summary>
    /// Holds one field for each kind of value the reader can set. The field names are the JSON
    /// keys, so renaming a field here also means changing the JSON strings and the expected error
    /// texts below.
    /// </summary>
    public sealed class Settings : Component
    {
        public int count;
        public float speed = 1f;
        public string title = "";
        public bool flag;
        public Mood mood;
        public Vector3 offset;
        public Color tint = Color.White;
        public List<int> numbers = new();
        /// <summary>
        /// The same "ref" form fills three kinds of field: this one gets the object at the path,
        /// otherTransform gets that object's Transform, and probe gets the component of the field's
        /// type found on it.
        /// </summary>
        public SceneObject? other;
        public Transform? otherTransform;
        public Probe? probe;
        /// <summary>
        /// Filled from a "template" key holding an asset path, unlike the fields above, which take
        /// a "ref" to an object path.
        /// </summary>
        public SceneObject? template;
        public List<Link> links = new();
        // Written only by the scene reader, which skips readonly fields.
        [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0044", Justification = "set by the scene reader")]
        [Setting] private int secret = 0;
        /// <summary>
        /// Lets the test read the private field, which the JSON sets under the field's own name,
        /// "secret".
        /// </summary>
        public int Secret => secret;
        /// <summary>
        /// Written in JSON as a list of layer names and kept as one bit per layer index.
        /// </summary>
        public LayerMask mask;
    }

    /// <summary>
    /// Holder comes before Target in the list yet refers to it and to its child, so references can
    /// only be resolved once the objects of the file exist. The comment line and the trailing
    /// commas are part of what is tested and must survive any tidying.
    /// </summary>
    private const string Good = """
    {
      // comments and trailing commas are fine in hand-written files
      "objects": [
        { "name": "Holder", "position": [1, 2, 3], "rotation": [0, 90, 0], "layer": "UI",
          "components": [ { "type": "Settings", "count": 3, "speed": 2.5, "title": "Hi", "flag": true,
                            "mood": "Busy", "offset": [1, 0, -1], "tint": "#FF000080", "numbers": [1, 2],
                            "other": { "ref": "Target" }, "otherTransform": { "ref": "Target/Child" },
                            "probe": { "ref": "Target" }, "template": { "template": "prefabs/Thing" },
                            "links": [ { "target": { "ref": "Target/Child" }, "label": "x" } ],
                            "secret": 7, "mask": ["Default", "UI"], "enabled": false, } ] },
        { "name": "Target", "active": false, "components": [ { "type": "Probe" } ],
          "children": [ { "name": "Child" } ] },
        { "template": "prefabs/Thing", "name": "Copy",
          "overrides": [ { "path": "Inner", "type": "Settings", "title": "overridden" } ] },
      ]
    }
    """;

    /// <summary>
    /// The reference begins with "./", so it is looked up from Thing itself and not from the top of
    /// a scene. That is what lets a copy with another name still find its own Inner.
    /// </summary>
    private const string Thing = """
    { "object": { "name": "Thing", "components": [ { "type": "Settings", "other": { "ref": "./Inner" } } ],
                  "children": [ { "name": "Inner", "components": [ { "type": "Settings", "title": "inner" } ] } ] } }
    """;

    [Fact]
    public void A_scene_file_sets_every_kind_of_setting()
    {
        using var t = new TestWorld();
        t.World.Types.Register(typeof(SceneFileTests).Assembly); // the test components the scene files name
        t.WriteAsset("prefabs/Thing.json", Thing);
        t.WriteBuildList(("scenes/Good.json", Good));
        t.World.Scenes.LoadSceneAsync(0);
        t.Step();
        // Comes before the lookups so that a failed load shows its logged error text instead of a
        // null reference further down.
        Assert.Empty(t.Log.Messages(Logging.LogLevel.Error));
        var holder = t.World.Objects.FindByPath("Holder")!;
        var s = holder.GetComponent<Settings>()!;
        Assert.Equal((3, 2.5f, "Hi", true, Mood.Busy), (s.count, s.speed, s.title, s.flag, s.mood));
        Assert.Equal(new Vector3(1, 0, -1), s.offset);
        // The last two hex digits are the alpha: 0x80 is 128, and 128 / 255 is about 0.502, hence
        // the comparison to two decimals.
        Assert.Equal(0.5f, s.tint.A, 2);
        Assert.Equal(new[] { 1, 2 }, s.numbers);
        Assert.Equal("Target", s.other!.Name);
        Assert.Equal("Child", s.otherTransform!.Name);
        // Compares instances, so a different Probe would not pass.
        Assert.Same(s.other.GetComponent<Probe>(), s.probe);
        Assert.Equal("Thing", s.template!.Name);
        Assert.Equal("Child", s.links.Single().target!.Name);
        Assert.Equal(7, s.Secret);
        // Default is layer 0 and UI is layer 5, so the two names give 1 + 32 = 33.
        Assert.Equal((1 << 0) | (1 << 5), s.mask.Value);
        Assert.False(s.Enabled);
        Assert.Equal(5, holder.Layer);
        Assert.Equal(new Vector3(1, 2, 3), holder.Transform.Position);
        Assert.Equal(90f, holder.Transform.EulerAngles.Y, 3);
        // FindByPath reaches inactive objects as well, otherwise this lookup would give null.
        Assert.False(t.World.Objects.FindByPath("Target")!.ActiveSelf);

        // The template copy's own references point into the copy, and its override applied.
        var copy = t.World.Objects.FindByPath("Copy")!;
        var inner = copy.Transform.Find("Inner")!.SceneObject;
        Assert.Same(inner, copy.GetComponent<Settings>()!.other);
        Assert.Equal("overridden", inner.GetComponent<Settings>()!.title);
    }

    [Fact]
    public void Copying_a_template_twice_makes_independent_copies_with_internal_references_remapped()
    {
        using var t = new TestWorld();
        t.World.Types.Register(typeof(SceneFileTests).Assembly); // the test components the scene files name
        t.WriteAsset("prefabs/Thing.json", Thing);
        var proto = t.World.SceneFiles.LoadTemplate("prefabs/Thing");
        // Both copies come from one loaded template, so state shared through it would show up in
        // the checks below.
        var a = t.World.Copy(proto);
        var b = t.World.Copy(proto);
        Assert.NotSame(a, b);
        // A copy that only duplicated field values would still point at the template's Inner, and
        // this identity check would fail.
        Assert.Same(a.Transform.Find("Inner")!.SceneObject, a.GetComponent<Settings>()!.other);
        Assert.Same(b.Transform.Find("Inner")!.SceneObject, b.GetComponent<Settings>()!.other);
        // Writes to one copy and reads the other: if the two shared a component, b would read
        // "changed" instead of the "inner" set in the JSON.
        a.Transform.Find("Inner")!.SceneObject.GetComponent<Settings>()!.title = "changed";
        Assert.Equal("inner", b.Transform.Find("Inner")!.SceneObject.GetComponent<Settings>()!.title);
    }

    /// <summary>
    /// The loose syntax sits inside "object", in an array, a component and the object itself, so a
    /// reader that tolerated it only at the outer level would fail here.
    /// </summary>
    [Fact]
    public void A_template_with_comments_and_trailing_commas_inside_its_object_loads_as_a_scene_would()
    {
        using var t = new TestWorld();
        t.World.Types.Register(typeof(SceneFileTests).Assembly);
        t.WriteAsset("prefabs/Loose.json", """
            { "object": {
                "name": "Loose", // a comment inside the object
                "position": [1, 2, 3, ],
                "components": [ { "type": "Settings", "count": 4, }, ],
            } }
            """);

        var proto = t.World.SceneFiles.LoadTemplate("prefabs/Loose");

        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), proto.Transform.LocalPosition);
        Assert.Equal(4, proto.GetComponent<Settings>()!.count);
    }

    /// <summary>
    /// Each case breaks one thing, and the error names the object by its path: a bad component on B
    /// inside A is reported at 'A/B'. A child whose own name is not a string has no usable path, so
    /// that case is reported at its parent 'A'. The misspelt "cuont" is deliberate.
    /// </summary>
    [Theory]
    // file content, the exact problem the one error line names
    [InlineData("""{ "objects": [ { "name": "A", "children": [ { "name": "B", "components": [ { "type": "NoSuchThing" } ] } ] } ] }""",
        "Scene file 'scenes/Bad.json', object 'A/B': unknown component 'NoSuchThing'")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Settings", "cuont": 3 } ] } ] }""",
        "Scene file 'scenes/Bad.json', object 'A': unknown field 'cuont' on Settings")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Settings", "other": { "ref": "Nowhere/X" } } ] } ] }""",
        "Scene file 'scenes/Bad.json', object 'A': Settings.other: broken reference: no object at 'Nowhere/X'")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Settings", "count": "three" } ] } ] }""",
        "Scene file 'scenes/Bad.json', object 'A': Settings.count: expected a number, found a string")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Settings", "probe": { "ref": "A" } } ] } ] }""",
        "Scene file 'scenes/Bad.json', object 'A': Settings.probe: broken reference: 'A' has no Probe")]
    [InlineData("""{ "objects": [ { "name": "A" """,
        "Scene file 'scenes/Bad.json': is not valid JSON")]
    [InlineData("""{ "objects": [ { "name": "A", "children": [ { "name": 7 } ] } ] }""",
        "Scene file 'scenes/Bad.json', object 'A': \"name\" must be a string, not a number")]
    [InlineData("""{ "objects": [ { "name": "A", "template": 7 } ] }""",
        "Scene file 'scenes/Bad.json', object 'A': \"template\" must be a string, not a number")]
    [InlineData("""{ "objects": [ { "name": "A", "tag": [] } ] }""",
        "Scene file 'scenes/Bad.json', object 'A': \"tag\" must be a string, not a list")]
    [InlineData("""{ "objects": [ { "name": "A", "overrides": [ { "path": 7, "type": "Settings" } ] } ] }""",
        "Scene file 'scenes/Bad.json', object 'A': \"path\" must be a string, not a number")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Settings", "template": { "template": 7 } } ] } ] }""",
        "Scene file 'scenes/Bad.json', object 'A': Settings.template: expected a string, found a number")]
    public void A_broken_scene_file_fails_with_one_clear_error_line_and_the_program_goes_on(string json, string expected)
    {
        using var t = new TestWorld();
        t.World.Types.Register(typeof(SceneFileTests).Assembly); // the test components the scene files name
        t.WriteBuildList(("scenes/Bad.json", json));
        var op = t.World.Scenes.LoadSceneAsync(0, LoadSceneMode.Additive);
        t.Step(2);
        // Exactly one line is allowed, so a problem noticed at two stages of loading must not be
        // logged twice.
        var error = Assert.Single(t.Log.Messages(Logging.LogLevel.Error));
        // Only the start is compared, which leaves room for further detail after it; the next
        // check still holds that detail to the same line.
        Assert.StartsWith(expected, error);
        Assert.DoesNotContain('\n', error);
        // A failed load still counts as finished, with Error set, so code waiting for IsDone does
        // not wait for ever.
        Assert.True(op!.IsDone);
        Assert.NotNull(op.Error);
        Assert.DoesNotContain(t.World.Scenes.LoadedScenes, s => s.Name == "Bad");
        Assert.Empty(Probe.JournalOf(t.World)); // nothing of the broken file came to life
    }

    /// <summary>
    /// With no "type" the override entry addresses the object itself, and "active" sets whether it
    /// is switched on.
    /// </summary>
    [Fact]
    public void An_override_without_a_type_switches_an_object_of_the_copy_off_and_leaves_the_template_alone()
    {
        using var t = new TestWorld();
        t.World.Types.Register(typeof(SceneFileTests).Assembly); // the test components the scene files name
        t.WriteAsset("prefabs/Thing.json", Thing);
        t.WriteBuildList(("scenes/Copies.json", """
            { "objects": [
                { "template": "prefabs/Thing", "name": "Without", "overrides": [ { "path": "Inner", "active": false } ] },
                { "template": "prefabs/Thing", "name": "With" } ] }
            """));
        t.World.Scenes.LoadSceneAsync(0);
        t.Step();
        Assert.Empty(t.Log.Messages(Logging.LogLevel.Error));
        Assert.False(t.World.Objects.FindByPath("Without/Inner")!.ActiveSelf);
        // This copy follows the overridden one in the file and comes from the same template. Had
        // the override been written into the template, its Inner would be off too.
        Assert.True(t.World.Objects.FindByPath("With/Inner")!.ActiveSelf);
    }

    /// <summary>
    /// A path that leads nowhere is reported at the copy's root, 'Copy', while a fault in an entry
    /// whose path was found is reported at 'Copy/Inner'. In the last case "title" would be a valid
    /// key beside "type": "Settings", but an entry without a type does not accept it.
    /// </summary>
    [Theory]
    [InlineData("""{ "path": "Nowhere", "active": false }""", "object 'Copy': override path 'Nowhere' is not in the template")]
    [InlineData("""{ "path": "Inner", "active": "no" }""", "object 'Copy/Inner': \"active\" must be true or false")]
    [InlineData("""{ "path": "Inner", "active": false, "title": "x" }""", "object 'Copy/Inner': unknown key 'title' in an override of \"active\"")]
    public void A_bad_active_override_names_what_is_wrong(string entry, string expected)
    {
        using var t = new TestWorld();
        t.World.Types.Register(typeof(SceneFileTests).Assembly); // the test components the scene files name
        t.WriteAsset("prefabs/Thing.json", Thing);
        // The two dollar signs make {{entry}} the inserted part and leave the single braces as
        // literal JSON.
        t.WriteBuildList(("scenes/Bad.json", $$"""{ "objects": [ { "template": "prefabs/Thing", "name": "Copy", "overrides": [ {{entry}} ] } ] }"""));
        t.World.Scenes.LoadSceneAsync(0, LoadSceneMode.Additive);
        t.Step(2);
        Assert.Contains(expected, Assert.Single(t.Log.Messages(Logging.LogLevel.Error)));
    }
}
