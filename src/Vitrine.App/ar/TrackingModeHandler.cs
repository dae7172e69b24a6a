namespace Vitrine.App;

/// <summary>A tracking mode's scene has finished loading; true for ground plane.</summary>
public delegate void TrackingModeHandler(bool setToGP);
