/*
 * Builds icons out of circles, polygons, bars and lines and stores each one in Assets under a
 * string name. RegisterAll drives it: for each icon it passes Add a name and a drawing lambda, Add
 * runs the lambda on a fresh UIPicture and registers the result, and Badge and Gem supply the
 * shapes that several icons share. Positions and sizes are fractions of the picture, with y
 * growing downwards, and later shapes cover earlier ones, so the order within a chain matters. The
 * only state is a flag guarded by a lock, and these names have pictures only after RegisterAll has
 * run.
 */
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The pictures of the workshop, the gem windows and the world map, drawn in code and registered in
/// the "UI" sprite folder beside <see cref="GameSprites"/>: the four attribute icons
/// ("tech/{TechType}"), the four gems ("currency/{GoodsType}"), the turning light, the arrow and the
/// clock of the windows and the area icons of the map ("map/{button}").
/// </summary>
public static class MetaSprites
{
    public const string Light = "window/light";
    public const string Next = "hud/next";
    public const string Clock = "hud/clock";

    private static readonly Rgba White = new(255, 255, 255);
    private static readonly object Gate = new();
    private static bool _registered;

    /// <summary>
    /// The key ends in the enum member's name, so PlayerDrill gives "tech/PlayerDrill"; renaming a
    /// member changes its key. A new member also needs its own Add call in RegisterAll.
    /// </summary>
    public static string TechIcon(TechType tech) => "tech/" + tech;

    /// <summary>
    /// Accepts any GoodsType, but only the four gems are drawn in this class.
    /// </summary>
    public static string GemIcon(GoodsType gem) => "currency/" + gem;

    /// <summary>Registers every picture (once per run), and the game's own pictures first.</summary>
    public static void RegisterAll()
    {
        // Runs on every call, before the flag is looked at, so it has to tolerate repeats.
        GameSprites.RegisterAll();
        // The lock covers only the test and set of the flag, so one caller alone goes on to the
        // drawing below.
        lock (Gate)
        {
            if (_registered)
            {
                return;
            }

            _registered = true;
        }

        Add(TechIcon(TechType.BasketCapacity), p => Badge(p, new Rgba(176, 112, 60))
            .RoundRect(new Rgba(120, 74, 36), 0.22f, 0.42f, 0.56f, 0.34f, 0.05f)
            .RoundRect(new Rgba(230, 180, 120), 0.26f, 0.46f, 0.48f, 0.06f)
            .Circle(new Rgba(150, 160, 180), 0.38f, 0.4f, 0.09f)
            .Circle(new Rgba(255, 140, 64), 0.56f, 0.38f, 0.1f));
        // Three bars 0.16 high start at 0.58, 0.41 and 0.24, a step of 0.17, which leaves a 0.01
        // gap between them.
        Add(TechIcon(TechType.PlayerStack), p => Badge(p, new Rgba(58, 140, 255))
            .RoundRect(new Rgba(255, 214, 120), 0.3f, 0.58f, 0.4f, 0.16f, 0.03f)
            .RoundRect(new Rgba(255, 170, 80), 0.3f, 0.41f, 0.4f, 0.16f, 0.03f)
            .RoundRect(new Rgba(255, 214, 120), 0.3f, 0.24f, 0.4f, 0.16f, 0.03f));
        Add(TechIcon(TechType.PlayerDrill), p => Badge(p, new Rgba(255, 140, 26))
            .RoundRect(new Rgba(90, 96, 118), 0.22f, 0.4f, 0.28f, 0.2f, 0.04f)
            .Polygon(new Rgba(220, 228, 240), V(0.5f, 0.36f), V(0.82f, 0.5f), V(0.5f, 0.64f))
            .Line(new Rgba(140, 150, 170), 0.56f, 0.43f, 0.74f, 0.51f, 0.03f));
        Add(TechIcon(TechType.PlayerSpeed), p => Badge(p, new Rgba(48, 190, 96))
            .Polygon(White, V(0.56f, 0.18f), V(0.32f, 0.54f), V(0.5f, 0.54f), V(0.42f, 0.84f), V(0.7f, 0.44f), V(0.52f, 0.44f)));

        Add(GemIcon(GoodsType.GemGreen), p => Gem(p, new Rgba(0, 200, 43)));
        Add(GemIcon(GoodsType.GemBlue), p => Gem(p, new Rgba(116, 34, 254)));
        Add(GemIcon(GoodsType.GemPurple), p => Gem(p, new Rgba(251, 161, 54)));
        Add(GemIcon(GoodsType.GemRed), p => Gem(p, new Rgba(252, 73, 51)));

        // Both shapes are translucent, so the centre, where they overlap, looks stronger than the
        // rays.
        Add(Light, p => p
            .Star(new Rgba(255, 255, 255, 120), 0.5f, 0.5f, 0.5f, 0.16f, 12)
            .Circle(new Rgba(255, 255, 255, 150), 0.5f, 0.5f, 0.2f));
        Add(Next, p => p.Polygon(new Rgba(56, 196, 92), V(0.2f, 0.34f), V(0.52f, 0.34f), V(0.52f, 0.16f),
            V(0.86f, 0.5f), V(0.52f, 0.84f), V(0.52f, 0.66f), V(0.2f, 0.66f)));
        // Shrinking discs of 0.44, 0.36 and 0.3 leave a white rim, a dark band and a white face;
        // both hands start at the centre and stay within the face.
        Add(Clock, p => p.Circle(White, 0.5f, 0.5f, 0.44f).Circle(new Rgba(34, 48, 122), 0.5f, 0.5f, 0.36f)
            .Circle(White, 0.5f, 0.5f, 0.3f)
            .Line(new Rgba(34, 48, 122), 0.5f, 0.5f, 0.5f, 0.28f, 0.06f)
            .Line(new Rgba(34, 48, 122), 0.5f, 0.5f, 0.66f, 0.56f, 0.06f));

        Add("map/par", p => Badge(p, new Rgba(255, 122, 61))
            .Polygon(White, V(0.2f, 0.5f), V(0.5f, 0.22f), V(0.8f, 0.5f))
            .RoundRect(White, 0.28f, 0.48f, 0.44f, 0.3f)
            .RoundRect(new Rgba(255, 122, 61), 0.44f, 0.58f, 0.12f, 0.2f));
        // The inner disc repeats the badge colour to turn the white disc into a ring, so the two
        // colours must change together.
        Add("map/A", p => Badge(p, new Rgba(56, 196, 92))
            .Circle(White, 0.5f, 0.56f, 0.24f).Circle(new Rgba(56, 196, 92), 0.5f, 0.56f, 0.16f)
            .Line(White, 0.22f, 0.3f, 0.22f, 0.78f, 0.05f).Line(White, 0.8f, 0.3f, 0.8f, 0.78f, 0.05f));
        Add("map/gun", p => Badge(p, new Rgba(138, 106, 74))
            .Polygon(new Rgba(90, 70, 50), V(0.2f, 0.78f), V(0.5f, 0.26f), V(0.8f, 0.78f))
            .Circle(new Rgba(255, 200, 60), 0.5f, 0.62f, 0.08f));
        Add("map/shoe", p => Badge(p, new Rgba(155, 92, 255))
            .RoundRect(White, 0.24f, 0.36f, 0.22f, 0.34f, 0.05f)
            .RoundRect(White, 0.24f, 0.56f, 0.54f, 0.16f, 0.08f));
    }

    private static void Add(string name, Action<UIPicture> draw)
    {
        // Whatever the lambda returns is dropped; this instance is what gets registered, so the
        // lambda must draw on the picture it is given.
        var picture = new UIPicture(name);
        draw(picture);
        Assets.Register(GameSprites.PathOf(name), new UISprite(name, GameSprites.NativeSize, White, picture));
    }

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// The shadow disc sits 0.04 lower than the main one and just reaches the bottom edge (0.54 +
    /// 0.46 = 1). Call this before an icon's own shapes, or the disc hides them.
    /// </summary>
    private static UIPicture Badge(UIPicture p, Rgba main) =>
        p.Circle(new Rgba(0, 0, 0, 60), 0.5f, 0.54f, 0.46f).Circle(main, 0.5f, 0.5f, 0.46f).Ring(White, 0.5f, 0.5f, 0.41f, 0.46f);

    private static UIPicture Gem(UIPicture p, Rgba main)
    {
        // Capped at 255 because a cast to byte would wrap: green (0, 200, 43) gives (110, 255,
        // 153), where an uncapped 310 would become 54.
        var light = new Rgba((byte)Math.Min(255, main.R + 110), (byte)Math.Min(255, main.G + 110), (byte)Math.Min(255, main.B + 110));
        var dark = new Rgba((byte)(main.R * 0.55f), (byte)(main.G * 0.55f), (byte)(main.B * 0.55f));
        // The dark outline is slightly larger than the main one and shows as a rim; the light
        // facet shares the main shape's upper left corners, so move them together.
        return p.Polygon(dark, V(0.5f, 0.92f), V(0.1f, 0.4f), V(0.28f, 0.14f), V(0.72f, 0.14f), V(0.9f, 0.4f))
            .Polygon(main, V(0.5f, 0.86f), V(0.16f, 0.4f), V(0.31f, 0.19f), V(0.69f, 0.19f), V(0.84f, 0.4f))
            .Polygon(light, V(0.31f, 0.19f), V(0.5f, 0.19f), V(0.4f, 0.4f), V(0.16f, 0.4f));
    }
}
