/*
 * Checks that the picture names gathered from the task and collection tables, the GameSprites
 * constants and the weapon levels lead to registered sprites with shapes in them. The names are
 * collected at run time, so a new table row or constant becomes a case by itself. Separate tests
 * cover the limits on weapon levels and an image whose sprite is registered late.
 */
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.ui;

/// <summary>Every picture the game's tables and the HUD name exists, and an image finds a picture
/// that is registered after it first looked.</summary>
public sealed class GameSpritesTests
{
    public static TheoryData<string> NamedByTheTables()
    {
        // The runner calls this to list the cases, before their test bodies run, so it has to load
        // the tables itself.
        Lumenhall.Engine.Engine.Reset();
        Tables.Quiet();
        RefDataMgr.Instance.InitBasic();
        var names = new TheoryData<string>();
        foreach (var icon in RefTask.cacheMap.Values.Select(t => t.Icon).Where(i => i.Length > 0).Distinct())
        {
            names.Add(icon);
        }

        foreach (var pic in RefCollection.cacheMap.Values.Select(c => c.PicName).Where(i => i.Length > 0).Distinct())
        {
            names.Add(pic);
        }

        return names;
    }

    public static TheoryData<string> NamedByTheHud()
    {
        var names = new TheoryData<string>();
        // IsLiteral keeps the constants only; Folder is left out because it is not a picture's
        // name.
        foreach (var f in typeof(GameSprites).GetFields().Where(f => f.IsLiteral && f.FieldType == typeof(string) && f.Name != nameof(GameSprites.Folder)))
        {
            names.Add((string)f.GetRawConstantValue()!);
        }

        // Weapon names are built from a level, so the reflection above does not find them.
        for (int lv = 1; lv <= ConstMgr.ToolMaxLv; lv++)
        {
            names.Add(GameSprites.Weapon(lv));
        }

        return names;
    }

    [Theory]
    [MemberData(nameof(NamedByTheTables))]
    [MemberData(nameof(NamedByTheHud))]
    public void Every_named_picture_is_drawn_from_shapes(string name)
    {
        GameSprites.RegisterAll();

        var sprite = Assets.Load<UISprite>(GameSprites.PathOf(name));

        Assert.NotNull(sprite);
        Assert.NotNull(sprite!.Picture);
        Assert.NotEmpty(sprite.Picture!.Shapes);
    }

    /// <summary>
    /// Levels outside the range take the nearest end: 0 gives tool_1 and 99 gives tool_5.
    /// </summary>
    [Theory]
    [InlineData(0, "player_staff/tool_1")]
    [InlineData(3, "player_staff/tool_3")]
    [InlineData(99, "player_staff/tool_5")]
    public void Weapon_pictures_stay_within_the_levels_there_are(int level, string name) =>
        Assert.Equal(name, GameSprites.Weapon(level));

    [Fact]
    public void An_image_finds_its_picture_once_it_is_registered()
    {
        Lumenhall.Engine.Engine.Reset();
        var o = new SceneObject("img");
        var img = o.AddComponent<UIImage>();
        string path = "Atlas/UI/test/late_" + Guid.NewGuid().ToString("N");
        img.Sprite = path;
        // This early read matters: an image that remembered the failed lookup would still return
        // null after the registration below.
        Assert.Null(img.Picture);

        var picture = new UIPicture("late").Circle(Rgba.Red, 0.5f, 0.5f, 0.4f);
        Assets.Register(path, new UISprite("late", GameSprites.NativeSize, Rgba.White, picture));

        Assert.Same(picture, img.Picture);
        img.Sprite = null;
        Assert.Null(img.Picture);
    }
}
