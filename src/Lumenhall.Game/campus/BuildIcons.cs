using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The pictures of what a price spot opens, shown in its price bubble: "Atlas/UI/build/…", one per
/// kind of thing (a shelf, an upgrade, a worker, the mine, …). Pictures are drawn as their colour.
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
        foreach (var (name, tint) in Icons)
        {
            string path = LocalAssetMgr.UISpriteRoot + LocalAssetMgr.SpriteDirUI + "/" + Folder + name;
            if (Assets.Load<UISprite>(path) == null)
            {
                Assets.Register(path, new UISprite(Folder + name, Size, tint));
            }
        }
    }
}
