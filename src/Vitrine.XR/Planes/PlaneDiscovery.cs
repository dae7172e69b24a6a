using Vitrine.Engine;

namespace Vitrine.XR;

/// <summary>
/// Finds the room's surfaces the way a phone does: each frame a grid of sample rays from the device's view lands
/// on the nearest room surface. A detectable surface that stays in view for the discovery time becomes a plane,
/// and its outline grows as the rays land on more of it. Surfaces too far away, or seen at a grazing angle, are
/// not found.
/// </summary>
internal sealed class PlaneDiscovery
{
    private const int Columns = 9;
    private const int Rows = 15;
    private const int MinHitsToCount = 2;
    private const float MinIncidenceCosine = 0.15f;

    private readonly XROptions _options;
    private readonly SurfaceCoverage?[] _bySurface;
    private readonly SurfaceCoverage[] _coverage;

    public PlaneDiscovery(RoomLayout room, XROptions options)
    {
        _options = options;
        Room = room;
        _bySurface = new SurfaceCoverage?[room.Surfaces.Count];
        var list = new List<SurfaceCoverage>();
        for (int i = 0; i < room.Surfaces.Count; i++)
        {
            var q = room.Surfaces[i];
            if (q.DetectAs == PlaneAlignment.None) continue;
            var c = new SurfaceCoverage(list.Count + 1, q, options.PlaneCellMetres);
            _bySurface[i] = c;
            list.Add(c);
        }
        _coverage = list.ToArray();
    }

    public RoomLayout Room { get; }

    public IReadOnlyList<SurfaceCoverage> Surfaces => _coverage;

    /// <summary>One frame of looking. <paramref name="mayAppear"/> is false while the late-floor fault holds planes back.</summary>
    public void Step(in DeviceView view, float deltaTime, bool mayAppear)
    {
        foreach (var c in _coverage) c.HitsThisFrame = 0;
        var origin = view.Pose.Position;
        for (int r = 0; r < Rows; r++)
        {
            float vy = (r + 0.5f) / Rows;
            for (int col = 0; col < Columns; col++)
            {
                var dir = view.Direction((col + 0.5f) / Columns, vy);
                int hit = Room.Raycast(origin, dir, _options.PlaneRangeMetres, out _, out var local);
                if (hit < 0) continue;
                var coverage = _bySurface[hit];
                if (coverage == null || MathF.Abs(System.Numerics.Vector3.Dot(dir, coverage.Quad.Normal)) < MinIncidenceCosine) continue;
                coverage.HitsThisFrame++;
                coverage.Mark(local);
            }
        }
        foreach (var c in _coverage)
        {
            if (c.HitsThisFrame >= MinHitsToCount) c.AddSeenTime(deltaTime);
            c.Refresh(appear: mayAppear && c.SeenSeconds + 1e-5f >= _options.PlaneDiscoverySeconds);
        }
    }

    public void Clear()
    {
        foreach (var c in _coverage) c.Clear();
    }
}
