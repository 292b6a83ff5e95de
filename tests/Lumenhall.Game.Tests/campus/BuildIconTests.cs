using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.campus;

/// <summary>Every build card shows a picture of what it builds, not a plain tile.</summary>
public sealed class BuildIconTests
{
    [Fact]
    public void Every_price_spot_shows_a_drawn_picture_and_different_buildings_look_different()
    {
        new GameBuilder().Prepare();
        BuildIcons.Register();
        var shown = new Dictionary<string, List<int>>();
        foreach (var r in RefLayPos.cacheMap.Values)
        {
            if (string.IsNullOrEmpty(r.BuildIcon))
            {
                continue;
            }

            string icon = BuildIcons.For(r);
            var sprite = LocalAssetMgr.Instance.Load_UISprite<UISprite>(LocalAssetMgr.SpriteDirUI, icon);
            Assert.True(sprite?.Picture != null, $"spot {r.LayPosID} ({icon}) has a drawn picture");
            (shown.TryGetValue(icon, out var ids) ? ids : shown[icon] = new List<int>()).Add(r.LayPosID);
        }

        // The bath, the stock shelves and the sale shelves of the first tasks each have their own.
        string Of(string prefab) => BuildIcons.For(RefLayPos.cacheMap.Values.First(r =>
            RefBuilding.cacheMap.Values.Any(b => b.BeOpenLayPosId == r.LayPosID && b.PrefabName == prefab)));
        Assert.Equal(3, new[] { Of("Bath"), Of("StockShelf"), Of("SaleShelf") }.Distinct().Count());
        Assert.True(shown.Count >= 12, $"many different pictures, not one for all ({shown.Count})");
    }
}
