using System.Collections.ObjectModel;

namespace Lumenhall.Game;

/// <summary>What the crusher makes of each rough kind, the colour of its grit, and the metal the
/// furnace smelts of each ore.</summary>
public static class MachineTables
{
    /// <summary>The goods four rough pieces of a kind become (collection pieces make nothing).</summary>
    public static readonly IReadOnlyDictionary<OreRoughType, GoodsType> RoughType2GoodsTypeDict =
        new ReadOnlyDictionary<OreRoughType, GoodsType>(new Dictionary<OreRoughType, GoodsType>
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

    /// <summary>The crusher's grit colour for each rough kind.</summary>
    public static readonly IReadOnlyDictionary<OreRoughType, CrushePsType> RoughType2PsTypeDict =
        new ReadOnlyDictionary<OreRoughType, CrushePsType>(new Dictionary<OreRoughType, CrushePsType>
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

    /// <summary>The metal the furnace smelts of each ore.</summary>
    public static readonly IReadOnlyDictionary<GoodsType, GoodsType> OreGoods2GoodsTypeDict =
        new ReadOnlyDictionary<GoodsType, GoodsType>(new Dictionary<GoodsType, GoodsType>
        {
            [GoodsType.OreIron] = GoodsType.Iron,
            [GoodsType.OreCopper] = GoodsType.Copper,
            [GoodsType.OreSilver] = GoodsType.Silver,
            [GoodsType.OreGold] = GoodsType.Gold,
        });
}
