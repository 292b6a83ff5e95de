/*
 * Holds the mine's constants and the lookup tables that turn a boulder kind into what is spawned,
 * dropped and produced. BoulderKinds is the root: the hit point, effect and rough tables are
 * computed from it, and the remaining tables are written out by hand. A drop is resolved as a
 * chain, from boulder kind to rough kind, then from rough kind to prefab name and goods type, and
 * an ore goods type leads on to its metal. The two predicates at the end test for a key, so a
 * kind's presence in a table is itself a rule that layout checking and level clearing rely on.
 */
using System.Collections.ObjectModel;

namespace Lumenhall.Game;

/// <summary>The fixed tables of the mine, keyed by boulder kind, rough kind or goods type.</summary>
public sealed partial class MineMgr
{
    /// <summary>
    /// Caps the level record, not the level: RecordKey clamps the shown level to 1..30 and adds
    /// this same value for mine 2. Shown level 35 therefore reads record 30 in mine 1 and record 60
    /// in mine 2, while depth and save keys go on using 35. Changing it also moves where mine 2's
    /// records begin.
    /// </summary>
    public const int MaxMineLevel = 30;
    /// <summary>
    /// Multiplied by the saved level, which is read as at least 1, so level 7 shows as 700 and a
    /// mine with no save as 100.
    /// </summary>
    public const int DepthPerLayer = 100;
    public const int LevelPrizeDiamondCnt = 10;
    public const int GemRandomRange = 20;
    /// <summary>
    /// The slash is trimmed before the pool is asked for a background, but the error log joins the
    /// string to the prefab name as it stands.
    /// </summary>
    public const string MineLevelPrefabDir = "Scene/";
    /// <summary>
    /// Must keep its trailing slash. SpawnRough receives directory and name as one string and
    /// splits it at the last slash, so "Mine/Rough_iron" becomes "Mine" and "Rough_iron"; with no
    /// slash the split would throw. Boulder and box spawning trim it instead.
    /// </summary>
    public const string ItemPrefabDir = "Mine/";
    /// <summary>
    /// Requested after the boulders, if the level record's box fits its grid. GetLoadCount adds 1
    /// on the same test, which keeps the announced total in step with the LoadOneOk messages.
    /// </summary>
    public const string MineBoxPrefabName = "box";
    /// <summary>
    /// Looked up in Init and again at loading, because the world may be built after the managers.
    /// Boulders and the box are parented here; rough pieces are spawned with no parent.
    /// </summary>
    public const string ItemRootPath = "World/OreBoulderRoot";

    /// <summary>One boulder kind: its template, maximum hit points, drill-dust effect and the rough
    /// kind it drops (null for a plain rock).</summary>
    public readonly record struct BoulderKind(string Template, float Hp, int Effect, OreRoughType? Rough);

    /// <summary>
    /// Wraps the dictionary without copying it, so later changes to the source would show through.
    /// Callers here pass a freshly built dictionary and keep no reference to it, which is what
    /// fixes the tables.
    /// </summary>
    private static ReadOnlyDictionary<TKey, TValue> Ro<TKey, TValue>(Dictionary<TKey, TValue> d)
        where TKey : notnull => new(d);

    /// <summary>Every boulder kind (the black gem templates are spelled "balck").</summary>
    public static readonly IReadOnlyDictionary<OreBoulderType, BoulderKind> BoulderKinds = Ro(new Dictionary<OreBoulderType, BoulderKind>
    {
        [OreBoulderType.Yellow] = new("Boulder_yellow", 2, 0, null),
        [OreBoulderType.White] = new("Boulder_white", 4, 1, null),
        [OreBoulderType.Gray] = new("Boulder_gray", 6, 2, null),
        [OreBoulderType.Black] = new("Boulder_black", 8, 3, null),
        [OreBoulderType.Iron] = new("Boulder_iron", 6, 0, OreRoughType.Iron),
        [OreBoulderType.Copper] = new("Boulder_copper", 8, 1, OreRoughType.Copper),
        [OreBoulderType.Silver] = new("Boulder_silver", 10, 2, OreRoughType.Silver),
        [OreBoulderType.Gold] = new("Boulder_gold", 12, 3, OreRoughType.Gold),
        [OreBoulderType.WhiteGemGreen] = new("Boulder_white_green", 10, 1, OreRoughType.WhiteGemGreen),
        [OreBoulderType.WhiteGemBlue] = new("Boulder_white_blue", 12, 1, OreRoughType.WhiteGemBlue),
        [OreBoulderType.WhiteGemPurple] = new("Boulder_white_purple", 14, 1, OreRoughType.WhiteGemPurple),
        [OreBoulderType.WhiteGemRed] = new("Boulder_white_red", 16, 1, OreRoughType.WhiteGemRed),
        [OreBoulderType.GrayGemGreen] = new("Boulder_gray_green", 14, 2, OreRoughType.GrayGemGreen),
        [OreBoulderType.GrayGemBlue] = new("Boulder_gray_blue", 16, 2, OreRoughType.GrayGemBlue),
        [OreBoulderType.GrayGemPurple] = new("Boulder_gray_purple", 18, 2, OreRoughType.GrayGemPurple),
        [OreBoulderType.GrayGemRed] = new("Boulder_gray_red", 20, 2, OreRoughType.GrayGemRed),
        [OreBoulderType.BlackGemGreen] = new("Boulder_balck_green", 18, 3, OreRoughType.BlackGemGreen),
        [OreBoulderType.BlackGemBlue] = new("Boulder_balck_blue", 20, 3, OreRoughType.BlackGemBlue),
        [OreBoulderType.BlackGemPurple] = new("Boulder_balck_purple", 22, 3, OreRoughType.BlackGemPurple),
        [OreBoulderType.BlackGemRed] = new("Boulder_balck_red", 24, 3, OreRoughType.BlackGemRed),
    });

    /// <summary>
    /// Static initializers run in textual order within a file, so this and the next two tables must
    /// stay below BoulderKinds. Placed above it, they would read null and the type would fail to
    /// initialize.
    /// </summary>
    public static readonly IReadOnlyDictionary<OreBoulderType, float> BoulderType2HpDict =
        Ro(BoulderKinds.ToDictionary(k => k.Key, k => k.Value.Hp));

    /// <summary>
    /// BoulderEffects passes this number to the player code and yields nothing for a kind without
    /// an entry, such as None. Numbers are shared between kinds: Gray, Silver and the gray gem
    /// boulders all give 2.
    /// </summary>
    public static readonly IReadOnlyDictionary<OreBoulderType, int> BoulderType2EffectDict =
        Ro(BoulderKinds.ToDictionary(k => k.Key, k => k.Value.Effect));

    /// <summary>
    /// The filter must come before Value is read, since a plain rock's null would throw. Of the 20
    /// kinds, 16 remain. A missing key sends BoulderDrop to the collection branch and stops the
    /// boulder from holding up level clearing. Giving a kind a new rough type also requires entries
    /// in RoughType2PrefabNameDict and RoughType2GoodsTypeDict, which BoulderDrop indexes without a
    /// check.
    /// </summary>
    public static readonly IReadOnlyDictionary<OreBoulderType, OreRoughType> Boulder2RoughTypeDict =
        Ro(BoulderKinds.Where(k => k.Value.Rough.HasValue).ToDictionary(k => k.Key, k => k.Value.Rough!.Value));

    /// <summary>The plain rocks: they drop no rough ore.</summary>
    public static readonly IReadOnlyList<OreBoulderType> NonRoughBoulderTypeList =
        [OreBoulderType.Yellow, OreBoulderType.White, OreBoulderType.Gray, OreBoulderType.Black];

    /// <summary>The collection piece a plain rock may drop.</summary>
    public static readonly IReadOnlyDictionary<OreBoulderType, string> Boulder2CollectionNameDict = Ro(new Dictionary<OreBoulderType, string>
    {
        [OreBoulderType.Yellow] = "Rough_yellow",
        [OreBoulderType.White] = "Rough_white",
        [OreBoulderType.Gray] = "Rough_gray",
        [OreBoulderType.Black] = "Rough_black",
    });

    /// <summary>
    /// These names spell "black" normally, unlike the boulder templates, so neither set can be
    /// derived from the other. Collection has no entry: its pieces share one rough type, and
    /// DropCollection picks the prefab by boulder kind instead, for example Yellow to
    /// "Rough_yellow".
    /// </summary>
    public static readonly IReadOnlyDictionary<OreRoughType, string> RoughType2PrefabNameDict = Ro(new Dictionary<OreRoughType, string>
    {
        [OreRoughType.Iron] = "Rough_iron",
        [OreRoughType.Copper] = "Rough_copper",
        [OreRoughType.Silver] = "Rough_silver",
        [OreRoughType.Gold] = "Rough_gold",
        [OreRoughType.WhiteGemGreen] = "Rough_white_green",
        [OreRoughType.WhiteGemBlue] = "Rough_white_blue",
        [OreRoughType.WhiteGemPurple] = "Rough_white_purple",
        [OreRoughType.WhiteGemRed] = "Rough_white_red",
        [OreRoughType.GrayGemGreen] = "Rough_gray_green",
        [OreRoughType.GrayGemBlue] = "Rough_gray_blue",
        [OreRoughType.GrayGemPurple] = "Rough_gray_purple",
        [OreRoughType.GrayGemRed] = "Rough_gray_red",
        [OreRoughType.BlackGemGreen] = "Rough_black_green",
        [OreRoughType.BlackGemBlue] = "Rough_black_blue",
        [OreRoughType.BlackGemPurple] = "Rough_black_purple",
        [OreRoughType.BlackGemRed] = "Rough_black_red",
    });

    /// <summary>The crusher's particle colour for each rough kind.</summary>
    public static readonly IReadOnlyDictionary<OreRoughType, CrushePsType> RoughType2PsTypeDict = Ro(new Dictionary<OreRoughType, CrushePsType>
    {
        [OreRoughType.Iron] = CrushePsType.Yellow,
        [OreRoughType.Copper] = CrushePsType.White,
        [OreRoughType.Silver] = CrushePsType.Gray,
        [OreRoughType.Gold] = CrushePsType.Black,
        [OreRoughType.WhiteGemGreen] = CrushePsType.White,
        [OreRoughType.WhiteGemBlue] = CrushePsType.White,
        [OreRoughType.WhiteGemPurple] = CrushePsType.White,
        [OreRoughType.WhiteGemRed] = CrushePsType.White,
        [OreRoughType.GrayGemGreen] = CrushePsType.Gray,
        [OreRoughType.GrayGemBlue] = CrushePsType.Gray,
        [OreRoughType.GrayGemPurple] = CrushePsType.Gray,
        [OreRoughType.GrayGemRed] = CrushePsType.Gray,
        [OreRoughType.BlackGemGreen] = CrushePsType.Black,
        [OreRoughType.BlackGemBlue] = CrushePsType.Black,
        [OreRoughType.BlackGemPurple] = CrushePsType.Black,
        [OreRoughType.BlackGemRed] = CrushePsType.Black,
    });

    /// <summary>The goods the crusher makes of four rough pieces of a kind.</summary>
    public static readonly IReadOnlyDictionary<OreRoughType, GoodsType> RoughType2GoodsTypeDict = Ro(new Dictionary<OreRoughType, GoodsType>
    {
        [OreRoughType.Iron] = GoodsType.OreIron,
        [OreRoughType.Copper] = GoodsType.OreCopper,
        [OreRoughType.Silver] = GoodsType.OreSilver,
        [OreRoughType.Gold] = GoodsType.OreGold,
        [OreRoughType.WhiteGemGreen] = GoodsType.GemGreen,
        [OreRoughType.WhiteGemBlue] = GoodsType.GemBlue,
        [OreRoughType.WhiteGemPurple] = GoodsType.GemPurple,
        [OreRoughType.WhiteGemRed] = GoodsType.GemRed,
        [OreRoughType.GrayGemGreen] = GoodsType.GemGreen,
        [OreRoughType.GrayGemBlue] = GoodsType.GemBlue,
        [OreRoughType.GrayGemPurple] = GoodsType.GemPurple,
        [OreRoughType.GrayGemRed] = GoodsType.GemRed,
        [OreRoughType.BlackGemGreen] = GoodsType.GemGreen,
        [OreRoughType.BlackGemBlue] = GoodsType.GemBlue,
        [OreRoughType.BlackGemPurple] = GoodsType.GemPurple,
        [OreRoughType.BlackGemRed] = GoodsType.GemRed,
    });

    /// <summary>The metal the furnace smelts of each ore.</summary>
    public static readonly IReadOnlyDictionary<GoodsType, GoodsType> OreGoods2GoodsTypeDict = Ro(new Dictionary<GoodsType, GoodsType>
    {
        [GoodsType.OreIron] = GoodsType.Iron,
        [GoodsType.OreCopper] = GoodsType.Copper,
        [GoodsType.OreSilver] = GoodsType.Silver,
        [GoodsType.OreGold] = GoodsType.Gold,
    });

    /// <summary>The ores the furnace takes.</summary>
    public static readonly IReadOnlyList<GoodsType> PurnaceGoodsTypeList =
        [GoodsType.OreIron, GoodsType.OreCopper, GoodsType.OreSilver, GoodsType.OreGold];

    /// <summary>The gems, in the row order of the appraisal window.</summary>
    public static readonly IReadOnlyList<GoodsType> GemGoodsTypeList =
        [GoodsType.GemGreen, GoodsType.GemBlue, GoodsType.GemPurple, GoodsType.GemRed];

    /// <summary>Base appraisal price of each gem.</summary>
    public static readonly IReadOnlyDictionary<GoodsType, int> GemPriceDict = Ro(new Dictionary<GoodsType, int>
    {
        [GoodsType.GemGreen] = 180,
        [GoodsType.GemBlue] = 280,
        [GoodsType.GemPurple] = 380,
        [GoodsType.GemRed] = 480,
    });

    /// <summary>How far the active shell shrinks over its quarter of the hit points, by shell level.</summary>
    public static readonly IReadOnlyDictionary<int, float> LvScaleRateDict = Ro(new Dictionary<int, float>
    {
        [0] = 0.9f,
        [1] = 0.7f,
        [2] = 0.8f,
        [3] = 0.8f,
    });

    /// <summary>Whether a boulder kind drops rough ore (not a plain rock, not None).</summary>
    public static bool IsOreBearing(OreBoulderType type) => Boulder2RoughTypeDict.ContainsKey(type);

    /// <summary>Whether a saved number names a boulder kind.</summary>
    public static bool IsKnownBoulderType(OreBoulderType type) => BoulderKinds.ContainsKey(type);
}
