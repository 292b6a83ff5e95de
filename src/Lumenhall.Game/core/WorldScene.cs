using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The one persistent world of the game, built once from the template "Prefab/World": the campus
/// ("World/BgRoot/scene1") and the mine ("World/BgRoot/scene2"), the roots the managers spawn into,
/// the service lines with their points, the mine doors, the area masks, the camera rig and the
/// "Directional Light". The template is written by tools/worldgen from the designer tables.
/// </summary>
/// <remarks>
/// A missing or broken template is logged as an ERROR and leaves the game running without a world
/// (<see cref="Load"/> returns null). After a load only the campus is shown; switching areas is the
/// scene manager's job.
/// </remarks>
public static class WorldScene
{
    public const string TemplatePath = "Prefab/World";
    public const string RootName = "World";
    public const string ScenesPath = "BgRoot";
    public const string CampusName = "scene1";
    public const string MineName = "scene2";

    private static SceneObject? _root;

    static WorldScene()
    {
        Lumenhall.Engine.Engine.Resetting += static () => _root = null;
    }

    /// <summary>The world object while it exists, else null.</summary>
    public static SceneObject? Root => _root is { IsDestroyed: false } ? _root : null;

    /// <summary>
    /// Builds the world the first time and returns it; later calls return the same object while it
    /// exists. Null, with an ERROR naming the template, when the template is missing or faulty.
    /// </summary>
    public static SceneObject? Load()
    {
        if (Root is { } existing)
        {
            return existing;
        }

        var template = Templates.Load(TemplatePath);
        if (template == null)
        {
            Log.Error("World: the world template " + TemplatePath + " is missing or faulty (see the lines above); the game goes on without its world");
            return null;
        }

        var world = template.Instantiate(null, RootName);
        _root = world;
        ShowOnly(world, CampusName);
        Log.Info("World: built from " + TemplatePath);
        return world;
    }

    /// <summary>Shows one scene root under "BgRoot" and hides the other; a missing one is logged.</summary>
    private static void ShowOnly(SceneObject world, string shown)
    {
        var scenes = world.Find(ScenesPath);
        if (scenes == null)
        {
            Log.Error("World: " + RootName + "/" + ScenesPath + " is missing from " + TemplatePath);
            return;
        }

        foreach (var name in new[] { CampusName, MineName })
        {
            var scene = scenes.Find(name);
            if (scene == null)
            {
                Log.Error("World: " + RootName + "/" + ScenesPath + "/" + name + " is missing from " + TemplatePath);
                continue;
            }

            scene.SetActive(name == shown);
        }
    }
}
