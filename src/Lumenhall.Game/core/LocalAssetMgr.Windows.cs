using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>The loaders of the window framework: window templates, user-interface templates and
/// sprites. Each logs a missing resource in its own words and returns null.</summary>
public sealed partial class LocalAssetMgr
{
    public const string UIRoot = "ui/Win_";
    public const string UIPrefabRoot = "ui/Prefab/";
    public const string UISpriteRoot = "Atlas/";

    /// <summary>The window template "ui/Win_" + name.</summary>
    public Template? Load_UI(string name) => LoadTemplate(UIRoot + name, "Failed UIPrb_Local from ");

    /// <summary>The user-interface template "ui/Prefab/" + name.</summary>
    public Template? Load_UIPrefab(string name) => LoadTemplate(UIPrefabRoot + name, "Failed Load_UIPrefab from ");

    /// <summary>The sprite "Atlas/{dir}/{name}" (sprites are registered with <see cref="Assets.Register"/>).</summary>
    public T? Load_UISprite<T>(string dir, string name)
        where T : class
    {
        string path = UISpriteRoot + dir + "/" + name;
        var sprite = Assets.Load<T>(path);
        if (sprite == null)
        {
            Log.Error("Load_UISprite: sprite = " + path + ", failed!");
        }

        return sprite;
    }

    private static Template? LoadTemplate(string path, string failure)
    {
        // A file that is not there gets this loader's line alone; a faulty one also gets the
        // template reader's lines, which name the file and the node.
        var template = Assets.Exists(path) ? Templates.Load(path) : null;
        if (template == null)
        {
            Log.Error(failure + path);
        }

        return template;
    }
}
