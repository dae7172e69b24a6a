using Vitrine.XR;

namespace Vitrine.App;

/// <summary>An event of a stand-alone target, with the tracked image it concerns.</summary>
public delegate void TargetCallback(TrackedImage obj);
