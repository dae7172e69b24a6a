namespace Vitrine.XR;

/// <summary>
/// The session state of the simulated device and how it moves: the availability check and the install request
/// answer after their set times according to the device profile; an enabled session on a ready device starts,
/// tracks after a moment, and stops when no session is enabled; the tracking-loss fault drops tracking once for
/// a while.
/// </summary>
internal sealed class SessionMachine
{
    private readonly XROptions _options;
    private readonly List<ARSessionRequest> _noOps = new();
    private ARSessionRequest? _check;
    private ARSessionRequest? _install;
    // Seconds of game time, in full precision: a device left running for days still keeps its timings.
    private double _initializingSince;
    private double _lossUntil = -1;
    private bool _lossDone;

    public SessionMachine(XROptions options) => _options = options;

    public SessionState State { get; private set; } = SessionState.None;

    public event Action<SessionState>? StateChanged;

    /// <summary>Seconds the current session has spent tracking (0 when no session runs).</summary>
    public double TrackingSeconds { get; private set; }

    public bool IsTracking => State == SessionState.SessionTracking;

    /// <summary>The session is running, tracking or trying to (its camera image is live).</summary>
    public bool IsRunning => State is SessionState.SessionInitializing or SessionState.SessionTracking;

    public bool TrackingLost => _lossUntil >= 0;

    public ARSessionRequest CheckAvailability(double now, int frame)
    {
        if (State is not (SessionState.None or SessionState.CheckingAvailability)) return NoOp(frame);
        if (_check != null) return _check;
        _check = new ARSessionRequest(frame, now + _options.AvailabilityCheckSeconds);
        Set(SessionState.CheckingAvailability);
        return _check;
    }

    public ARSessionRequest Install(double now, int frame)
    {
        if (State is not (SessionState.NeedsInstall or SessionState.Installing)) return NoOp(frame);
        if (_install != null) return _install;
        _install = new ARSessionRequest(frame, now + _options.InstallSeconds);
        Set(SessionState.Installing);
        return _install;
    }

    // A request that changes nothing still completes in a later frame, as the device's answer always does.
    private ARSessionRequest NoOp(int frame)
    {
        var r = new ARSessionRequest(frame, double.NegativeInfinity);
        _noOps.Add(r);
        return r;
    }

    /// <summary>One step of the device, at the start of the frame's per-frame work.</summary>
    public void Update(double now, float deltaTime, int frame, bool sessionWanted)
    {
        if (_check != null && _check.IsDueAt(now, frame))
        {
            var r = _check;
            _check = null;
            Set(_options.Profile switch
            {
                ARDeviceProfile.Unsupported => SessionState.Unsupported,
                ARDeviceProfile.NeedsInstall => SessionState.NeedsInstall,
                _ => SessionState.Ready,
            });
            r.Complete(State);
        }
        if (_install != null && _install.IsDueAt(now, frame))
        {
            var r = _install;
            _install = null;
            Set(_options.InstallSucceeds ? SessionState.Ready : SessionState.NeedsInstall);
            r.Complete(State);
        }
        for (int i = _noOps.Count - 1; i >= 0; i--)
        {
            if (!_noOps[i].IsDueAt(now, frame)) continue;
            _noOps[i].Complete(State);
            _noOps.RemoveAt(i);
        }

        if (sessionWanted && State == SessionState.None) CheckAvailability(now, frame);
        if (!sessionWanted)
        {
            if (IsRunning) Set(SessionState.Ready);
            TrackingSeconds = 0;
            _lossUntil = -1;
            _lossDone = false;
            return;
        }
        if (State == SessionState.Ready)
        {
            _initializingSince = now;
            Set(SessionState.SessionInitializing);
        }
        if (State == SessionState.SessionTracking)
        {
            TrackingSeconds += deltaTime;
            if (!_lossDone && _options.TrackingLossAt >= 0f && TrackingSeconds >= _options.TrackingLossAt)
            {
                _lossDone = true;
                _lossUntil = now + _options.TrackingLossSeconds;
                Set(SessionState.SessionInitializing);
            }
        }
        else if (State == SessionState.SessionInitializing)
        {
            bool ready = _lossUntil >= 0 ? now + 1e-5 >= _lossUntil : now + 1e-5 - _initializingSince >= _options.SessionStartSeconds;
            if (ready)
            {
                _lossUntil = -1;
                Set(SessionState.SessionTracking);
            }
        }
    }

    private void Set(SessionState state)
    {
        if (State == state) return;
        State = state;
        StateChanged?.Invoke(state);
    }
}
