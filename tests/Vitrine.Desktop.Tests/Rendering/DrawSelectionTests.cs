using System.Numerics;
using Vitrine.Desktop.Rendering;
using Xunit;

namespace Vitrine.Desktop.Tests.Rendering;

/// <summary>What the renderer leaves out (objects outside the camera's view) and the order it draws opaque surfaces in.</summary>
public class DrawSelectionTests
{
    // A camera at the origin looking along +z, 60 degrees high, twice as wide as high, seeing from 0.3 to 100.
    private static readonly ViewVolume View = ViewVolume.Of(Vector3.Zero, Quaternion.Identity, 60f, 2f, 0.3f, 100f);

    [Theory]
    [InlineData(0f, 0f, 5f, 0.1f, true)]       // straight ahead
    [InlineData(0f, 0f, -5f, 1f, false)]       // behind
    [InlineData(0f, 0f, -0.5f, 1f, true)]      // behind, but reaching past the near plane
    [InlineData(0f, 0f, 101.5f, 1f, false)]    // beyond the far plane
    [InlineData(0f, 0f, 100.5f, 1f, true)]     // straddling it
    [InlineData(0f, 3.5f, 5f, 0.1f, false)]    // above (the top edge is at y = 5 tan 30 = 2.89)
    [InlineData(0f, 3.2f, 5f, 0.5f, true)]     // above, its edge reaching in
    [InlineData(-5.5f, 0f, 5f, 0.1f, true)]    // left, inside the wider horizontal view (edge at x = 5.77)
    [InlineData(-6.5f, 0f, 5f, 0.1f, false)]   // left, outside
    public void A_sphere_is_kept_whenever_some_of_it_may_show(float x, float y, float z, float radius, bool kept) =>
        Assert.Equal(kept, View.MaySee(new Vector3(x, y, z), radius));

    [Fact]
    public void A_mesh_sphere_follows_its_objects_move_turn_and_largest_scale()
    {
        var turned = ViewVolume.Of(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), 60f, 1f, 0.3f, 100f);
        // Turned round, the camera sees -z: what is behind the first camera is ahead of this one.
        Assert.True(turned.MaySee(new Vector3(0f, 0f, -5f), 0.1f));
        Assert.False(turned.MaySee(new Vector3(0f, 0f, 5f), 0.1f));

        // A unit sphere out of view on the left, scaled up three times in y only, reaches back into it.
        var toWorld = Matrix4x4.CreateScale(1f, 3f, 1f) * Matrix4x4.CreateTranslation(-8f, 0f, 5f);
        Assert.False(View.MaySee(Vector3.Zero, 1f, Matrix4x4.CreateTranslation(-8f, 0f, 5f)));
        Assert.True(View.MaySee(Vector3.Zero, 1f, toWorld));
    }

    [Fact]
    public void Opaque_surfaces_go_nearest_first_and_cut_out_or_dissolving_ones_after_keeping_ties_in_order()
    {
        DrawItem Item(float depth, bool cutout, int tag, float dissolve = 1f) => new()
        {
            Depth = depth,
            Surface = new Vector3(cutout ? 0.5f : -1f, 0f, 1f),
            Dissolve = dissolve,
            TexTransform = new Vector4(tag),
        };
        var items = new[]
        {
            Item(3f, false, 1), Item(1f, true, 2), Item(2f, false, 3), Item(2f, false, 4), Item(0.5f, true, 5), Item(0.1f, false, 6),
            Item(0.2f, false, 7, dissolve: 0.5f),
        };
        NearestFirst.Sort(items, items.Length);
        Assert.Equal([6, 3, 4, 1, 7, 5, 2], items.Select(i => (int)i.TexTransform.X));
    }
}
