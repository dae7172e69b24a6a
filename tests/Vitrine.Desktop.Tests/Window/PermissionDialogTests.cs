/*
 * Checks the permission dialog by its geometry, its wording and its look in a running window. The
 * geometry and plain wording tests call PermissionDialog directly, while the language test first
 * starts the shipped app and picks a language in its world. The last test runs the host on a small
 * scene, saves a screenshot and searches it for the card's colour.
 */
using System.Numerics;
using Vitrine.Desktop.Window;
using Vitrine.Engine;

namespace Vitrine.Desktop.Tests.Window;

[Collection(OpensWindows.Name)]
public class PermissionDialogTests
{
    [Theory]
    [InlineData(540, 960)]  // a phone window
    [InlineData(960, 540)]  // the same turned: the card keeps a phone's width
    [InlineData(768, 1024)] // a tablet
    public void The_dialog_card_is_centred_with_its_two_buttons_stacked_inside(int width, int height)
    {
        var layout = PermissionDialog.Measure(width, height, textLines: 2);
        var card = layout.Card;
        Assert.Equal(width / 2f, card.X + card.Width / 2f, 0.01f);
        Assert.Equal(height / 2f, card.Y + card.Height / 2f, 0.01f);
        Assert.True(card.Width <= width && card.Height <= height);
        // Y grows downwards, so Allow's bottom edge must have a smaller Y than Deny's top edge;
        // the strict comparison also rejects buttons that touch.
        Assert.True(layout.Allow.Y + layout.Allow.Height < layout.Deny.Y, "Allow above Don't allow, apart");
        Assert.True(layout.Deny.Y + layout.Deny.Height < card.Y + card.Height);

        Vector2 Centre(Raylib_cs.Rectangle r) => new(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        Assert.Equal(PermissionDialog.Choice.Allow, layout.Hit(Centre(layout.Allow)));
        Assert.Equal(PermissionDialog.Choice.Deny, layout.Hit(Centre(layout.Deny)));
        // A point two pixels in from the card's corner is on the card but on neither button, so it
        // must not count as an answer.
        Assert.Equal(PermissionDialog.Choice.None, layout.Hit(new Vector2(card.X + 2, card.Y + 2)));
    }

    [Fact]
    public void The_question_says_in_plain_words_what_the_app_wants_to_do()
    {
        Assert.Equal("Allow Vitrine to take pictures and record video?", PermissionDialog.Question(PermissionNames.Camera));
        Assert.Equal("Allow Vitrine to record audio?", PermissionDialog.Question(PermissionNames.RecordAudio));
    }

    [Theory]
    [InlineData("en", "Allow Vitrine to take pictures and record video?")]
    [InlineData("pt", "Permitir que a Vitrine possa tirar fotografias e gravar vídeo?")]
    public void The_question_is_asked_in_the_visitor_s_language(string language, string question)
    {
        using var app = new ShippedApp();
        var world = app.Start();
        // The language is chosen before the question is asked, because this form of Question takes
        // the world and words its answer by the language chosen there.
        Assert.True(Vitrine.App.Languages.Of(world).Choose(language));
        Assert.Equal(question, PermissionDialog.Question(world, PermissionNames.Camera));
    }

    private const string AskingScene = """
        { "objects": [
          { "name": "Main Camera", "tag": "MainCamera", "components": [ { "type": "Camera", "backgroundColor": "#203040" } ] },
          { "name": "Permissions", "components": [ { "type": "RequestPermission" } ] }
        ] }
        """;

    [WindowFact]
    public void In_the_window_a_scene_asking_for_the_camera_brings_up_the_dialog_unless_the_command_line_answers()
    {
        var card = new Color(242 / 255f, 240 / 255f, 246 / 255f);
        // With a null policy no option is passed and the dialog must show; with "grant" the
        // command line has already answered, so no pixel of the card's colour may appear.
        foreach (var (policy, shown) in new[] { ((string?)null, true), ("grant", false) })
        {
            using var host = new HostFixture(AskingScene);
            var shot = Path.Combine(host.DataDir, "dialog.png");
            string[] more = policy == null ? [] : ["--permissions", policy];
            var (code, _, error) = host.Run([.. host.Paths, "--frames", "6", "--screenshot", shot, "--no-vsync", .. more]);
            Assert.True(code == 0, error);

            var picture = Texture.Decode(File.ReadAllBytes(shot))!;
            var (count, box) = Pictures.Find(picture, card, 0.03f);
            if (!shown)
            {
                Assert.Equal(0, count);
                continue;
            }
            // More than a tenth of the pixels must match: in a 540 by 960 picture, of 518400
            // pixels, that is over 51840.
            Assert.True(count > picture.Width * picture.Height / 10, $"the card covers a good part of the screen ({count} pixels)");
            Assert.Equal(picture.Width / 2f, box.X + box.Width / 2f, 2f);
        }
    }
}
