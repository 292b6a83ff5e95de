/*
 * Draws the build-card pictures and finds the one that suits a building. BuildKindOf turns a
 * template name into a kind, BuildPicture turns the kind into a picture name, and
 * RegisterBuildPictures draws that name in a plain and an arrowed form for each entry of
 * BuildKinds. The kind string ties the three together, so a kind that BuildKindOf returns needs an
 * entry in the table. Registration has to run before the pictures are looked up. The glyph methods
 * paint white or coloured shapes on a badge already laid down, in fractions of the picture's size
 * with y growing downwards.
 */
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>The pictures on the build cards (the price bubbles of build spots): what each spot
/// builds, by the kind of building, with an arrow for an upgrade; a worker for a hire.</summary>
public static partial class GameSprites
{
    /// <summary>Folder of the build pictures inside the "UI" sprite folder.</summary>
    private const string BuildFolder = "build/";

    /// <summary>
    /// Each entry holds the kind, the badge colour and the glyph painted over the badge. Gear
    /// holes, and details in glyphs such as the fridge and the bin, are painted in the badge colour
    /// to look cut out, so a colour changed here must change there too. BuildKindOf does not return
    /// "gem", "tnt", "worker" or "upgrade"; a caller has to name those kinds itself.
    /// </summary>
    private static readonly (string Kind, Rgba Colour, Func<UIPicture, UIPicture> Glyph)[] BuildKinds =
    {
        ("desk", new Rgba(58, 140, 255), p => p.BellGlyph()),
        ("stock", new Rgba(20, 184, 196), p => p.ShelfGlyph().ArrowUpSmall(White, 0.5f, 0.36f)),
        ("sale", new Rgba(48, 190, 96), p => p.TagGlyph()),
        ("bath", new Rgba(60, 170, 240), p => p.TubGlyph()),
        ("fridge", new Rgba(90, 160, 230), p => p.FridgeGlyph()),
        ("rack", new Rgba(150, 160, 180), p => p.ShelfGlyph()),
        ("stack", new Rgba(176, 112, 60), p => p.CrateGlyph()),
        ("coffee", new Rgba(150, 96, 56), p => p.CoffeeGlyph()),
        ("food", new Rgba(48, 190, 96), p => p.FoodGlyph()),
        ("grill", new Rgba(255, 146, 30), p => p.GrillGlyph()),
        ("furnace", new Rgba(224, 100, 58), p => p.FlameGlyph()),
        ("crusher", new Rgba(176, 112, 60), p => p.GearGlyph(White, new Rgba(176, 112, 60), 0.38f, 0.42f, 0.2f).GearGlyph(new Rgba(255, 226, 150), new Rgba(176, 112, 60), 0.64f, 0.64f, 0.18f)),
        ("mine", new Rgba(138, 90, 208), p => p.LiftGlyph()),
        ("deco", new Rgba(91, 192, 74), p => p.TreeGlyph()),
        ("gem", new Rgba(197, 140, 255), p => p.GemGlyph()),
        ("shop", new Rgba(106, 58, 208), p => p.GiftGlyph()),
        ("bin", new Rgba(58, 160, 90), p => p.BinGlyph()),
        ("tech", new Rgba(255, 176, 32), p => p.GearGlyph(White, new Rgba(255, 176, 32), 0.46f, 0.54f, 0.28f).ArrowUpSmall(White, 0.72f, 0.3f)),
        ("pipe", new Rgba(138, 122, 106), p => p.PipeGlyph()),
        ("tnt", new Rgba(60, 60, 80), p => p.TntGlyph()),
        ("worker", new Rgba(46, 155, 255), p => p.PersonGlyph(White)),
        ("upgrade", new Rgba(46, 208, 106), p => p.ArrowUpGlyph(White)),
        ("shelf", new Rgba(255, 143, 192), p => p.ShelfGlyph()),
    };

    /// <summary>The kind of picture for a building's template name.</summary>
    public static string BuildKindOf(string prefabName)
    {
        // Lower-casing first lets the ordinal tests below ignore case: "StockShelf" becomes
        // "stockshelf" and gives "stock".
        string n = prefabName.ToLowerInvariant();
        // The first match wins, so the order matters. "cabinet" contains "bin" and must be caught
        // by the rack test before the bin test; a coffee table gives "coffee" because that test
        // precedes "table"; an upgrade table is refused by the table test and falls through to
        // "tech". A name that matches nothing, the empty one included, gives "shelf".
        return n switch
        {
            _ when n.Contains("desk", StringComparison.Ordinal) => "desk",
            _ when n.Contains("fridge", StringComparison.Ordinal) => "fridge",
            _ when n.Contains("coffee", StringComparison.Ordinal) => "coffee",
            _ when n.Contains("bath", StringComparison.Ordinal) => "bath",
            _ when n.Contains("stockshelf", StringComparison.Ordinal) => "stock",
            _ when n.Contains("sale", StringComparison.Ordinal) || n.Contains("drinkshelf", StringComparison.Ordinal) => "sale",
            _ when n.Contains("rack", StringComparison.Ordinal) || n.Contains("cabinet", StringComparison.Ordinal) => "rack",
            _ when n.Contains("stack", StringComparison.Ordinal) => "stack",
            _ when n.Contains("table", StringComparison.Ordinal) && !n.Contains("upgrade", StringComparison.Ordinal) => "food",
            _ when n.Contains("grill", StringComparison.Ordinal) => "grill",
            _ when n.Contains("furnace", StringComparison.Ordinal) => "furnace",
            _ when n.Contains("crusher", StringComparison.Ordinal) => "crusher",
            _ when n.Contains("mine", StringComparison.Ordinal) || n.Contains("lift", StringComparison.Ordinal) => "mine",
            _ when n.Contains("fountain", StringComparison.Ordinal) || n.Contains("garden", StringComparison.Ordinal) || n.Contains("clock", StringComparison.Ordinal) => "deco",
            _ when n.Contains("mystery", StringComparison.Ordinal) => "shop",
            _ when n.Contains("bin", StringComparison.Ordinal) => "bin",
            _ when n.Contains("upgrade", StringComparison.Ordinal) => "tech",
            _ when n.Contains("pipe", StringComparison.Ordinal) => "pipe",
            _ => "shelf",
        };
    }

    /// <summary>The picture name of a kind, plain or with the upgrade arrow ("build/bath", "build/bath_up").</summary>
    public static string BuildPicture(string kind, bool upgrade) => BuildFolder + kind + (upgrade ? "_up" : string.Empty);

    /// <summary>Registers every build picture (again after an engine reset; twice is harmless).</summary>
    public static void RegisterBuildPictures()
    {
        // Colour of the upgrade mark, the same on all kinds.
        var gold = new Rgba(255, 200, 40);
        foreach (var (kind, colour, glyph) in BuildKinds)
        {
            // Asks the asset store instead of keeping a flag as RegisterAll does, so a picture is
            // drawn again just when its path no longer loads.
            if (Assets.Load<UISprite>(PathOf(BuildPicture(kind, false))) == null)
            {
                // Badge goes first because the glyph must lie on top of it. The lambda's result is
                // dropped: the drawing calls work on the picture that Add passed in.
                Add(BuildPicture(kind, false), p => glyph(Badge(p, colour)));
            }

            // Tested apart from the plain picture, so if one of the pair is missing only that one
            // is drawn.
            if (Assets.Load<UISprite>(PathOf(BuildPicture(kind, true))) == null)
            {
                // The mark sits at the upper right, over the glyph. Both discs have their top at
                // 0.06, but the darker one ends at 0.46 and the gold one at 0.42, which leaves a
                // shaded lower edge.
                Add(BuildPicture(kind, true), p => glyph(Badge(p, colour)).Circle(gold.Scale(0.7f), 0.78f, 0.26f, 0.2f).Circle(gold, 0.78f, 0.24f, 0.18f).ArrowUpSmall(White, 0.78f, 0.24f));
            }
        }
    }

    /// <summary>
    /// The goods stand on the boards: the upper two end at 0.32 + 0.12 and 0.3 + 0.14, both 0.44,
    /// and the lower one at 0.54 + 0.12 = 0.66, where the boards begin. Move a board and its goods
    /// together.
    /// </summary>
    private static UIPicture ShelfGlyph(this UIPicture p) =>
        p.RoundRect(White, 0.24f, 0.22f, 0.06f, 0.6f, 0.02f)
            .RoundRect(White, 0.7f, 0.22f, 0.06f, 0.6f, 0.02f)
            .RoundRect(White, 0.24f, 0.44f, 0.52f, 0.05f, 0.02f)
            .RoundRect(White, 0.24f, 0.66f, 0.52f, 0.05f, 0.02f)
            .RoundRect(new Rgba(255, 214, 60), 0.34f, 0.32f, 0.14f, 0.12f, 0.02f)
            .RoundRect(new Rgba(255, 120, 160), 0.52f, 0.3f, 0.12f, 0.14f, 0.02f)
            .RoundRect(new Rgba(120, 220, 255), 0.36f, 0.54f, 0.26f, 0.12f, 0.02f);

    /// <summary>
    /// The feet start at 0.72, the tub's lower edge (0.46 + 0.26), and the bubbles gather around
    /// its rim at 0.46.
    /// </summary>
    private static UIPicture TubGlyph(this UIPicture p) =>
        p.RoundRect(White, 0.18f, 0.46f, 0.64f, 0.26f, 0.12f)
            .Line(White, 0.28f, 0.72f, 0.26f, 0.82f, 0.05f)
            .Line(White, 0.72f, 0.72f, 0.74f, 0.82f, 0.05f)
            .Circle(new Rgba(200, 240, 255), 0.36f, 0.38f, 0.08f)
            .Circle(new Rgba(200, 240, 255), 0.52f, 0.32f, 0.1f)
            .Circle(new Rgba(200, 240, 255), 0.66f, 0.4f, 0.07f);

    /// <summary>
    /// The door gap and handles use the badge blue of the "fridge" entry, so they read as cuts in
    /// the white body.
    /// </summary>
    private static UIPicture FridgeGlyph(this UIPicture p) =>
        p.RoundRect(White, 0.32f, 0.16f, 0.36f, 0.68f, 0.06f)
            .RoundRect(new Rgba(90, 160, 230), 0.34f, 0.4f, 0.32f, 0.03f)
            .RoundRect(new Rgba(90, 160, 230), 0.6f, 0.22f, 0.03f, 0.12f, 0.01f)
            .RoundRect(new Rgba(90, 160, 230), 0.6f, 0.48f, 0.03f, 0.16f, 0.01f);

    private static UIPicture FlameGlyph(this UIPicture p) =>
        p.Polygon(new Rgba(255, 214, 60), V(0.5f, 0.14f), V(0.74f, 0.5f), V(0.66f, 0.78f), V(0.34f, 0.78f), V(0.26f, 0.5f))
            .Polygon(White, V(0.5f, 0.4f), V(0.62f, 0.6f), V(0.56f, 0.76f), V(0.44f, 0.76f), V(0.38f, 0.6f));

    /// <summary>
    /// The trunk is painted first, so the crown, which reaches down to 0.66, hides its top.
    /// </summary>
    private static UIPicture TreeGlyph(this UIPicture p) =>
        p.RoundRect(new Rgba(140, 90, 50), 0.45f, 0.56f, 0.1f, 0.26f, 0.03f)
            .Circle(White, 0.5f, 0.42f, 0.24f)
            .Circle(new Rgba(200, 245, 190), 0.44f, 0.36f, 0.09f);

    /// <summary>
    /// The second polygon repaints everything below 0.36, leaving white only on the top facet.
    /// </summary>
    private static UIPicture GemGlyph(this UIPicture p) =>
        p.Polygon(White, V(0.3f, 0.36f), V(0.4f, 0.22f), V(0.6f, 0.22f), V(0.7f, 0.36f), V(0.5f, 0.8f))
            .Polygon(new Rgba(230, 210, 255), V(0.3f, 0.36f), V(0.7f, 0.36f), V(0.5f, 0.8f));

    /// <summary>
    /// The grooves repeat the "bin" badge green, and the badge itself shows through the gap between
    /// lid (ending at 0.36) and body (from 0.4).
    /// </summary>
    private static UIPicture BinGlyph(this UIPicture p) =>
        p.RoundRect(White, 0.3f, 0.3f, 0.4f, 0.06f, 0.03f)
            .Polygon(White, V(0.33f, 0.4f), V(0.67f, 0.4f), V(0.62f, 0.82f), V(0.38f, 0.82f))
            .Line(new Rgba(58, 160, 90), 0.44f, 0.48f, 0.45f, 0.74f, 0.04f)
            .Line(new Rgba(58, 160, 90), 0.56f, 0.48f, 0.55f, 0.74f, 0.04f);

    /// <summary>
    /// The end flanges come last and overlap the pipe's ends by 0.04 on each side.
    /// </summary>
    private static UIPicture PipeGlyph(this UIPicture p) =>
        p.RoundRect(White, 0.18f, 0.4f, 0.64f, 0.2f, 0.04f)
            .RoundRect(new Rgba(210, 210, 210), 0.14f, 0.36f, 0.08f, 0.28f, 0.02f)
            .RoundRect(new Rgba(210, 210, 210), 0.78f, 0.36f, 0.08f, 0.28f, 0.02f);
}
