/*
 * Checks how a world's permissions are requested, asked one by one and settled, and how the
 * command-line policy text is parsed. The tests on a running world build a TestWorld and call
 * Request; the answer then comes from the policy during a step, from a direct call to Answer, or
 * from an AnswerSource sampled inside the step. Current is set as soon as a request is made, while
 * Asking names a request that is left to the user. Parts of the log and error text are compared,
 * so rewording those messages breaks tests.
 */
using Vitrine.Engine.Logging;
using Vitrine.Testing;

namespace Vitrine.Engine.Tests.Platform;

public class PermissionsTests
{
    private const string Camera = PermissionNames.Camera;
    private const string Microphone = PermissionNames.RecordAudio;

    /// <summary>Answers the permission being asked in the frame it is sampled, as a replay's permission event does.</summary>
    private sealed class AnswerSource(bool allow) : IInputSource
    {
        public bool Done { get; private set; }

        public void Sample(World world, InputFrame frame)
        {
            // Sources stay registered after they have answered. Without this guard the refusing
            // source of an earlier step would answer the next question too, before a granting
            // source added later gets its turn.
            if (Done) return;
            frame.AnswerPermission(allow);
            Done = true;
        }
    }

    [Theory]
    [InlineData(PermissionAnswer.Grant, PermissionState.Granted)]
    [InlineData(PermissionAnswer.Deny, PermissionState.Denied)]
    [InlineData(PermissionAnswer.Ask, PermissionState.Requested)] // waits for the user
    public void The_platform_answers_in_the_next_frame_as_its_policy_says(PermissionAnswer policy, PermissionState after)
    {
        using var t = new TestWorld();
        var p = t.World.Permissions;
        p.Policy = new PermissionPolicy(policy);
        var answers = new List<string>();
        p.Answered += (name, granted) => answers.Add($"{name} {granted}");

        p.Request(Camera);
        // Even under a Grant policy the request is still open here: the policy is applied by the
        // step, not inside Request, so callers can't rely on an answer in the same call.
        Assert.Equal(PermissionState.Requested, p.StateOf(Camera));
        Assert.Equal(Camera, p.Current);
        t.Step();

        Assert.Equal(after, p.StateOf(Camera));
        Assert.Equal(policy == PermissionAnswer.Ask ? Camera : null, p.Asking);
        // Answered is raised once per settled request with the name and a bool, so Grant gives one
        // entry ending in "True" and Deny one ending in "False". Under Ask the list stays empty,
        // since nothing has been settled.
        Assert.Equal(policy == PermissionAnswer.Ask ? [] : new[] { $"{Camera} {policy == PermissionAnswer.Grant}" }, answers);
    }

    [Fact]
    public void Requests_are_asked_one_at_a_time_in_the_order_made()
    {
        using var t = new TestWorld();
        var p = t.World.Permissions;
        p.Policy = new PermissionPolicy(PermissionAnswer.Ask);
        p.Request(Camera);
        p.Request(Microphone);
        p.Request(Camera); // already waiting: not asked twice
        // Several frames pass to show that a question left to the user neither times out nor lets
        // the next request overtake it.
        t.Step(3);
        Assert.Equal(Camera, p.Asking);

        Assert.True(p.Answer(false));
        // The next request in the queue becomes the asked one within Answer itself; no step is
        // needed in between.
        Assert.Equal(Microphone, p.Asking);
        Assert.True(p.Answer(true));
        Assert.Null(p.Asking);

        Assert.Equal((PermissionState.Denied, PermissionState.Granted), (p.StateOf(Camera), p.StateOf(Microphone)));
        Assert.Equal([Camera, Microphone], p.Asked);
        // Both "requested" lines come before the first refusal, although the microphone is asked
        // after the camera is settled: the line is logged when Request is called, not when the
        // question comes up. The repeated camera request logs nothing.
        Assert.Equal([$"Permission requested: {Camera}", $"Permission requested: {Microphone}", $"Permission refused: {Camera}", $"Permission granted: {Microphone}"],
            t.Log.Messages(LogLevel.Info).Where(m => m.StartsWith("Permission", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_refused_permission_is_asked_again_on_request_and_a_granted_one_is_not()
    {
        using var t = new TestWorld();
        var p = t.World.Permissions;
        p.Policy = new PermissionPolicy(PermissionAnswer.Ask);
        p.Grant(Microphone); // granted in an earlier run
        p.Request(Microphone);
        // Requesting a permission that is already granted queues nothing, so there is no question
        // to settle.
        Assert.Null(p.Current);

        p.Request(Camera);
        t.World.Input.AddSource(new AnswerSource(allow: false));
        // One step is enough, because the question is already open when the source is sampled and
        // its answer is applied before Step returns.
        t.Step();
        Assert.Equal(PermissionState.Denied, p.StateOf(Camera));

        p.Request(Camera);
        Assert.Equal(Camera, p.Asking);
        t.World.Input.AddSource(new AnswerSource(allow: true));
        t.Step();
        Assert.True(p.IsGranted(Camera));
        // Asked is a history, not a set: the camera appears once for the refused question and once
        // for the granted one, while the microphone granted up front is absent.
        Assert.Equal([Camera, Camera], p.Asked);
    }

    [Fact]
    public void An_answer_while_nothing_is_asked_is_ignored_with_a_warning()
    {
        using var t = new TestWorld();
        t.World.Input.AddSource(new AnswerSource(allow: true));
        t.Step();
        Assert.False(t.World.Permissions.Answer(false));
        // One warning comes from the source's answer during the step and one from the direct call,
        // which also reports the miss by returning false.
        Assert.Equal(2, t.Log.Messages(LogLevel.Warning).Count(m => m.Contains("no permission was being asked")));
    }

    /// <summary>
    /// A bare word sets the answer for everything and name=answer sets one permission. With no bare
    /// word the fallback passed to TryParse stays, so "camera=deny" gives Grant for all and Deny
    /// for the camera. Blanks around names, answers and commas are dropped, and both short names
    /// and full Android names are accepted.
    /// </summary>
    [Theory]
    [InlineData("grant", "Grant", "")]
    [InlineData("ask", "Ask", "")]
    [InlineData("camera=deny", "Grant", "android.permission.CAMERA=Deny")]
    [InlineData(" deny , camera = grant, microphone=ask ", "Deny", "android.permission.CAMERA=Grant android.permission.RECORD_AUDIO=Ask")]
    [InlineData("android.permission.WRITE_EXTERNAL_STORAGE=deny", "Grant", "android.permission.WRITE_EXTERNAL_STORAGE=Deny")]
    public void The_command_line_policy_names_an_answer_for_all_and_some_by_name(string text, string all, string byName)
    {
        Assert.True(PermissionPolicy.TryParse(text, PermissionAnswer.Grant, out var policy, out var error), error);
        Assert.Equal(all, policy.All.ToString());
        // Sorted before joining, so that the comparison doesn't depend on the order in which the
        // entries are enumerated.
        Assert.Equal(byName, string.Join(" ", policy.ByName.OrderBy(e => e.Key, StringComparer.Ordinal).Select(e => $"{e.Key}={e.Value}")));
    }

    [Theory]
    [InlineData("", "needs a value")]
    [InlineData("maybe", "unknown answer 'maybe'")]
    [InlineData("camera=later", "unknown answer 'later'")]
    [InlineData("lens=grant", "unknown permission 'lens'")]
    public void A_bad_policy_is_refused_with_the_reason(string text, string reason)
    {
        Assert.False(PermissionPolicy.TryParse(text, PermissionAnswer.Grant, out _, out var error));
        Assert.Contains(reason, error);
    }
}
