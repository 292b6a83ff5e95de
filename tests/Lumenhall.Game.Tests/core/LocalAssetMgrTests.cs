/*
 * Exercises the loaders of LocalAssetMgr against resources registered in memory through Assets.
 * The constructor resets the engine, the log and the template cache before each case, because
 * those are shared static state. A table row supplies the loader name, the root path and the
 * expected error text. The theory registers a resource under root plus name, loads it through the
 * Load switch, then asks for an unregistered name and checks the single error line.
 */
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.core;

public sealed class LocalAssetMgrTests
{
    private const string TemplateText = """{ "name": "Here" }""";

    public LocalAssetMgrTests()
    {
        Lumenhall.Engine.Engine.Reset();
        Log.ClearMemory();
        Templates.ClearCache();
    }

    /// <summary>Each loader: where its resource lives, and what it logs when the resource is missing.</summary>
    public static TheoryData<string, string, string, bool> Loaders => new()
    {
        { "Load_UI", "ui/Win_", "Failed UIPrb_Local from ui/Win_", true },
        { "Load_Prefab", "Prefab/", "Failed Load_UIPrefab from Prefab/", true },
        { "Load_UIPrefab", "ui/Prefab/", "Failed Load_UIPrefab from ui/Prefab/", true },
        { "Load_UISprite", "Atlas/UI/teach/", "Load_UISprite: sprite = Atlas/UI/teach/{0}, failed!", false },
        { "Load_AnimClip", "Animation/Player/", "Failed Load_AnimClip from Animation/Player/", false },
        { "Load_Music", "Sound/", "Failed Load_Music from Sound/", false },
        { "Load_Avatar", "Atlas/Avatar/", "Failed Load_UIPrefab from Atlas/Avatar/", false },
        { "Load_Anim", "Atlas/Anim/", "Failed Load_Anim from Atlas/Anim/", false },
    };

    [Theory]
    [MemberData(nameof(Loaders))]
    public void EachLoaderReadsUnderItsRootAndNamesTheMissingPath(string loader, string root, string failure, bool isTemplate)
    {
        string found = "AssetTest" + loader;
        object resource = isTemplate ? TemplateText : new object();
        Assets.Register(root + found, resource);

        object? hit = Load(loader, found);
        Assert.NotNull(hit);
        // Template loaders parse the registered JSON text into a Template, so only the parsed name
        // can be compared; the generic loaders must hand back the very object registered.
        if (isTemplate)
        {
            Assert.Equal("Here", Assert.IsType<Template>(hit).Name);
        }
        else
        {
            Assert.Same(resource, hit);
        }

        Assert.Empty(Log.Lines());

        string missing = "AssetTestMissing" + loader;
        Assert.Null(Load(loader, missing));
        // The sprite message carries the path in its middle, so the name replaces {0}; the other
        // messages end with the path. Load_Music, for instance, expects "Failed Load_Music from
        // Sound/AssetTestMissingLoad_Music".
        string expected = failure.Contains("{0}", StringComparison.Ordinal) ? failure.Replace("{0}", missing, StringComparison.Ordinal) : failure + missing;
        var line = Assert.Single(Log.Lines());
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Equal(expected, line.Text);
    }

    [Fact]
    public void ASpriteRegisteredAsAnotherKindIsMissingForTheKindAskedFor()
    {
        // A string is registered and a List<int> is asked for, so the path exists but the kind
        // does not match. The result is null with the same error as a missing sprite.
        Assets.Register("Atlas/UI/AssetTestWrongKind", "not a sprite object");
        Assert.Null(LocalAssetMgr.Instance.Load_UISprite<List<int>>(LocalAssetMgr.SpriteDirUI, "AssetTestWrongKind"));
        Assert.True(Log.Contains("Load_UISprite: sprite = Atlas/UI/AssetTestWrongKind, failed!", LogLevel.Error));
    }

    /// <summary>
    /// Load_UISprite takes its directory from the caller and Load_AnimClip takes the whole path,
    /// while the remaining loaders add their root to the bare name.
    /// </summary>
    private static object? Load(string loader, string name)
    {
        var m = LocalAssetMgr.Instance;
        return loader switch
        {
            "Load_UI" => m.Load_UI(name),
            "Load_Prefab" => m.Load_Prefab(name),
            "Load_UIPrefab" => m.Load_UIPrefab(name),
            "Load_UISprite" => m.Load_UISprite<object>(LocalAssetMgr.SpriteDirTeach, name),
            "Load_AnimClip" => m.Load_AnimClip<object>("Animation/Player/" + name),
            "Load_Music" => m.Load_Music<object>(name),
            "Load_Avatar" => m.Load_Avatar<object>(name),
            "Load_Anim" => m.Load_Anim<object>(name),
            _ => throw new ArgumentOutOfRangeException(nameof(loader), loader, null),
        };
    }
}
