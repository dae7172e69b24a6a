namespace Vitrine.App;

/// <summary>Callback of the ground-plane flow's stage events.</summary>
public delegate void GroundPlaneHandler();
