/*
 * Registers the pictures for pickup offers, the chests in closed and open form, the light burst
 * and the sixth tool. RegisterAll calls RegisterCombatPictures as its last step, and everything
 * goes through the same Add, Badge and glyph helpers as the other pictures.
 */
using Lumenhall.Engine;

namespace Lumenhall.Game;

public static partial class GameSprites
{
    /// <summary>The pictures of the pickups' offers ("ad/{icon}"), the daily chests ("chest/{icon}",
    /// closed and open) and the last tool level.</summary>
    private static void RegisterCombatPictures()
    {
        // The "ad/" pictures repeat the drawings and colours of the HUD boosts, coin and bars
        // under names of their own, so a change of look has to be made in both places.
        Add("ad/speed", p => Badge(p, new Rgba(46, 150, 255)).Bolt(White));
        Add("ad/tool", p => Badge(p, new Rgba(240, 72, 72)).PickaxeGlyph(White, new Rgba(120, 70, 30)));
        Add("ad/drill", p => Badge(p, new Rgba(255, 140, 26)).DrillGlyph());
        Add("ad/machine", p => Badge(p, new Rgba(52, 190, 100)).GearGlyph(White, new Rgba(52, 190, 100), 0.5f, 0.5f, 0.34f));
        Add("ad/money", DrawCoin);
        Add("ad/iron", p => DrawBar(p, new Rgba(214, 224, 238), new Rgba(150, 164, 184), new Rgba(84, 96, 118)));
        Add("ad/copper", p => DrawBar(p, new Rgba(255, 176, 120), new Rgba(232, 116, 52), new Rgba(150, 62, 24)));
        // Levels 1 to 5 come from the loop in RegisterAll; this adds the sixth under the name
        // pattern that Weapon builds.
        Add("player_staff/tool_6", p => DrawWeapon(p, new Rgba(127, 227, 255)));
        Add("window/light", DrawLight);

        (string Name, Rgba Body, Rgba Band)[] chests =
        {
            ("chest_wood", new Rgba(176, 112, 60), new Rgba(110, 66, 30)),
            ("chest_silver", new Rgba(176, 190, 208), new Rgba(96, 110, 130)),
            ("chest_gold", new Rgba(255, 196, 50), new Rgba(176, 110, 10)),
            ("chest_gem", new Rgba(150, 90, 240), new Rgba(80, 40, 150)),
        };
        foreach (var (name, body, band) in chests)
        {
            // Both forms share the box and differ in the lid, chosen by the last argument.
            Add("chest/" + name, p => DrawChest(p, body, band, false));
            Add("chest/" + name + "_open", p => DrawChest(p, body, band, true));
        }
    }

    /// <summary>A soft burst of rays behind something to claim (it turns while claimable).</summary>
    private static void DrawLight(UIPicture p)
    {
        var ray = new Rgba(255, 255, 255, 110);
        for (int i = 0; i < 8; i++)
        {
            // Eight rays start 45 degrees apart, each 0.22 radians (about 12.6 degrees) wide, so
            // gaps of about 32 degrees stay clear.
            float a = i * MathF.PI / 4f;
            float b = a + 0.22f;
            p.Polygon(ray, V(0.5f, 0.5f), V(0.5f + (0.5f * MathF.Cos(a)), 0.5f + (0.5f * MathF.Sin(a))), V(0.5f + (0.5f * MathF.Cos(b)), 0.5f + (0.5f * MathF.Sin(b))));
        }

        p.Circle(new Rgba(255, 255, 255, 90), 0.5f, 0.5f, 0.22f);
    }

    private static void DrawChest(UIPicture p, Rgba body, Rgba band, bool open)
    {
        // The lid, glow and star go down before the box, which starts at 0.46 and hides the foot
        // of the star so that it seems to rise from inside.
        if (open)
        {
            p.Circle(new Rgba(255, 240, 150, 150), 0.5f, 0.42f, 0.42f)
                .RoundRect(band, 0.12f, 0.08f, 0.76f, 0.26f, 0.06f)
                .RoundRect(body, 0.15f, 0.11f, 0.7f, 0.2f, 0.05f)
                .Star(new Rgba(255, 230, 90), 0.5f, 0.42f, 0.16f, 0.07f, 5);
        }
        else
        {
            p.RoundRect(band, 0.1f, 0.2f, 0.8f, 0.3f, 0.1f)
                .RoundRect(body, 0.13f, 0.23f, 0.74f, 0.25f, 0.08f);
        }

        p.RoundRect(band, 0.1f, 0.46f, 0.8f, 0.44f, 0.06f)
            .RoundRect(body, 0.13f, 0.49f, 0.74f, 0.38f, 0.05f)
            .RoundRect(band, 0.44f, 0.42f, 0.12f, 0.2f, 0.03f)
            .Circle(new Rgba(255, 220, 80), 0.5f, 0.56f, 0.04f);
    }
}
