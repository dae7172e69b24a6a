/*
 * Checks how a scene file's MeshRenderer components become live renderers with meshes, materials
 * and textures. Each test writes JSON, and where needed an image, into the TestWorld's asset
 * folder, then loads the scene and inspects the returned root objects in file order. The main
 * concern is what is shared: primitives, named materials and textures are single instances, while
 * OwnMaterial gives one renderer its own copy. Loading reports trouble through both an exception
 * and the log, so the tests look at both.
 */
namespace Vitrine.Engine.Tests.Rendering;

public class MeshRendererTests
{
    [Fact]
    public void A_scene_file_renderer_gets_the_shared_primitive_and_its_own_material()
    {
        using var t = new TestWorld();
        t.WriteAsset("scenes/Box.json", """
        { "objects": [
            { "name": "Box", "components": [
                { "type": "MeshRenderer", "primitive": "Cube", "material": { "color": "#ff0000" } } ] },
            { "name": "Ball", "components": [
                { "type": "MeshRenderer", "primitive": "Sphere", "doubleSided": true,
                  "material": { "color": "#00ff0080", "unlit": true, "floats": { "_Dissolve": 0.5 } } } ] }
        ] }
        """);

        var roots = t.World.SceneFiles.LoadScene("scenes/Box.json");

        var box = roots[0].GetComponent<MeshRenderer>()!;
        // Reference equality on purpose: renderers of the same primitive use one mesh, so changing
        // that mesh would show on all of them.
        Assert.Same(PrimitiveMeshes.Get(PrimitiveType.Cube), box.Mesh);
        Assert.Equal(Color.Red, box.Material!.Color);
        Assert.False(box.Material.IsTransparent);
        var ball = roots[1].GetComponent<MeshRenderer>()!;
        Assert.Same(PrimitiveMeshes.Get(PrimitiveType.Sphere), ball.Mesh);
        Assert.True(ball.DoubleSided);
        Assert.True(ball.Material!.Unlit);
        // The colour "#00ff0080" has a fourth pair of digits for alpha, 80 in hex or 128 of 255,
        // which makes the material transparent. The box's six-digit colour has no such pair and
        // counts as opaque.
        Assert.True(ball.Material.IsTransparent);
        Assert.Equal(0.5f, ball.Material.GetFloat("_Dissolve"));
        Assert.Empty(t.Log.Entries);
    }

    [Fact]
    public void A_scene_file_renderer_can_name_material_and_texture_resources()
    {
        using var t = new TestWorld();
        // Resource names leave out the "resources" folder and the extension, so this file is found
        // as "textures/poster". It is written by hand because it holds bytes and not text.
        var png = Path.Combine(t.Root, "assets", "resources", "textures", "poster.png");
        Directory.CreateDirectory(Path.GetDirectoryName(png)!);
        File.WriteAllBytes(png, TestImages.Png2x2());
        t.WriteAsset("resources/materials/poster.json", """{ "texture": "textures/poster", "floats": { "_Dissolve": 1 } }""");
        t.WriteAsset("scenes/Posters.json", """
        { "objects": [
            { "name": "A", "components": [ { "type": "MeshRenderer", "primitive": "Quad", "material": { "asset": "materials/poster" } } ] },
            { "name": "B", "components": [ { "type": "MeshRenderer", "primitive": "Quad", "material": { "asset": "materials/poster" } } ] },
            { "name": "C", "components": [ { "type": "MeshRenderer", "primitive": "Quad",
                "material": { "mainTexture": { "asset": "textures/poster" } } } ] }
        ] }
        """);

        var roots = t.World.SceneFiles.LoadScene("scenes/Posters.json");
        var a = roots[0].GetComponent<MeshRenderer>()!;
        var b = roots[1].GetComponent<MeshRenderer>()!;
        var c = roots[2].GetComponent<MeshRenderer>()!;

        Assert.Same(a.Material, b.Material); // one shared resource
        Assert.Equal(1f, a.Material!.GetFloat("_Dissolve"));
        // C describes its material inline and so has a different one, yet the texture behind both
        // materials is the same instance, reached once through the material file and once
        // directly.
        Assert.Same(a.Material.MainTexture, c.Material!.MainTexture);
        // A width of 2 shows that the image was really decoded.
        Assert.Equal(2, c.Material.MainTexture!.Width);

        // Changing one renderer's look copies the material; the shared one and its other users keep theirs.
        var own = b.OwnMaterial();
        own.SetFloat("_Dissolve", 0.5f);
        own.Color = Color.Blue;
        // OwnMaterial not only returns the copy but also puts it on the renderer; otherwise the
        // changes made to it would not show on B.
        Assert.NotSame(a.Material, b.Material);
        Assert.Equal(1f, a.Material.GetFloat("_Dissolve"));
        Assert.Equal(Color.White, a.Material.Color);
        // The copy covers the material's own settings and not its texture, so no second set of
        // pixels is made.
        Assert.Same(a.Material.MainTexture, own.MainTexture);
    }

    [Fact]
    public void A_missing_material_resource_fails_the_scene_file_with_one_line_naming_it()
    {
        using var t = new TestWorld();
        t.WriteAsset("scenes/Broken.json", """
        { "objects": [ { "name": "A", "components": [ { "type": "MeshRenderer", "material": { "asset": "materials/none" } } ] } ] }
        """);

        var e = Assert.Throws<Serialization.SceneFileException>(() => t.World.SceneFiles.LoadScene("scenes/Broken.json"));
        Assert.Contains("materials/none", e.Message);
        // Single also fails on a repeated warning, so the missing resource must be logged exactly
        // once even though the exception names it too.
        Assert.Contains("'materials/none'", Assert.Single(t.Log.Messages(Logging.LogLevel.Warning)));
    }
}
