namespace Vitrine.App;

/// <summary>Callback of the ground-plane readiness event: the new readiness.</summary>
public delegate void ReadyHandler(bool state);
