namespace Vitrine.App;

/// <summary>AR has been closed.</summary>
public delegate void TrackingModeHandlerr();
