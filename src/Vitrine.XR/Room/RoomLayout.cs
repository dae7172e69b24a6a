using System.Numerics;

namespace Vitrine.XR;

/// <summary>
/// The room the simulated camera looks at, as simple data: its surfaces (floor, walls, ceiling, the faces of
/// furniture) and its posters, all flat quads with a colour and maybe a texture, plus what is only drawn: decals
/// (a rug, a window, flat on a surface) and furnishing models. The renderer draws <see cref="Quads"/> and
/// <see cref="Models"/> as the camera image; the device sees the surfaces alone to find planes and posters (a
/// piece of furniture the device should see stands in the file as a box too, marked hidden).
/// </summary>
public sealed class RoomLayout
{
    public static readonly RoomLayout Empty = new("empty", Array.Empty<RoomQuad>(), Array.Empty<RoomPoster>(),
        new Vector3(0f, 1.5f, 0f), new Vector3(30f, 0f, 0f));

    private readonly RoomQuad[] _surfaces;
    private readonly RoomQuad[] _quads;

    public RoomLayout(string name, IReadOnlyList<RoomQuad> surfaces, IReadOnlyList<RoomPoster> posters,
        Vector3 startPosition, Vector3 startEuler, IReadOnlyList<RoomQuad>? decals = null, IReadOnlyList<RoomModel>? models = null,
        IReadOnlyCollection<RoomQuad>? hidden = null)
    {
        Name = name;
        _surfaces = surfaces.ToArray();
        Posters = posters.ToArray();
        Decals = decals?.ToArray() ?? [];
        Models = models?.ToArray() ?? [];
        _quads = _surfaces.Where(q => hidden == null || !hidden.Contains(q)).Concat(Decals).Concat(Posters.Select(p => p.Quad)).ToArray();
        StartPosition = startPosition;
        StartEuler = startEuler;
        if (_surfaces.Length == 0) { Min = new Vector3(-50f, 0f, -50f); Max = new Vector3(50f, 3f, 50f); return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var q in _surfaces)
            for (int i = 0; i < 4; i++)
            {
                var c = q.Corner(i);
                min = Vector3.Min(min, c);
                max = Vector3.Max(max, c);
            }
        Min = min;
        Max = max;
    }

    public string Name { get; }

    /// <summary>Flat things drawn on the surfaces that the device does not see as surfaces of their own.</summary>
    public IReadOnlyList<RoomQuad> Decals { get; }

    /// <summary>Furnishing models, drawn only.</summary>
    public IReadOnlyList<RoomModel> Models { get; }

    /// <summary>Every quad to draw: the visible surfaces, the decals, then the posters in front of them.</summary>
    public IReadOnlyList<RoomQuad> Quads => _quads;

    /// <summary>The solid surfaces (no posters): what blocks the view and where planes can be found.</summary>
    public IReadOnlyList<RoomQuad> Surfaces => _surfaces;

    public IReadOnlyList<RoomPoster> Posters { get; }

    /// <summary>Where a visitor stands when the device starts, and the Euler angles of the view (degrees).</summary>
    public Vector3 StartPosition { get; }
    public Vector3 StartEuler { get; }

    /// <summary>The box around every surface.</summary>
    public Vector3 Min { get; }
    public Vector3 Max { get; }

    /// <summary>The nearest surface a ray meets within <paramref name="maxDistance"/>: its index in <see cref="Surfaces"/>, or -1.</summary>
    public int Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector2 local)
    {
        int best = -1;
        distance = maxDistance;
        local = default;
        for (int i = 0; i < _surfaces.Length; i++)
        {
            if (_surfaces[i].Raycast(origin, direction, distance, out float d, out var l) && (best < 0 || d < distance))
            {
                best = i;
                distance = d;
                local = l;
            }
        }
        return best;
    }

    public RoomPoster? FindPoster(string referenceName)
    {
        foreach (var p in Posters)
            if (p.ReferenceName == referenceName) return p;
        return null;
    }
}
