/*
 * Turns a plane's outline into flat mesh data in the plane's local x-z space, rebuilt whole each
 * time PlaneDetector refreshes a new or changed plane.
 */
using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.XR;

/// <summary>Fills a mesh with a plane outline: a fan from its middle, clockwise from the front (+y), facing +y.</summary>
internal static class PlaneMesh
{
    public static void Fill(Mesh mesh, IReadOnlyList<Vector2> boundary)
    {
        int n = boundary.Count;
        // Fewer than three points enclose no area, and zero points would make the average below
        // divide by zero.
        if (n < 3)
        {
            mesh.Set(Array.Empty<Vector3>(), Array.Empty<Vector3>(), Array.Empty<Vector2>(), Array.Empty<int>());
            return;
        }
        var vertices = new Vector3[n + 1];
        var normals = new Vector3[n + 1];
        var uvs = new Vector2[n + 1];
        var triangles = new int[n * 3];
        // The corners' average lies inside a convex outline, so the fan's triangles don't overlap.
        var middle = Vector2.Zero;
        for (int i = 0; i < n; i++) middle += boundary[i];
        middle /= n;
        vertices[0] = new Vector3(middle.X, 0f, middle.Y);
        uvs[0] = middle;
        for (int i = 0; i < n; i++)
        {
            var p = boundary[i];
            vertices[i + 1] = new Vector3(p.X, 0f, p.Y);
            uvs[i + 1] = p; // one texture repeat per metre
        }
        for (int i = 0; i <= n; i++) normals[i] = Vector3.UnitY;
        for (int i = 0; i < n; i++)
        {
            triangles[i * 3] = 0;
            triangles[i * 3 + 1] = i + 1;
            // The last triangle wraps to the first corner: with n = 4 it is 0, 4, 1, since vertex
            // 5 doesn't exist.
            triangles[i * 3 + 2] = i + 1 == n ? 1 : i + 2;
        }
        mesh.Set(vertices, normals, uvs, triangles);
    }
}
