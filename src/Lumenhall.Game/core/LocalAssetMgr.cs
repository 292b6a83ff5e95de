using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The resource loaders of the game, each under its own path root. Every loader logs a missing
/// resource in its own words and returns null; nothing throws.
/// </summary>
/// <remarks>
/// Templates (objects, windows, user-interface pieces) are JSON files read and validated by
/// <see cref="Templates"/>; a faulty file is logged with its file and node path and yields null.
/// Sprites, clips, sounds and animation assets are objects built in code and registered with
/// <see cref="Assets.Register"/> under their path; the caller names the kind it expects.
/// </remarks>
public sealed partial class LocalAssetMgr
{
    public const string UIRoot = "ui/Win_";
    public const string PrefabRoot = "Prefab/";
    public const string UIPrefabRoot = "ui/" + PrefabRoot;
    public const string UISpriteRoot = "Atlas/";
    public const string MusicRoot = "Sound/";
    public const string AvatarRoot = "Atlas/Avatar/";
    public const string AnimRoot = "Atlas/Anim/";

    /// <summary>Sprite folders the windows use (the <c>dir</c> of <see cref="Load_UISprite{T}"/>).</summary>
    public const string SpriteDirUI = "UI";
    public const string SpriteDirTeach = "UI/teach";
    public const string SpriteDirCurrency = "UI/currency";

    /// <summary>The window template "ui/Win_" + name.</summary>
    public Template? Load_UI(string name) => LoadTemplate(UIRoot + name, "Failed UIPrb_Local from ");

    /// <summary>The object template "Prefab/" + name (the object pool's source).</summary>
    public Template? Load_Prefab(string name) => LoadTemplate(PrefabRoot + name, "Failed Load_UIPrefab from ");

    /// <summary>The user-interface template "ui/Prefab/" + name.</summary>
    public Template? Load_UIPrefab(string name) => LoadTemplate(UIPrefabRoot + name, "Failed Load_UIPrefab from ");

    /// <summary>The sprite "Atlas/{dir}/{name}".</summary>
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

    /// <summary>The animation clip at exactly that path (no root).</summary>
    public T? Load_AnimClip<T>(string path)
        where T : class => LoadRegistered<T>(path, "Failed Load_AnimClip from ");

    /// <summary>The sound clip "Sound/" + name.</summary>
    public T? Load_Music<T>(string name)
        where T : class => LoadRegistered<T>(MusicRoot + name, "Failed Load_Music from ");

    /// <summary>The avatar sprite "Atlas/Avatar/" + name.</summary>
    public T? Load_Avatar<T>(string name)
        where T : class => LoadRegistered<T>(AvatarRoot + name, "Failed Load_UIPrefab from ");

    /// <summary>The animation asset "Atlas/Anim/" + name.</summary>
    public T? Load_Anim<T>(string name)
        where T : class => LoadRegistered<T>(AnimRoot + name, "Failed Load_Anim from ");

    private static Template? LoadTemplate(string path, string failure)
    {
        // A file that is not there gets this loader's line alone; a file that is there but faulty
        // gets the template reader's lines (file and node path) and then this one.
        var template = Assets.Exists(path) ? Templates.Load(path) : null;
        if (template == null)
        {
            Log.Error(failure + path);
        }

        return template;
    }

    private static T? LoadRegistered<T>(string path, string failure)
        where T : class
    {
        var resource = Assets.Load<T>(path);
        if (resource == null)
        {
            Log.Error(failure + path);
        }

        return resource;
    }
}
