using System.Numerics;

namespace Vitrine.XR;

/// <summary>
/// What the device has seen of one detectable room surface: a grid of cells marked as the camera's sample rays
/// land in them, how long the surface has been in view, and, once found, the plane's outline: the convex hull of
/// the seen cells, so it grows as more of the surface is seen.
/// </summary>
internal sealed class SurfaceCoverage
{
    private readonly bool[] _cells;
    private readonly int _columns;
    private readonly int _rows;
    private readonly float _cell;
    private readonly List<Vector2> _points = new();
    private readonly List<Vector2> _hull = new();
    private bool _cellsChanged;

    public SurfaceCoverage(int id, RoomQuad quad, float cellSize)
    {
        Id = id;
        Quad = quad;
        _cell = cellSize;
        _columns = Math.Max(1, (int)MathF.Ceiling(quad.Size.X / cellSize));
        _rows = Math.Max(1, (int)MathF.Ceiling(quad.Size.Y / cellSize));
        _cells = new bool[_columns * _rows];
    }

    public int Id { get; }
    public RoomQuad Quad { get; }
    public bool Discovered { get; private set; }

    /// <summary>Seconds the surface has been in view so far.</summary>
    public float SeenSeconds { get; private set; }

    /// <summary>Sample rays that landed on the surface this frame.</summary>
    public int HitsThisFrame { get; set; }

    /// <summary>Bumped when the plane appears or its outline changes.</summary>
    public int Version { get; private set; }

    /// <summary>The outline in the surface's local x-z coordinates, clockwise seen from the front.</summary>
    public Vector2[] Boundary { get; private set; } = Array.Empty<Vector2>();

    public void Mark(Vector2 local)
    {
        float hx = Quad.Size.X * 0.5f, hz = Quad.Size.Y * 0.5f;
        int c = Math.Clamp((int)((local.X + hx) / _cell), 0, _columns - 1);
        int r = Math.Clamp((int)((local.Y + hz) / _cell), 0, _rows - 1);
        int i = r * _columns + c;
        if (_cells[i]) return;
        _cells[i] = true;
        _cellsChanged = true;
    }

    public void AddSeenTime(float seconds) => SeenSeconds += seconds;

    /// <summary>Makes the plane appear, or refreshes its outline after new cells were seen.</summary>
    public void Refresh(bool appear)
    {
        if (appear && !Discovered)
        {
            Discovered = true;
            _cellsChanged = true;
        }
        if (!Discovered || !_cellsChanged) return;
        _cellsChanged = false;
        RebuildBoundary();
        Version++;
    }

    public void Clear()
    {
        Array.Clear(_cells);
        Discovered = false;
        SeenSeconds = 0f;
        HitsThisFrame = 0;
        _cellsChanged = false;
        Boundary = Array.Empty<Vector2>();
        Version++;
    }

    private void RebuildBoundary()
    {
        float hx = Quad.Size.X * 0.5f, hz = Quad.Size.Y * 0.5f;
        _points.Clear();
        for (int r = 0; r < _rows; r++)
            for (int c = 0; c < _columns; c++)
            {
                if (!_cells[r * _columns + c]) continue;
                float x0 = -hx + c * _cell, z0 = -hz + r * _cell;
                float x1 = MathF.Min(x0 + _cell, hx), z1 = MathF.Min(z0 + _cell, hz);
                _points.Add(new Vector2(x0, z0));
                _points.Add(new Vector2(x1, z0));
                _points.Add(new Vector2(x1, z1));
                _points.Add(new Vector2(x0, z1));
            }
        ConvexHull.Build(_points, _hull);
        Boundary = _hull.ToArray();
    }
}
