/*
 * Draws interface pictures from simple shapes at run time and puts them in the asset store as
 * UISprites. RegisterAll claims a one-time flag, then hands names and drawing callbacks to Add,
 * which makes a UIPicture, runs the callback on it and registers it under PathOf. The Draw methods
 * paint whole pictures; Badge lays a round button face for the glyph methods, which return the
 * picture so that calls chain. Coordinates are fractions of the picture with y growing downwards,
 * and later shapes cover earlier ones. RegisterBuildPictures is called separately for the build
 * cards.
 */
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The game's interface pictures, drawn in code from circles, rings, round rectangles, polygons,
/// thick lines and letters, and registered as <see cref="UISprite"/>s under "Atlas/UI/{name}" (the
/// "UI" sprite folder of <see cref="Util.SetSprite"/>): the currencies and materials, the star, the
/// weapons by level, the task icons of the task table, the buttons and marks of the HUD, the boosts
/// and the collection pieces. The user-interface root registers them when it is made.
/// </summary>
public static partial class GameSprites
{
    /// <summary>The sprite folder every picture here is registered in.</summary>
    public const string Folder = LocalAssetMgr.SpriteDirUI;

    /// <summary>
    /// These names are relative to the "UI" folder; PathOf turns one into the full path under which
    /// Add registers it.
    /// </summary>
    public const string Coin = "currency/money5";
    public const string Material = "currency/Icon_Material";
    public const string IronOre = "currency/ore_1";
    public const string CopperOre = "currency/ore_2";
    public const string Diamond = "currency/diamond";
    public const string IronBar = "currency/iron";
    public const string CopperBar = "currency/copper";
    public const string SilverBar = "currency/silver";
    public const string GoldBar = "currency/gold";
    public const string Gems = "currency/gem";
    public const string Star = "window/Icon_Star01_s";
    public const string Check = "hud/check";
    public const string Arrow = "hud/arrow";
    public const string Lock = "hud/lock";
    public const string Map = "hud/map";
    public const string Collection = "hud/collection";
    public const string DailyTask = "hud/dailytask";
    public const string AdPlay = "hud/ad";
    public const string BoostSpeed = "hud/boost_speed";
    public const string BoostWeapon = "hud/boost_weapon";
    public const string BoostDrill = "hud/boost_drill";
    public const string BoostMachine = "hud/boost_machine";
    public const string Pickaxe = "hud/pickaxe";
    public const string Upgrade = "hud/upgrade";
    public const string Settings = "hud/settings";

    /// <summary>Native size of every picture, in reference pixels.</summary>
    public static readonly Vector2 NativeSize = new(64, 64);

    /// <summary>
    /// BuildKinds reads this only inside its lambdas, which run at registration, so it does not
    /// matter which static field of the class is initialised first.
    /// </summary>
    private static readonly Rgba White = new(255, 255, 255);
    /// <summary>
    /// Black at 60 of 255 opacity, about a quarter, for drop shadows.
    /// </summary>
    private static readonly Rgba Shade = new(0, 0, 0, 60);
    private static readonly Rgba Shine = new(255, 255, 255, 150);
    /// <summary>
    /// Guards _registered and nothing else.
    /// </summary>
    private static readonly object Gate = new();
    /// <summary>
    /// Nothing in this class sets it back to false, so RegisterAll draws one time in the life of
    /// the process.
    /// </summary>
    private static bool _registered;

    /// <summary>The weapon picture of a level ("player_staff/tool_{lv}").</summary>
    public static string Weapon(int level) => "player_staff/tool_" + Math.Clamp(level, 1, ConstMgr.ToolMaxLv).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The full resource path of a picture of the "UI" folder.</summary>
    public static string PathOf(string name) => LocalAssetMgr.UISpriteRoot + Folder + "/" + name;

    /// <summary>Registers every picture (once per run).</summary>
    public static void RegisterAll()
    {
        // The lock covers just the test and the claim, and the drawing follows outside it. Of two
        // threads calling together one draws, while the other returns at once without waiting for
        // the pictures.
        lock (Gate)
        {
            if (_registered)
            {
                return;
            }

            // Set before the drawing starts, so a later call returns early even while pictures are
            // still being added.
            _registered = true;
        }

        Add(Coin, DrawCoin);
        Add(Material, DrawMaterial);
        Add(IronOre, p => DrawOre(p, new Rgba(110, 106, 126), new Rgba(206, 220, 238)));
        Add(CopperOre, p => DrawOre(p, new Rgba(122, 86, 70), new Rgba(255, 140, 64)));
        // With centre (0.5, 0.52) and size 0.42 the gem fills about 0.17 to 0.83 across and 0.14
        // to 0.93 down.
        Add(Diamond, p => DrawGem(p, 0.5f, 0.52f, 0.42f, new Rgba(46, 211, 255), new Rgba(170, 242, 255), new Rgba(20, 120, 184)));
        // The three colours of a bar are its top face, front face and outline, in that order.
        Add(IronBar, p => DrawBar(p, new Rgba(214, 224, 238), new Rgba(150, 164, 184), new Rgba(84, 96, 118)));
        Add(CopperBar, p => DrawBar(p, new Rgba(255, 176, 120), new Rgba(232, 116, 52), new Rgba(150, 62, 24)));
        Add(SilverBar, p => DrawBar(p, new Rgba(250, 252, 255), new Rgba(204, 214, 228), new Rgba(120, 132, 150)));
        Add(GoldBar, p => DrawBar(p, new Rgba(255, 236, 130), new Rgba(255, 192, 40), new Rgba(176, 110, 10)));
        Add(Gems, DrawGemCluster);
        Add(Star, DrawStar);
        Add(Check, DrawCheck);
        Add(Arrow, DrawArrow);
        Add(Lock, DrawLock);
        Add(Map, DrawMap);
        Add(Collection, DrawCollection);
        Add(DailyTask, DrawCalendar);
        Add(AdPlay, DrawAdPlay);
        Add(BoostSpeed, p => Badge(p, new Rgba(46, 150, 255)).Bolt(White));
        Add(BoostWeapon, p => Badge(p, new Rgba(240, 72, 72)).PickaxeGlyph(White, new Rgba(120, 70, 30)));
        Add(BoostDrill, p => Badge(p, new Rgba(255, 140, 26)).DrillGlyph());
        // The badge colour is passed a second time as the gear's hole, so the two must stay equal
        // for the hole to look open.
        Add(BoostMachine, p => Badge(p, new Rgba(52, 190, 100)).GearGlyph(White, new Rgba(52, 190, 100), 0.5f, 0.5f, 0.34f));
        // Uses the same head colour as the level 2 weapon.
        Add(Pickaxe, p => DrawWeapon(p, new Rgba(200, 212, 226)));
        Add(Upgrade, p => Badge(p, new Rgba(52, 196, 92)).ArrowUpGlyph(White));
        Add(Settings, p => Badge(p, new Rgba(58, 76, 140)).GearGlyph(White, new Rgba(58, 76, 140), 0.5f, 0.5f, 0.36f));

        // Head colours for tool levels 1 to 5, in order.
        Rgba[] heads =
        {
            new(168, 160, 150), new(200, 212, 226), new(240, 138, 75), new(255, 201, 60), new(79, 227, 255),
        };
        // Levels count from 1, hence the index lv - 1. Weapon clamps to ConstMgr.ToolMaxLv, so
        // that limit must be at least 5 or the upper levels would register over one another.
        for (int lv = 1; lv <= heads.Length; lv++)
        {
            // A for variable is shared by the closures made in its loop; copying the colour first
            // ties each lambda to its own level.
            var head = heads[lv - 1];
            Add(Weapon(lv), p => DrawWeapon(p, head));
        }

        RegisterTaskIcons();
        RegisterCollectionPieces();
        RegisterCombatPictures();
    }

    private static void RegisterTaskIcons()
    {
        // Badge colours shared by the task icons. BellGlyph and LiftGlyph repeat this blue as
        // fixed numbers, TagGlyph the green and GrillGlyph the orange, so a new shade here has to
        // be carried into them.
        var blue = new Rgba(58, 140, 255);
        var green = new Rgba(48, 190, 96);
        var orange = new Rgba(255, 146, 30);
        var purple = new Rgba(150, 90, 240);
        var red = new Rgba(240, 70, 80);
        var teal = new Rgba(20, 184, 196);
        var brown = new Rgba(176, 112, 60);
        var gold = new Rgba(255, 190, 30);

        Add("task/build", p => Badge(p, orange).HammerGlyph());
        Add("task/upgrade", p => Badge(p, green).ArrowUpGlyph(White));
        // The arrow starts at 0.16 and, at size 0.5, its tip is at 0.16 + 0.42 = 0.58, just above
        // the box at 0.62.
        Add("task/put", p => Badge(p, blue).BoxGlyph(0.62f).ArrowDownGlyph(White, 0.5f, 0.16f, 0.5f));
        // The small arrow's foot lies at 0.5 + 0.12 = 0.62, exactly on the box's top, so it seems
        // to leave the box.
        Add("task/take", p => Badge(p, teal).BoxGlyph(0.62f).ArrowUpSmall(White, 0.5f, 0.5f));
        Add("task/hire", p => Badge(p, purple).PersonGlyph(White).PlusGlyph(gold, 0.72f, 0.3f));
        Add("task/mine", p => Badge(p, brown).RockGlyph().PickaxeGlyph(White, new Rgba(110, 66, 30)));
        // The gear sits left of and below the centre to leave the upper right free for the arrow.
        Add("task/tech", p => Badge(p, teal).GearGlyph(White, teal, 0.46f, 0.54f, 0.28f).ArrowUpSmall(gold, 0.72f, 0.3f));
        Add("task/clear", p => Badge(p, red).CrateGlyph());
        Add("task/money", p => Badge(p, gold).CoinGlyph(0.5f, 0.5f, 0.3f));
        Add("task/drill", p => Badge(p, orange).DrillGlyph());
        Add("task/lift", p => Badge(p, blue).LiftGlyph());
        Add("task/tnt", p => Badge(p, new Rgba(60, 60, 80)).TntGlyph());
        Add("task/sell", p => Badge(p, green).TagGlyph());
        Add("task/gift", p => Badge(p, purple).GiftGlyph());
        Add("task/desk", p => Badge(p, blue).BellGlyph());
        Add("task/train", p => Badge(p, red).TrainGlyph());
        Add("task/shop", p => Badge(p, teal).ShopGlyph());
        Add("task/grill", p => Badge(p, orange).GrillGlyph());
        Add("task/food", p => Badge(p, green).FoodGlyph());
        // The gears' centres are about 0.34 apart and their radii add up to 0.38, so the teeth
        // overlap as if in mesh. Both holes take the badge colour.
        Add("task/crusher", p => Badge(p, brown).GearGlyph(White, brown, 0.38f, 0.42f, 0.2f).GearGlyph(new Rgba(255, 226, 150), brown, 0.64f, 0.64f, 0.18f));
        Add("task/coffee", p => Badge(p, brown).CoffeeGlyph());
    }

    private static void RegisterCollectionPieces()
    {
        (Rgba Main, Rgba Light, Rgba Dark)[] grades =
        {
            (new(70, 214, 110), new(180, 255, 200), new(24, 130, 60)),
            (new(58, 150, 255), new(170, 215, 255), new(24, 80, 180)),
            (new(255, 150, 40), new(255, 214, 150), new(190, 90, 10)),
            (new(240, 60, 90), new(255, 170, 190), new(150, 20, 50)),
        };
        // Sixteen pieces are four colour grades times four shapes. A seventeenth would index past
        // the end of grades.
        for (int i = 1; i <= 16; i++)
        {
            // Integer division moves to the next grade after four pieces, while the remainder
            // picks the shape. Piece 7 gives 6 / 4 = 1, the blue grade, and 6 % 4 = 2, the
            // diamond.
            var (main, light, dark) = grades[(i - 1) / 4];
            int shape = (i - 1) % 4;
            // Two digits, as in "piece_07"; whoever looks a piece up must pad the number likewise.
            string name = "collection/piece_" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
            Add(name, p =>
            {
                // A translucent dark disc behind the shape, common to all pieces.
                p.Circle(new Rgba(40, 30, 70, 90), 0.5f, 0.54f, 0.44f);
                switch (shape)
                {
                    case 0:
                        DrawGem(p, 0.5f, 0.52f, 0.4f, main, light, dark);
                        break;
                    case 1:
                        p.Star(dark, 0.5f, 0.52f, 0.42f, 0f, 6).Star(main, 0.5f, 0.52f, 0.35f, 0f, 6).Star(light, 0.5f, 0.45f, 0.16f, 0f, 6);
                        break;
                    case 2:
                        // Three layers: outline, body, and a light upper half that ends at the
                        // middle line, 0.5.
                        p.Polygon(dark, V(0.5f, 0.08f), V(0.86f, 0.5f), V(0.5f, 0.92f), V(0.14f, 0.5f))
                            .Polygon(main, V(0.5f, 0.16f), V(0.78f, 0.5f), V(0.5f, 0.84f), V(0.22f, 0.5f))
                            .Polygon(light, V(0.5f, 0.16f), V(0.78f, 0.5f), V(0.5f, 0.5f), V(0.22f, 0.5f));
                        break;
                    default:
                        // Reached for shape 3 only, since the remainder lies between 0 and 3.
                        p.Star(dark, 0.5f, 0.52f, 0.44f, 0.26f, 8).Star(main, 0.5f, 0.52f, 0.36f, 0.22f, 8).Circle(light, 0.46f, 0.46f, 0.1f);
                        break;
                }

                // Painted after the switch so the highlight lies on top of whichever shape was
                // drawn.
                p.Circle(Shine, 0.38f, 0.34f, 0.05f);
            });
        }
    }

    /// <summary>
    /// Draws at once and does not look for an earlier sprite of that name; RegisterAll's flag and
    /// the checks in RegisterBuildPictures are what avoid repeated work.
    /// </summary>
    private static void Add(string name, Action<UIPicture> draw)
    {
        var picture = new UIPicture(name);
        // Runs before registration, so the store receives a finished picture, and a callback that
        // throws registers nothing. What the callback returns is not used; it must draw on the
        // picture it is given.
        draw(picture);
        Assets.Register(PathOf(name), new UISprite(name, NativeSize, White, picture));
    }

    /// <summary>
    /// Shortens the point lists below; both values are fractions of the picture.
    /// </summary>
    private static Vector2 V(float x, float y) => new(x, y);

    // ---- the pictures ----

    private static void DrawCoin(UIPicture p)
    {
        // The darkest disc sits 0.03 lower than the face and touches the lower edge exactly (0.53
        // + 0.47 = 1), giving the coin its thickness. The ring, from 0.3 to 0.34, frames the inner
        // disc of radius 0.3.
        p.Circle(new Rgba(150, 84, 8), 0.5f, 0.53f, 0.47f)
            .Circle(new Rgba(196, 120, 18), 0.5f, 0.5f, 0.47f)
            .Circle(new Rgba(255, 184, 31), 0.5f, 0.5f, 0.41f)
            .Ring(new Rgba(255, 226, 120), 0.5f, 0.5f, 0.3f, 0.34f)
            .Circle(new Rgba(255, 204, 60), 0.5f, 0.5f, 0.3f)
            .Text(new Rgba(190, 112, 14), "$", 0.5f, 0.52f, 0.44f)
            .Line(new Rgba(255, 255, 255, 190), 0.26f, 0.42f, 0.34f, 0.27f, 0.07f)
            .Circle(new Rgba(255, 255, 255, 170), 0.69f, 0.25f, 0.04f);
    }

    /// <summary>
    /// Draws a cut gem of any size and place, so that single gems, clusters and collection pieces
    /// share one shape.
    /// </summary>
    private static void DrawGem(UIPicture p, float cx, float cy, float size, Rgba main, Rgba light, Rgba dark)
    {
        float s = size;
        // Maps the gem's own units to the picture: with centre (0.5, 0.52) and size 0.42, the
        // lower tip P(0, 0.98) lands at about (0.5, 0.93).
        Vector2 P(float x, float y) => new(cx + (x * s), cy + (y * s));
        // From back to front: outline, body, bright crown, a middle facet mixed 45 percent towards
        // the light colour, and a glint. The glint's length follows the size, but its width stays
        // 0.06 on small gems too.
        p.Polygon(dark, P(-0.78f, -0.42f), P(-0.42f, -0.9f), P(0.42f, -0.9f), P(0.78f, -0.42f), P(0f, 0.98f))
            .Polygon(main, P(-0.64f, -0.38f), P(-0.36f, -0.76f), P(0.36f, -0.76f), P(0.64f, -0.38f), P(0f, 0.8f))
            .Polygon(light, P(-0.64f, -0.38f), P(-0.36f, -0.76f), P(0.36f, -0.76f), P(0.64f, -0.38f))
            .Polygon(Rgba.Lerp(main, light, 0.45f), P(-0.28f, -0.38f), P(0.28f, -0.38f), P(0f, 0.8f))
            .Line(new Rgba(255, 255, 255, 200), cx - (0.3f * s), cy - (0.6f * s), cx - (0.1f * s), cy - (0.6f * s), 0.06f);
    }

    private static void DrawGemCluster(UIPicture p)
    {
        DrawGem(p, 0.3f, 0.6f, 0.24f, new Rgba(70, 214, 110), new Rgba(180, 255, 200), new Rgba(24, 130, 60));
        DrawGem(p, 0.7f, 0.6f, 0.24f, new Rgba(240, 60, 90), new Rgba(255, 170, 190), new Rgba(150, 20, 50));
        // Drawn last, as the larger middle gem overlaps both side gems and should stand in front.
        DrawGem(p, 0.5f, 0.4f, 0.3f, new Rgba(170, 90, 255), new Rgba(220, 190, 255), new Rgba(96, 40, 170));
    }

    private static void DrawBar(UIPicture p, Rgba light, Rgba mid, Rgba dark)
    {
        // The shadow comes first, then the outline, then front and top faces. Those two share the
        // edge at y 0.47 from x 0.24 to 0.76, so both must move together or a dark gap opens.
        p.Polygon(Shade, V(0.1f, 0.82f), V(0.9f, 0.82f), V(0.9f, 0.86f), V(0.1f, 0.86f))
            .Polygon(dark, V(0.06f, 0.8f), V(0.94f, 0.8f), V(0.74f, 0.24f), V(0.26f, 0.24f))
            .Polygon(mid, V(0.13f, 0.74f), V(0.87f, 0.74f), V(0.76f, 0.47f), V(0.24f, 0.47f))
            .Polygon(light, V(0.24f, 0.47f), V(0.76f, 0.47f), V(0.68f, 0.3f), V(0.32f, 0.3f))
            .Line(new Rgba(255, 255, 255, 210), 0.36f, 0.38f, 0.5f, 0.38f, 0.05f)
            .Line(new Rgba(255, 255, 255, 120), 0.2f, 0.66f, 0.3f, 0.54f, 0.04f);
    }

    private static void DrawOre(UIPicture p, Rgba rock, Rgba speck)
    {
        // The outline is the rock colour at 0.7, so callers supply just rock and speck.
        var dark = rock.Scale(0.7f);
        // The lit facet reuses three corners of the rock polygon and adds one inside it at (0.5,
        // 0.42); shift those corners in both. The specks and highlight follow, as the rock would
        // cover them.
        p.Polygon(dark, V(0.16f, 0.5f), V(0.3f, 0.2f), V(0.62f, 0.14f), V(0.88f, 0.36f), V(0.9f, 0.66f), V(0.62f, 0.88f), V(0.26f, 0.82f))
            .Polygon(rock, V(0.22f, 0.5f), V(0.33f, 0.25f), V(0.6f, 0.2f), V(0.82f, 0.38f), V(0.84f, 0.63f), V(0.6f, 0.8f), V(0.3f, 0.76f))
            .Polygon(rock.Scale(1.25f), V(0.33f, 0.25f), V(0.6f, 0.2f), V(0.82f, 0.38f), V(0.5f, 0.42f))
            .Star(speck, 0.42f, 0.56f, 0.1f, 0f, 5)
            .Star(speck, 0.66f, 0.5f, 0.08f, 0f, 4, 20f)
            .Star(speck, 0.52f, 0.7f, 0.06f, 0f, 5, 30f)
            .Circle(Shine, 0.42f, 0.3f, 0.035f);
    }

    private static void DrawMaterial(UIPicture p)
    {
        DrawOre(p, new Rgba(132, 112, 150), new Rgba(120, 240, 255));
        // A yellow speck on top of the common ore drawing sets this picture apart from the two
        // ores.
        p.Star(new Rgba(255, 214, 80), 0.62f, 0.64f, 0.07f, 0f, 5);
    }

    private static void DrawStar(UIPicture p)
    {
        // The inner radius stays at about half the outer one in all three layers. The centre lies
        // at 0.54 because an upright five-pointed star reaches 0.5 up but only about 0.4 down (0.5
        // × cos 36°).
        p.Star(new Rgba(214, 110, 0), 0.5f, 0.54f, 0.5f, 0.25f, 5)
            .Star(new Rgba(255, 210, 50), 0.5f, 0.54f, 0.41f, 0.2f, 5)
            .Star(new Rgba(255, 236, 140), 0.46f, 0.48f, 0.18f, 0.09f, 5)
            .Circle(new Rgba(255, 255, 255, 200), 0.4f, 0.4f, 0.045f);
    }

    private static void DrawCheck(UIPicture p)
    {
        p.Circle(new Rgba(30, 140, 50), 0.5f, 0.52f, 0.47f)
            .Circle(new Rgba(76, 217, 100), 0.5f, 0.5f, 0.43f)
            .Lines(White, 0.12f, V(0.28f, 0.52f), V(0.44f, 0.67f), V(0.72f, 0.35f));
    }

    private static void DrawArrow(UIPicture p)
    {
        // Pointing down at what it marks.
        p.RoundRect(White, 0.31f, 0.04f, 0.38f, 0.52f, 0.08f)
            .Polygon(White, V(0.04f, 0.46f), V(0.96f, 0.46f), V(0.5f, 0.98f))
            .RoundRect(new Rgba(255, 120, 30), 0.37f, 0.1f, 0.26f, 0.44f, 0.05f)
            .Polygon(new Rgba(255, 120, 30), V(0.16f, 0.52f), V(0.84f, 0.52f), V(0.5f, 0.88f))
            .RoundRect(new Rgba(255, 190, 90), 0.41f, 0.14f, 0.08f, 0.36f, 0.04f);
    }

    private static void DrawLock(UIPicture p)
    {
        // The shackle is a full ring from 0.15 to 0.65; the body, painted after it from 0.42 down,
        // hides the lower part. The keyhole slot is centred: 0.465 + 0.07 / 2 = 0.5.
        p.Ring(new Rgba(120, 132, 150), 0.5f, 0.4f, 0.16f, 0.25f)
            .RoundRect(new Rgba(200, 130, 10), 0.18f, 0.42f, 0.64f, 0.5f, 0.1f)
            .RoundRect(new Rgba(255, 186, 36), 0.2f, 0.42f, 0.6f, 0.45f, 0.09f)
            .Circle(new Rgba(110, 64, 0), 0.5f, 0.6f, 0.07f)
            .RoundRect(new Rgba(110, 64, 0), 0.465f, 0.6f, 0.07f, 0.17f, 0.03f)
            .Line(new Rgba(255, 240, 180), 0.27f, 0.5f, 0.27f, 0.7f, 0.04f);
    }

    private static void DrawMap(UIPicture p)
    {
        var sea = new Rgba(92, 200, 255);
        var land = new Rgba(139, 224, 106);
        // Three panels share their corners at x 0.36 and 0.64 and slope in turn, which makes the
        // folds; a corner moved in one panel has to move in its neighbour. The right panel is
        // darkened to 0.88 to look turned away. The route and pin go on top, with the pin's tip at
        // (0.63, 0.62).
        p.Polygon(Shade, V(0.1f, 0.28f), V(0.9f, 0.2f), V(0.9f, 0.9f), V(0.1f, 0.94f))
            .Polygon(sea, V(0.08f, 0.22f), V(0.36f, 0.13f), V(0.36f, 0.8f), V(0.08f, 0.89f))
            .Polygon(land, V(0.36f, 0.13f), V(0.64f, 0.22f), V(0.64f, 0.89f), V(0.36f, 0.8f))
            .Polygon(sea.Scale(0.88f), V(0.64f, 0.22f), V(0.92f, 0.13f), V(0.92f, 0.8f), V(0.64f, 0.89f))
            .Lines(White, 0.04f, V(0.16f, 0.72f), V(0.28f, 0.62f), V(0.42f, 0.66f), V(0.5f, 0.54f))
            .Polygon(new Rgba(230, 40, 60), V(0.52f, 0.4f), V(0.74f, 0.4f), V(0.63f, 0.62f))
            .Circle(new Rgba(230, 40, 60), 0.63f, 0.36f, 0.12f)
            .Circle(White, 0.63f, 0.36f, 0.05f);
    }

    private static void DrawCollection(UIPicture p)
    {
        // Two plain discs stand in for Badge here, and the gems are set on them.
        p.Circle(new Rgba(96, 40, 170), 0.5f, 0.53f, 0.47f)
            .Circle(new Rgba(150, 90, 240), 0.5f, 0.5f, 0.44f);
        DrawGem(p, 0.34f, 0.62f, 0.17f, new Rgba(70, 214, 110), new Rgba(180, 255, 200), new Rgba(24, 130, 60));
        DrawGem(p, 0.66f, 0.62f, 0.17f, new Rgba(255, 150, 40), new Rgba(255, 214, 150), new Rgba(190, 90, 10));
        // The largest gem comes last so that it lies in front of the other two.
        DrawGem(p, 0.5f, 0.42f, 0.22f, new Rgba(240, 60, 90), new Rgba(255, 170, 190), new Rgba(150, 20, 50));
    }

    private static void DrawCalendar(UIPicture p)
    {
        var red = new Rgba(255, 84, 84);
        // The second red rectangle has no corner radius and squares off the header's lower
        // corners: both end at 0.39 (0.17 + 0.22 and 0.28 + 0.11), so keep these sums equal when
        // resizing.
        p.RoundRect(Shade, 0.14f, 0.2f, 0.74f, 0.72f, 0.1f)
            .RoundRect(White, 0.12f, 0.17f, 0.74f, 0.7f, 0.1f)
            .RoundRect(red, 0.12f, 0.17f, 0.74f, 0.22f, 0.1f)
            .RoundRect(red, 0.12f, 0.28f, 0.74f, 0.11f)
            .RoundRect(new Rgba(80, 90, 112), 0.28f, 0.08f, 0.08f, 0.2f, 0.04f)
            .RoundRect(new Rgba(80, 90, 112), 0.62f, 0.08f, 0.08f, 0.2f, 0.04f)
            .Lines(new Rgba(56, 193, 114), 0.1f, V(0.32f, 0.6f), V(0.45f, 0.72f), V(0.68f, 0.48f));
    }

    private static void DrawAdPlay(UIPicture p)
    {
        // The same rectangle twice, the darker one 0.04 lower, gives a raised button; the triangle
        // is centred on the upper one at y 0.48.
        p.RoundRect(new Rgba(190, 20, 80), 0.06f, 0.22f, 0.88f, 0.6f, 0.16f)
            .RoundRect(new Rgba(255, 61, 127), 0.06f, 0.18f, 0.88f, 0.6f, 0.16f)
            .Polygon(White, V(0.4f, 0.32f), V(0.4f, 0.64f), V(0.68f, 0.48f));
    }

    private static void DrawWeapon(UIPicture p, Rgba head)
    {
        // Outline shade taken from the head colour, so a weapon level needs one colour.
        var dark = head.Scale(0.62f);
        // The handle is laid down at width 0.12 and again at 0.07, which leaves a dark rim of
        // 0.025 on each side. A Fan's first point is its hub and the rest run round the edge, with
        // the starting point repeated at the end to close the shape. The binding is drawn last to
        // cover the joint of head and handle.
        p.Line(new Rgba(90, 56, 26), 0.24f, 0.86f, 0.66f, 0.34f, 0.12f)
            .Line(new Rgba(170, 108, 56), 0.24f, 0.86f, 0.66f, 0.34f, 0.07f)
            .Fan(dark, V(0.62f, 0.3f), V(0.18f, 0.24f), V(0.4f, 0.12f), V(0.62f, 0.12f), V(0.8f, 0.2f), V(0.92f, 0.38f), V(0.94f, 0.7f), V(0.78f, 0.46f), V(0.62f, 0.36f), V(0.36f, 0.3f), V(0.18f, 0.24f))
            .Fan(head, V(0.62f, 0.26f), V(0.24f, 0.23f), V(0.42f, 0.16f), V(0.62f, 0.16f), V(0.78f, 0.23f), V(0.88f, 0.38f), V(0.89f, 0.6f), V(0.76f, 0.42f), V(0.62f, 0.32f), V(0.38f, 0.27f), V(0.24f, 0.23f))
            .Line(new Rgba(255, 255, 255, 170), 0.44f, 0.2f, 0.64f, 0.2f, 0.04f)
            .RoundRect(new Rgba(90, 56, 26), 0.55f, 0.22f, 0.14f, 0.14f, 0.03f);
    }

    // ---- parts ----

    private static UIPicture Badge(UIPicture p, Rgba main)
    {
        // Only a crescent of the lighter disc stays visible: it starts at 0.09, while the last
        // disc starts at 0.16 and covers the rest. The centre is therefore plain main colour,
        // which is what glyphs match when they paint holes.
        return p.Circle(main.Scale(0.66f), 0.5f, 0.53f, 0.47f)
            .Circle(main, 0.5f, 0.5f, 0.44f)
            .Circle(Rgba.Lerp(main, White, 0.28f), 0.5f, 0.42f, 0.33f)
            .Circle(main, 0.5f, 0.5f, 0.34f);
    }

    /// <summary>
    /// The zigzag is put together from two triangles and a block between 0.44 and 0.56 that joins
    /// them.
    /// </summary>
    private static UIPicture Bolt(this UIPicture p, Rgba c) =>
        p.Polygon(c, V(0.58f, 0.14f), V(0.3f, 0.56f), V(0.5f, 0.56f))
            .Polygon(c, V(0.5f, 0.44f), V(0.72f, 0.44f), V(0.42f, 0.88f))
            .Polygon(c, V(0.4f, 0.44f), V(0.58f, 0.44f), V(0.58f, 0.56f), V(0.4f, 0.56f));

    /// <summary>
    /// A smaller pickaxe than DrawWeapon's, without outline, to fit a badge. The fan again starts
    /// with its hub and returns to its first edge point, (0.28, 0.3).
    /// </summary>
    private static UIPicture PickaxeGlyph(this UIPicture p, Rgba head, Rgba handle) =>
        p.Line(handle, 0.32f, 0.78f, 0.62f, 0.38f, 0.09f)
            .Fan(head, V(0.6f, 0.34f), V(0.28f, 0.3f), V(0.44f, 0.22f), V(0.62f, 0.22f), V(0.76f, 0.3f), V(0.82f, 0.46f), V(0.8f, 0.62f), V(0.7f, 0.46f), V(0.6f, 0.4f), V(0.42f, 0.34f), V(0.28f, 0.3f));

    /// <summary>
    /// The thread lines shorten by 0.09 each (0.27, 0.18, 0.09 across) to follow the narrowing bit.
    /// </summary>
    private static UIPicture DrillGlyph(this UIPicture p) =>
        p.RoundRect(new Rgba(255, 230, 160), 0.3f, 0.16f, 0.4f, 0.24f, 0.06f)
            .Polygon(new Rgba(220, 230, 240), V(0.3f, 0.42f), V(0.7f, 0.42f), V(0.5f, 0.86f))
            .Line(new Rgba(120, 130, 150), 0.35f, 0.5f, 0.62f, 0.56f, 0.035f)
            .Line(new Rgba(120, 130, 150), 0.4f, 0.62f, 0.58f, 0.66f, 0.035f)
            .Line(new Rgba(120, 130, 150), 0.45f, 0.73f, 0.54f, 0.75f, 0.03f);

    /// <summary>
    /// Sizes follow r: ten teeth between 0.78r and r, a disc of 0.8r that fills the valleys, and a
    /// hole of 0.34r. The hole is paint, so its colour must be that of the background.
    /// </summary>
    private static UIPicture GearGlyph(this UIPicture p, Rgba c, Rgba hole, float cx, float cy, float r) =>
        p.Star(c, cx, cy, r, r * 0.78f, 10).Circle(c, cx, cy, r * 0.8f).Circle(hole, cx, cy, r * 0.34f);

    /// <summary>
    /// The shaft starts at 0.44, inside the head that ends at 0.48, so no seam shows.
    /// </summary>
    private static UIPicture ArrowUpGlyph(this UIPicture p, Rgba c) =>
        p.Polygon(c, V(0.5f, 0.16f), V(0.8f, 0.48f), V(0.2f, 0.48f))
            .RoundRect(c, 0.38f, 0.44f, 0.24f, 0.38f, 0.05f);

    /// <summary>
    /// Placed by its top and scaled by size: the tip lies 0.84 × size below top, and shaft and head
    /// overlap by 0.06 × size.
    /// </summary>
    private static UIPicture ArrowDownGlyph(this UIPicture p, Rgba c, float cx, float top, float size)
    {
        float s = size;
        return p.RoundRect(c, cx - (0.1f * s), top, 0.2f * s, 0.5f * s, 0.04f * s)
            .Polygon(c, V(cx - (0.34f * s), top + (0.44f * s)), V(cx + (0.34f * s), top + (0.44f * s)), V(cx, top + (0.84f * s)));
    }

    /// <summary>
    /// Fixed in size. cy is the base of the head, not the middle: the tip is 0.16 above it and the
    /// foot 0.12 below.
    /// </summary>
    private static UIPicture ArrowUpSmall(this UIPicture p, Rgba c, float cx, float cy) =>
        p.Polygon(c, V(cx, cy - 0.16f), V(cx + 0.14f, cy), V(cx - 0.14f, cy))
            .RoundRect(c, cx - 0.05f, cy - 0.02f, 0.1f, 0.14f, 0.02f);

    /// <summary>
    /// The lighter face is 0.06 shorter than the dark box under it, which leaves a shaded strip at
    /// the bottom.
    /// </summary>
    private static UIPicture BoxGlyph(this UIPicture p, float top) =>
        p.RoundRect(new Rgba(150, 90, 40), 0.26f, top, 0.48f, 0.22f, 0.04f)
            .RoundRect(new Rgba(214, 150, 86), 0.26f, top, 0.48f, 0.16f, 0.04f)
            .Line(new Rgba(150, 90, 40), 0.5f, top + 0.02f, 0.5f, top + 0.14f, 0.04f);

    /// <summary>
    /// Set at x 0.46, a little left, which leaves room for the plus sign of the hire icon. The
    /// shoulders' corner radius is half their height, so the ends are round.
    /// </summary>
    private static UIPicture PersonGlyph(this UIPicture p, Rgba c) =>
        p.Circle(c, 0.46f, 0.34f, 0.13f)
            .RoundRect(c, 0.24f, 0.52f, 0.44f, 0.28f, 0.14f);

    private static UIPicture PlusGlyph(this UIPicture p, Rgba c, float cx, float cy) =>
        p.Circle(c.Scale(0.8f), cx, cy + 0.01f, 0.14f)
            .Circle(c, cx, cy, 0.13f)
            .Line(White, cx - 0.07f, cy, cx + 0.07f, cy, 0.05f)
            .Line(White, cx, cy - 0.07f, cx, cy + 0.07f, 0.05f);

    /// <summary>
    /// Kept in the lower part of the badge, as the mining icon lays a pickaxe over it.
    /// </summary>
    private static UIPicture RockGlyph(this UIPicture p) =>
        p.Polygon(new Rgba(120, 100, 90), V(0.3f, 0.82f), V(0.22f, 0.66f), V(0.4f, 0.54f), V(0.7f, 0.56f), V(0.8f, 0.74f), V(0.68f, 0.84f))
            .Star(new Rgba(255, 200, 80), 0.56f, 0.7f, 0.06f, 0f, 5);

    /// <summary>
    /// The lighter panel is inset by 0.04 on all sides to leave a frame, and the braces are painted
    /// across it in the frame's colour.
    /// </summary>
    private static UIPicture CrateGlyph(this UIPicture p) =>
        p.RoundRect(new Rgba(130, 76, 30), 0.24f, 0.26f, 0.52f, 0.5f, 0.05f)
            .RoundRect(new Rgba(214, 150, 86), 0.28f, 0.3f, 0.44f, 0.42f, 0.03f)
            .Line(new Rgba(130, 76, 30), 0.3f, 0.32f, 0.7f, 0.7f, 0.06f)
            .Line(new Rgba(130, 76, 30), 0.7f, 0.32f, 0.3f, 0.7f, 0.06f);

    /// <summary>
    /// A plainer coin than DrawCoin, with the offset, face and letter all in proportion to r so
    /// that it can be drawn at any size.
    /// </summary>
    private static UIPicture CoinGlyph(this UIPicture p, float cx, float cy, float r) =>
        p.Circle(new Rgba(196, 120, 18), cx, cy + (r * 0.08f), r)
            .Circle(new Rgba(255, 214, 70), cx, cy, r * 0.88f)
            .Text(new Rgba(190, 112, 14), "$", cx, cy + (r * 0.05f), r * 1.05f);

    /// <summary>
    /// The inner panel is a fixed blue that blends with the blue badge of the lift task but stands
    /// out on the purple one of the "mine" kind.
    /// </summary>
    private static UIPicture LiftGlyph(this UIPicture p) =>
        p.RoundRect(White, 0.28f, 0.2f, 0.44f, 0.6f, 0.06f)
            .RoundRect(new Rgba(58, 140, 255), 0.33f, 0.25f, 0.34f, 0.5f, 0.03f)
            .Polygon(White, V(0.5f, 0.3f), V(0.6f, 0.44f), V(0.4f, 0.44f))
            .Polygon(White, V(0.4f, 0.56f), V(0.6f, 0.56f), V(0.5f, 0.7f));

    /// <summary>
    /// Three sticks of 0.16 with gaps of 0.02; the band runs from 0.22 to 0.78, past the outer
    /// sticks by 0.02 each. The spark sits at the end of the fuse.
    /// </summary>
    private static UIPicture TntGlyph(this UIPicture p) =>
        p.RoundRect(new Rgba(230, 50, 50), 0.24f, 0.36f, 0.16f, 0.42f, 0.05f)
            .RoundRect(new Rgba(230, 50, 50), 0.42f, 0.36f, 0.16f, 0.42f, 0.05f)
            .RoundRect(new Rgba(230, 50, 50), 0.6f, 0.36f, 0.16f, 0.42f, 0.05f)
            .RoundRect(new Rgba(255, 220, 120), 0.22f, 0.5f, 0.56f, 0.1f)
            .Lines(new Rgba(60, 40, 30), 0.035f, V(0.5f, 0.36f), V(0.56f, 0.26f), V(0.66f, 0.22f))
            .Star(new Rgba(255, 214, 60), 0.68f, 0.2f, 0.1f, 0.04f, 6);

    /// <summary>
    /// The hole and the sign use the green of the two badges it is drawn on, "sale" and
    /// "task/sell".
    /// </summary>
    private static UIPicture TagGlyph(this UIPicture p) =>
        p.Polygon(White, V(0.22f, 0.3f), V(0.56f, 0.3f), V(0.8f, 0.5f), V(0.56f, 0.7f), V(0.22f, 0.7f))
            .Circle(new Rgba(48, 190, 96), 0.32f, 0.5f, 0.06f)
            .Text(new Rgba(48, 190, 96), "$", 0.52f, 0.51f, 0.26f);

    /// <summary>
    /// The ribbon comes after lid and box and spans both, from 0.34 to 0.8.
    /// </summary>
    private static UIPicture GiftGlyph(this UIPicture p) =>
        p.RoundRect(new Rgba(255, 90, 110), 0.24f, 0.42f, 0.52f, 0.38f, 0.05f)
            .RoundRect(new Rgba(255, 130, 150), 0.2f, 0.34f, 0.6f, 0.12f, 0.04f)
            .RoundRect(new Rgba(255, 214, 60), 0.45f, 0.34f, 0.1f, 0.46f)
            .Circle(new Rgba(255, 214, 60), 0.4f, 0.28f, 0.08f)
            .Circle(new Rgba(255, 214, 60), 0.6f, 0.28f, 0.08f);

    /// <summary>
    /// The bell is the upper half of a round shape: a band in the badge blue covers 0.62 to 0.92,
    /// its lower half, so it must match the badge. The white base goes over the cut.
    /// </summary>
    private static UIPicture BellGlyph(this UIPicture p) =>
        p.Star(new Rgba(255, 214, 60), 0.5f, 0.62f, 0.3f, 0f, 24)
            .RoundRect(new Rgba(58, 140, 255), 0.16f, 0.62f, 0.68f, 0.3f)
            .RoundRect(White, 0.18f, 0.62f, 0.64f, 0.1f, 0.04f)
            .Circle(new Rgba(255, 214, 60), 0.5f, 0.28f, 0.06f)
            .Circle(new Rgba(255, 246, 200), 0.4f, 0.48f, 0.05f);

    private static UIPicture TrainGlyph(this UIPicture p) =>
        p.RoundRect(White, 0.24f, 0.18f, 0.52f, 0.54f, 0.12f)
            .RoundRect(new Rgba(120, 200, 255), 0.3f, 0.26f, 0.4f, 0.18f, 0.04f)
            .Circle(new Rgba(255, 214, 60), 0.36f, 0.58f, 0.05f)
            .Circle(new Rgba(255, 214, 60), 0.64f, 0.58f, 0.05f)
            .Line(White, 0.32f, 0.74f, 0.24f, 0.84f, 0.05f)
            .Line(White, 0.68f, 0.74f, 0.76f, 0.84f, 0.05f);

    /// <summary>
    /// The white strips turn the awning into five stripes of 0.12 each, from 0.2 to 0.8.
    /// </summary>
    private static UIPicture ShopGlyph(this UIPicture p) =>
        p.RoundRect(White, 0.24f, 0.44f, 0.52f, 0.36f, 0.03f)
            .RoundRect(new Rgba(255, 120, 60), 0.44f, 0.56f, 0.14f, 0.24f, 0.02f)
            .RoundRect(new Rgba(255, 90, 90), 0.2f, 0.24f, 0.6f, 0.2f, 0.06f)
            .RoundRect(White, 0.32f, 0.24f, 0.12f, 0.2f)
            .RoundRect(White, 0.56f, 0.24f, 0.12f, 0.2f);

    /// <summary>
    /// The legs come first so that the bowl covers their tops. The band in badge orange cuts away
    /// part of the bowl above the grate and must match the badge.
    /// </summary>
    private static UIPicture GrillGlyph(this UIPicture p) =>
        p.Line(new Rgba(60, 60, 80), 0.34f, 0.62f, 0.26f, 0.84f, 0.05f)
            .Line(new Rgba(60, 60, 80), 0.66f, 0.62f, 0.74f, 0.84f, 0.05f)
            .Star(new Rgba(60, 60, 80), 0.5f, 0.46f, 0.3f, 0f, 24)
            .RoundRect(new Rgba(255, 146, 30), 0.16f, 0.24f, 0.68f, 0.22f)
            .RoundRect(White, 0.18f, 0.42f, 0.64f, 0.06f, 0.03f)
            .Lines(new Rgba(255, 230, 200), 0.04f, V(0.4f, 0.34f), V(0.44f, 0.24f), V(0.4f, 0.16f))
            .Lines(new Rgba(255, 230, 200), 0.04f, V(0.58f, 0.34f), V(0.62f, 0.24f), V(0.58f, 0.16f));

    /// <summary>
    /// The plate is centred at 0.48 so that the fork fits at its right; the fork's long line serves
    /// as both handle and middle prong.
    /// </summary>
    private static UIPicture FoodGlyph(this UIPicture p) =>
        p.Circle(new Rgba(220, 230, 240), 0.48f, 0.54f, 0.28f)
            .Circle(White, 0.48f, 0.54f, 0.21f)
            .Circle(new Rgba(230, 90, 60), 0.48f, 0.54f, 0.13f)
            .Line(White, 0.82f, 0.24f, 0.82f, 0.8f, 0.05f)
            .Line(White, 0.76f, 0.24f, 0.76f, 0.42f, 0.035f)
            .Line(White, 0.88f, 0.24f, 0.88f, 0.42f, 0.035f);

    /// <summary>
    /// The handle ring is centred on the cup's right edge, 0.7, and drawn before the cup, so its
    /// left half is hidden.
    /// </summary>
    private static UIPicture CoffeeGlyph(this UIPicture p) =>
        p.Ring(White, 0.7f, 0.56f, 0.06f, 0.12f)
            .RoundRect(White, 0.24f, 0.4f, 0.46f, 0.4f, 0.1f)
            .RoundRect(new Rgba(120, 70, 40), 0.28f, 0.42f, 0.38f, 0.08f, 0.04f)
            .Lines(White, 0.04f, V(0.38f, 0.34f), V(0.42f, 0.26f), V(0.38f, 0.18f))
            .Lines(White, 0.04f, V(0.52f, 0.34f), V(0.56f, 0.26f), V(0.52f, 0.18f));

    /// <summary>
    /// The grey strip shares the edge from (0.62, 0.16) to (0.82, 0.38) with the white head and
    /// shades it; move those corners in both polygons.
    /// </summary>
    private static UIPicture HammerGlyph(this UIPicture p) =>
        p.Line(new Rgba(255, 230, 190), 0.3f, 0.8f, 0.58f, 0.46f, 0.1f)
            .Polygon(White, V(0.42f, 0.34f), V(0.62f, 0.16f), V(0.82f, 0.38f), V(0.62f, 0.56f))
            .Polygon(new Rgba(200, 210, 225), V(0.62f, 0.16f), V(0.82f, 0.38f), V(0.76f, 0.44f), V(0.56f, 0.22f));
}
