using System.Text.Json;

namespace Vitrine.Desktop.Tests;

/// <summary>The shipped content scenes, loaded on the ground-plane scene by the host: each exhibit's parts, named in the dump.</summary>
public class ExhibitSceneTests
{
    [Theory]
    [InlineData(2, "house,floor_1,floor_2,roof,tower,street")]
    [InlineData(3, "shell,seam,straps,corners,locks,handle,feet")]
    [InlineData(4, "bag,zip,pull,strap")]
    public void A_content_scene_holds_its_exhibit_as_content_holder_offset_model_with_its_parts_named(int scene, string parts)
    {
        using var app = new ShippedApp();
        var (code, error) = app.Run(5, "--scene", "1", "--add-scene", scene.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(code == 0, error + app.LogText);
        var objects = app.Dump().GetProperty("objects").EnumerateArray().ToList();
        string[] paths = objects.Select(o => o.GetProperty("path").GetString()!).ToArray();
        foreach (var part in parts.Split(','))
            Assert.Contains($"Content/Holder/Offset/Model/{part}", paths);
        // The model stands on its contact shadow.
        var model = objects.Single(o => o.GetProperty("path").GetString() == "Content/Holder/Offset/Model");
        Assert.Contains(model.GetProperty("components").EnumerateArray(), c => c.GetProperty("type").GetString() == "ContactShadow");
    }
}
