using System.Numerics;

namespace Vitrine.App;

/// <summary>Callback of the plane-flow events: a world position in metres.</summary>
public delegate void ARActionV3(Vector3 _hitPosePosition);
