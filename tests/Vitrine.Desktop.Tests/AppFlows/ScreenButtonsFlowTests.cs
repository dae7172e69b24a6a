/*
 * Steps a host-built world to fixed frame numbers and checks two sources at each stop: the JSON
 * dump written there, for which objects are active, and the live components, for the state of the
 * pins. The stops only make sense against the event frames of the replay, so they must stay in
 * ascending order and move together with it. A dump is a snapshot, while the registry, pins and
 * handler fetched once go on changing, so each live assert has to follow directly on the run it
 * describes. The second test takes no dumps and reads the live button containers.
 */
using System.Text.Json;
using Vitrine.App;
using Vitrine.Desktop.Dump;
using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.Desktop.Tests;

/// <summary>
/// The shipped view scene with the house, played by the shipped buttons replay (assets/replays/view-buttons.json)
/// and run by the host, with a dump at each step: info cards, the storey toggles, stepping into a floor and out,
/// and the pins dimming and hiding as the device walks round and turns away.
/// </summary>
public class ScreenButtonsFlowTests
{
    private const string Buttons = "Buttons Canvas/Safe Area/House Buttons";
    private const string Model = "Content/Holder/Offset/Model";

    private sealed class Steps(ShippedApp app, World world)
    {
        /// <summary>
        /// Steps until the frame counter reaches the given frame, then dumps. A frame already
        /// reached adds no step, so the dump shows the present state. The step name becomes part of
        /// the file name, and Clone keeps the element readable independently of its JsonDocument.
        /// </summary>
        public JsonElement RunTo(int frame, string step)
        {
            while (world.Time.FrameCount < frame) world.Step(ShippedApp.Frame);
            var file = Path.Combine(Path.GetDirectoryName(app.DumpFile)!, $"buttons-{step}.json");
            WorldDump.Write(world, file);
            return JsonDocument.Parse(File.ReadAllText(file)).RootElement.Clone();
        }
    }

    /// <summary>
    /// First throws when no object has the path, so a renamed object fails the test instead of
    /// passing as inactive.
    /// </summary>
    private static bool Active(JsonElement dump, string path) =>
        dump.GetProperty("objects").EnumerateArray().First(e => e.GetProperty("path").GetString() == path).GetProperty("activeInHierarchy").GetBoolean();

    private static bool Card(JsonElement dump, string title) => Active(dump, $"{Buttons}/Cards/{title}");

    private static bool Part(JsonElement dump, string part) => Active(dump, $"{Model}/{part}");

    [Fact]
    public void The_house_pins_open_cards_switch_storeys_step_in_and_out_and_dim_and_hide_as_the_device_turns()
    {
        using var app = new ShippedApp();
        var world = app.Start(replay: Path.Combine(ShippedApp.Assets, "replays", "view-buttons.json"), scene: 5);
        var steps = new Steps(app, world);
        Interactions3D_Button_Base Pin(string path) => world.Objects.FindByPath($"{Buttons}/{path}")!.GetComponent<Interactions3D_Button_Base>()!;

        var placed = steps.RunTo(135, "placed");
        var registry = ButtonOn3DPosition.instance!;
        Assert.Equal(1f, world.Objects.FindByPath(Buttons)!.GetComponent<CanvasGroup>()!.Alpha);
        // Fixes the number of pins before the Assert.All checks, which would pass on an empty
        // array.
        Assert.Equal(12, registry.buttons3D.Length);
        Assert.All(registry.buttons3D, b => Assert.NotNull(b.myReferencePoint));
        var roofPin = Pin("Infos/Info 01");
        Assert.True(roofPin.SceneObject.ActiveSelf);
        Assert.False(roofPin.isHiddenAtEdge);
        Assert.False(Card(placed, "The roof"));
        // Big enough for a thumb: at least 44 points (a point is 1/160 inch) across.
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        foreach (var pin in registry.buttons3D)
        {
            // The one buffer is refilled for each pin. Width is taken between corners 0 and 2; at
            // 320 dpi the least allowed is 44 × 320 / 160 = 88 pixels.
            pin.GetComponent<ScreenRect>()!.GetWorldCorners(corners);
            Assert.True(corners[2].X - corners[0].X >= 44f * world.Screen.Dpi / 160f, $"{pin.Name}: {corners[2].X - corners[0].X} pixels");
        }

        var roofCard = steps.RunTo(165, "roof card");
        Assert.True(Card(roofCard, "The roof"));

        // Opening a second card must close the first, so both are checked.
        var towerCard = steps.RunTo(195, "tower card");
        Assert.False(Card(towerCard, "The roof"));
        Assert.True(Card(towerCard, "The tower"));

        // Opening the storey closes the card as well and takes away the parts above, leaving
        // floor_2 in view.
        var open = steps.RunTo(240, "upstairs open");
        Assert.False(Card(open, "The tower"));
        Assert.False(Part(open, "roof"));
        Assert.False(Part(open, "tower"));
        Assert.True(Part(open, "floor_2"));

        var whole = steps.RunTo(270, "whole");
        Assert.True(Part(whole, "roof"));
        Assert.True(Part(whole, "tower"));

        // While inside, the pins are hidden through their parent objects and every info lock is
        // set; both must hold for the whole registry.
        var inside = steps.RunTo(310, "inside");
        var handler = world.FindFirst<Handler3DTouchBase>()!;
        Assert.True(handler.navigating);
        Assert.All(registry.buttons3D, b => Assert.False(b.pinsParent!.ActiveSelf));
        Assert.All(registry.visibilityLock_Info, Assert.True);

        var outside = steps.RunTo(340, "outside");
        Assert.False(handler.navigating);
        Assert.All(registry.buttons3D, b => Assert.True(b.pinsParent!.ActiveSelf));
        Assert.False(Part(outside, "roof")); // the end of a teleport switches the parts off

        // The parts stay off after stepping out, so the roof has to be brought back by a later
        // step of the replay.
        var back = steps.RunTo(370, "back");
        Assert.True(Part(back, "roof"));

        // A pin seen from the side stays active but can't be pressed, and its first image drops to
        // half alpha; only turning away, below, deactivates it.
        var aside = steps.RunTo(400, "aside");
        var street = Pin("Teleport 03");
        Assert.True(street.SceneObject.ActiveSelf);
        Assert.False(street.button!.Interactable); // dimmed: seen from the side
        Assert.Equal(0.5f, street.myImages[0].Color.A);

        var away = steps.RunTo(430, "away");
        Assert.All(registry.buttons3D, b => Assert.False(b.SceneObject.ActiveSelf));
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Fact]
    public void In_the_ground_plane_flow_the_placed_exhibit_gets_its_pins_and_a_swap_moves_them_to_the_next()
    {
        using var app = new ShippedApp();
        var world = app.Start(replay: ShippedApp.GroundPlaneReplay);
        const string Gp = "Buttons Canvas/Safe Area";
        // Builds the path from the exhibit's name, so "Maleta" looks up "Maleta Buttons". A
        // missing container throws here or at its first use.
        Interactions3D_Container Container(string name) => world.Objects.FindByPath($"{Gp}/{name} Buttons")!.GetComponent<Interactions3D_Container>()!;
        void RunTo(int frame) { while (world.Time.FrameCount < frame) world.Step(ShippedApp.Frame); }

        RunTo(185); // Maleta (scene 10) placed
        Assert.Equal(1f, Container("Maleta").canvasGroup!.Alpha);
        Assert.Equal(0f, Container("House").canvasGroup!.Alpha);
        Assert.All(Container("Maleta").buttons3D, b => Assert.NotNull(b.myReferencePoint));

        RunTo(500); // swapped for Necessaire (scene 11)
        Assert.Equal(0f, Container("Maleta").canvasGroup!.Alpha);
        // The container left behind must let go of its reference points, besides being
        // transparent.
        Assert.All(Container("Maleta").buttons3D, b => Assert.Null(b.myReferencePoint));
        Assert.Equal(1f, Container("Necessaire").canvasGroup!.Alpha);
        // Compares names in the order of buttons3D, so reordering the buttons fails this too.
        Assert.Equal(["Zip", "Strap"], Container("Necessaire").buttons3D.Select(b => b.myReferencePoint!.Name));
        Assert.Equal(0, world.Log.ErrorCount);
    }
}
