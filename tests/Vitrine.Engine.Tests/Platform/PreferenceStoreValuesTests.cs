/*
 * Runs the preference calls on the store that a TestWorld supplies: a value reads back until its
 * key is deleted, after which, as before the first write, the reader's default comes back: 0, an
 * empty string or the one passed in.
 */
namespace Vitrine.Engine.Tests;

public class PreferenceStoreValuesTests
{
    [Fact]
    public void Values_read_back_until_deleted_and_absent_keys_give_the_readers_default()
    {
        using var t = new TestWorld();
        var p = t.World.Preferences;
        Assert.False(p.HasKey("ARSceneToLoad"));
        Assert.Equal(0, p.GetInt("ARSceneToLoad"));
        Assert.Equal(-1, p.GetInt("BackToMenu", -1));

        p.SetInt("ARSceneToLoad", 3);
        p.SetString("AllowedCategories", "0,2");
        Assert.True(p.HasKey("ARSceneToLoad"));
        Assert.Equal(3, p.GetInt("ARSceneToLoad", 2));
        Assert.Equal("0,2", p.GetString("AllowedCategories"));

        p.DeleteKey("ARSceneToLoad");
        p.DeleteKey("AllowedCategories");
        Assert.False(p.HasKey("ARSceneToLoad"));
        Assert.Equal("", p.GetString("AllowedCategories"));
    }
}
