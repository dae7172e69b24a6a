/*
 * Follows the AR session through its states: the availability check, the install, the start of
 * tracking, and stopping when disabled. SupportRoutine plays the part of an app, asking for the
 * check and, if needed, the install from a coroutine and noting the frames in which each was asked
 * for and finished. The tests step the world, then compare the recorded states and frame numbers
 * with what the device profile should give. ARSession's state and requests are static and answer
 * for the current test world, so each test creates its world before using them.
 */
using Vitrine.Engine;

namespace Vitrine.XR.Tests;

public class SessionTests
{
    /// <summary>Checks availability and installs when the device asks for it, as the app's support check does.</summary>
    public sealed class SupportRoutine : Component
    {
        public bool Done;
        /// <summary>
        /// The install fields stay at -1 when the device asks for no install, which tells that
        /// apart from an install asked for in frame 0.
        /// </summary>
        public int CheckAskedIn, CheckDoneIn, InstallAskedIn = -1, InstallDoneIn = -1;

        protected override void OnFirstFrame() => StartRoutine(Run());

        private IEnumerator<object?> Run()
        {
            CheckAskedIn = World.Time.FrameCount;
            var check = ARSession.CheckAvailability();
            Assert.Same(check, ARSession.CheckAvailability()); // a second caller waits for the same answer
            // The routine resumes in a later frame, once the request is complete, so the state
            // read below is the result of the check.
            yield return check;
            CheckDoneIn = World.Time.FrameCount;
            if (ARSession.State == SessionState.NeedsInstall)
            {
                InstallAskedIn = World.Time.FrameCount;
                yield return ARSession.Install();
                InstallDoneIn = World.Time.FrameCount;
            }
            Done = true;
        }
    }

    /// <summary>
    /// Each list holds every state change in order. A failed install returns to NeedsInstall rather
    /// than Unsupported, so the user can be asked again.
    /// </summary>
    [Theory]
    [InlineData(ARDeviceProfile.Supported, true, new[] { SessionState.CheckingAvailability, SessionState.Ready })]
    [InlineData(ARDeviceProfile.Unsupported, true, new[] { SessionState.CheckingAvailability, SessionState.Unsupported })]
    [InlineData(ARDeviceProfile.NeedsInstall, true, new[] { SessionState.CheckingAvailability, SessionState.NeedsInstall, SessionState.Installing, SessionState.Ready })]
    [InlineData(ARDeviceProfile.NeedsInstall, false, new[] { SessionState.CheckingAvailability, SessionState.NeedsInstall, SessionState.Installing, SessionState.NeedsInstall })]
    public void Availability_and_install_follow_the_profile_through_the_states_in_order_completing_in_later_frames(
        ARDeviceProfile profile, bool installSucceeds, SessionState[] expected)
    {
        using var t = new XRTestWorld(new XROptions { Profile = profile, InstallSucceeds = installSucceeds });
        var states = new List<SessionState>();
        // Subscribed before the runner exists, so the first change, to CheckingAvailability, is
        // recorded too.
        t.Device.SessionStateChanged += states.Add;
        Assert.Equal(SessionState.None, ARSession.State);

        var runner = new SceneObject(t.World, "Runner").AddComponent<SupportRoutine>();
        t.StepSeconds(3f);

        Assert.True(runner.Done);
        Assert.Equal(expected, states);
        Assert.Equal(expected[^1], ARSession.State);
        // At 60 frames a second 0.2 s is 12 frames, and the install's second is 60. The lower
        // bounds catch a request that finishes too early.
        Assert.True(runner.CheckDoneIn - runner.CheckAskedIn >= 12, "the check takes its 0.2 s");
        if (profile == ARDeviceProfile.NeedsInstall) Assert.True(runner.InstallDoneIn - runner.InstallAskedIn >= 60, "the install takes its second");
    }

    [Fact]
    public void A_request_that_changes_nothing_still_completes_in_a_later_frame()
    {
        using var t = new XRTestWorld();
        var check = ARSession.CheckAvailability();
        t.StepSeconds(0.5f);
        Assert.Equal(SessionState.Ready, ARSession.State);

        var install = ARSession.Install(); // nothing to install on a supported device
        // Even with nothing to do the request is not done at once, so a caller that yields on it
        // sees the same order of events as with a real install.
        Assert.False(install.IsDone);
        t.Step();
        Assert.True(install.IsDone);
        Assert.Equal(SessionState.Ready, install.Result);
        Assert.Equal(SessionState.Ready, check.Result);
    }

    [Fact]
    public void An_enabled_session_initialises_then_tracks_and_stops_when_disabled()
    {
        using var t = new XRTestWorld();
        var states = new List<SessionState>();
        t.Device.SessionStateChanged += states.Add;
        t.LoadRigTracking();
        Assert.Equal(new[] { SessionState.CheckingAvailability, SessionState.Ready, SessionState.SessionInitializing, SessionState.SessionTracking }, states);

        // Disabling returns the state to Ready, not to None, so enabling again goes straight to
        // initialising without another availability check.
        t.Session.Enabled = false;
        t.Step();
        Assert.Equal(SessionState.Ready, ARSession.State);
        t.Session.Enabled = true;
        t.Step();
        Assert.Equal(SessionState.SessionInitializing, ARSession.State);
        t.StepSeconds(0.4f);
        Assert.Equal(SessionState.SessionTracking, ARSession.State);
    }

    [Fact]
    public void An_unsupported_device_never_runs_a_session()
    {
        using var t = new XRTestWorld(new XROptions { Profile = ARDeviceProfile.Unsupported });
        t.LoadRig();
        t.StepSeconds(2f);
        Assert.Equal(SessionState.Unsupported, ARSession.State);
        // With no session running there is no camera picture to show, even though the rig is
        // loaded and 2 s have passed.
        Assert.Null(t.Device.ActiveBackground);
    }

    [Fact]
    public void A_world_without_the_AR_device_reads_as_a_device_without_AR()
    {
        using var t = new XRTestWorld(install: false);
        Assert.Equal(SessionState.Unsupported, ARSession.State);
        // The answer is there at once, since without a device no later frame would complete the
        // request, and a routine waiting on it would hang.
        Assert.True(ARSession.CheckAvailability().IsDone);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(604800f)] // a week of running, fast-forwarded in one frame
    public void After_a_week_of_running_the_session_still_checks_installs_and_tracks_on_time(float runSeconds)
    {
        using var t = new XRTestWorld(new XROptions { Profile = ARDeviceProfile.NeedsInstall });
        // Near 604800 neighbouring float values are 0.0625 s apart, so adding a frame of 1/60 s,
        // about 0.0167, to such a clock would round back to the same value. Timers kept that way
        // would stop, which is what this case guards against.
        if (runSeconds > 0) t.World.Step(runSeconds);
        var runner = new SceneObject(t.World, "Runner").AddComponent<SupportRoutine>();
        // Taken after the long step, so the frames counted below leave it out.
        int start = t.World.Time.FrameCount;
        t.StepSeconds(2f);
        Assert.True(runner.Done);
        Assert.Equal(SessionState.Ready, ARSession.State);

        t.LoadRigTracking(); // the session starts and tracks within its start time
        // 12 frames are the 0.2 s of the check; the two extra allow for the frames in which the
        // routine starts and resumes. The upper bound catches timers that run late.
        Assert.InRange(runner.CheckDoneIn - start, 12, 14);
        Assert.InRange(runner.InstallDoneIn - runner.InstallAskedIn, 60, 62);
    }
}
