namespace Vitrine.App;

/// <summary>A floor-scan event of extended tracking.</summary>
public delegate void ExtendedTrackingHandler();
