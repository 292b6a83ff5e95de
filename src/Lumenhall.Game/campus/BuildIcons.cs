using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The pictures of what a price spot opens, shown in its price bubble: "Atlas/UI/build/…", one per
/// kind of thing (a shelf, an upgrade, a worker, the mine, …). The pictures themselves are drawn by
/// <see cref="GameSprites.RegisterBuildPictures"/>; a name with no picture falls back to a plain tile
/// of its colour. <see cref="For"/> picks, for a spot that builds or upgrades a building, the picture
/// of that building's kind.
/// </summary>
public static class BuildIcons
{
    public const string Folder = "build/";

    /// <summary>Native size of every build picture, in reference pixels.</summary>
    public static readonly Vector2 Size = new(64f, 64f);

    private static readonly (string Name, Rgba Tint)[] Icons =
    [
        ("shelf", Rgba.FromHex("#FF8FC0")),
        ("upgrade", Rgba.FromHex("#2ED06A")),
        ("worker", Rgba.FromHex("#2E9BFF")),
        ("mine", Rgba.FromHex("#8A5AD0")),
        ("tech", Rgba.FromHex("#FFB020")),
        ("coffee", Rgba.FromHex("#8A5A32")),
        ("pipe", Rgba.FromHex("#8A7A6A")),
        ("tnt", Rgba.FromHex("#FF4A3A")),
        ("crusher", Rgba.FromHex("#C8A03A")),
        ("furnace", Rgba.FromHex("#E0643A")),
        ("rack", Rgba.FromHex("#9AA6B8")),
        ("grill", Rgba.FromHex("#FF6A3A")),
        ("deco", Rgba.FromHex("#5BC04A")),
        ("gem", Rgba.FromHex("#C58CFF")),
        ("shop", Rgba.FromHex("#6A3AD0")),
        ("bin", Rgba.FromHex("#3AA05A")),
    ];

    /// <summary>Registers the pictures (again after an engine reset; registering twice is harmless).</summary>
    public static void Register()
    {
        GameSprites.RegisterBuildPictures();
        foreach (var (name, tint) in Icons)
        {
            string path = LocalAssetMgr.UISpriteRoot + LocalAssetMgr.SpriteDirUI + "/" + Folder + name;
            if (Assets.Load<UISprite>(path) == null)
            {
                Assets.Register(path, new UISprite(Folder + name, Size, tint));
            }
        }
    }

    /// <summary>The picture a spot's card shows: the kind of the building it builds (or upgrades,
    /// with an arrow), else the picture its row names.</summary>
    public static string For(RefLayPos r)
    {
        ArgumentNullException.ThrowIfNull(r);
        bool upgrade = r.FuncType == LayPosFuncType.FillBillUpdate;
        RefBuilding? building = null;
        if (upgrade || r.FuncType == LayPosFuncType.FillBill)
        {
            building = r.OpenBuildId > 0 ? RefBuilding.GetRef(r.OpenBuildId) : null;
            if (building == null)
            {
                foreach (var b in RefBuilding.cacheMap.Values)
                {
                    if (b.BeOpenLayPosId == r.LayPosID)
                    {
                        building = b;
                        break;
                    }
                }
            }
        }

        if (building != null && !string.IsNullOrEmpty(building.PrefabName))
        {
            return GameSprites.BuildPicture(GameSprites.BuildKindOf(building.PrefabName), upgrade);
        }

        return r.BuildIcon;
    }
}
