/*
 * Checks that a path loads only as the kind it was added as, sprite or template, and that a folder
 * lists just its direct templates; each test boots its own driver over the same fixture content.
 */
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Engine.Tests;

public class ResourceTests
{
    /// <summary>
    /// The entries each rule out one wrong listing: a sprite, a nested path, a sibling folder whose
    /// name merely begins with Prefabs, and names added out of alphabetical order.
    /// </summary>
    private static Driver WithPrefabs() => Fixture.Make(
        s => s.Add(new SceneDefinition(0, "One", () => { })),
        c =>
        {
            c.AddSprite("Prefabs/pulnaStar");
            c.AddTemplate("Prefabs/sprite2", _ => { });
            c.AddSprite("Prefabs/sprite2");
            c.AddTemplate("Prefabs/sprite1", _ => { });
            c.AddTemplate("Prefabs/Inner/deep", _ => { });
            c.AddTemplate("Prefabs2/other", _ => { });
            c.AddTemplate("Prefabs/sprite3", _ => { });
        });

    [Fact]
    public void A_sprite_path_gives_the_same_sprite_every_time()
    {
        using var d = WithPrefabs();
        d.Boot(0);
        var first = Resources.LoadSprite("Prefabs/pulnaStar");
        Assert.NotNull(first);
        Assert.Same(first, Resources.LoadSprite("Prefabs/pulnaStar"));
        Assert.Null(Resources.LoadSprite("Prefabs/sprite1"));
        Assert.Null(Resources.LoadTemplate("Prefabs/pulnaStar"));
    }

    [Theory]
    [InlineData("Prefabs")]
    [InlineData("Prefabs/")]
    public void A_folder_lists_its_own_templates_in_listing_order_and_no_sprites(string folder)
    {
        using var d = WithPrefabs();
        d.Boot(0);
        Assert.Equal(new[] { "sprite2", "sprite1", "sprite3" }, Resources.LoadAllTemplates(folder).Select(t => t.Name).ToArray());
    }
}
