using System.Globalization;
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>The map and collection buttons, and the collection pictures that fly into them.</summary>
public sealed partial class MainWindow
{
    public void OnMapClick() => OpenNamed(MapWindowName);

    public void OnCollectionClick() => OpenNamed(CollectionsWindowName);

    /// <summary>The buttons show as soon as their feature opens, not only at the next opening of the HUD.</summary>
    private void InitMapCollectionMsg()
    {
        Send.On(this, SendType.MapBtnOpen, RefreshMap);
        Send.On(this, SendType.CollectionBtnOpen, RefreshCollection);
    }

    private void RefreshCollection() => _collectionButton?.Owner.SetActive(HudHooks.Instance.CollectionOpen?.Invoke() ?? false);

    private void RefreshMap() => _mapButton?.Owner.SetActive(HudHooks.Instance.MapOpen?.Invoke() ?? false);

    private void OnAddFlyCollection(Vector3 world, string? picture)
    {
        string pic = picture ?? string.Empty;
        RefreshCollection();
        var star = TakeStar();
        if (star == null)
        {
            return;
        }

        var canvas = Canvas;
        star.CollectCb(FlySpace.FromWorld(world, canvas), FlySpace.CentreOf(_collectionButton?.Owner.GetComponent<UIRect>(), canvas), null, pic);
    }
}
