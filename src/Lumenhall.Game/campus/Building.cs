using System.Collections.ObjectModel;
using System.Globalization;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// A building in the scene: placed where its row says, with its look per level ("lv1", "lv2",
/// "lv3"), the effect of being built ("BuildPs" in the table) and of a level-up ("UpgradePs"), and
/// an optional price tag ("Price" with "txtMoney") showing what a served student pays at its level.
/// The shelves, stacks and machines derive from it.
/// </summary>
public class Building : Component, ITaskBuilding
{
    /// <summary>What a served student pays by the level of the line's building (the content
    /// generator's numbers, <see cref="DesignNumbers.LevelMoney"/>).</summary>
    public static readonly IReadOnlyDictionary<int, int> LvMoneyDict = new ReadOnlyDictionary<int, int>(new Dictionary<int, int>
    {
        [1] = DesignNumbers.LevelMoney[0],
        [2] = DesignNumbers.LevelMoney[1],
        [3] = DesignNumbers.LevelMoney[2],
    });

    public BuildingInfo? curInfo;
    public int curId;
    public BuildingType curBuildingType;
    public SceneObject? buildPsGo;
    public SceneObject? upgradePsGo;
    public SceneObject? lv1Go;
    public SceneObject? lv2Go;
    public SceneObject? lv3Go;
    public SceneObject? priceGo;
    public UIText? txtPrice;
    public float lastOperTime;
    public bool isInitOk;

    public int BuildingId => curId;

    public int Level => curInfo?.CurLv ?? 1;

    /// <summary>Set-up after the building came from the pool.</summary>
    public virtual void SetInitData(BuildingInfo info, bool isLoadingBuild)
    {
        ArgumentNullException.ThrowIfNull(info);
        isInitOk = true;
        curInfo = info;
        var r = info.refBuilding;
        curId = r.BuildingID;
        curBuildingType = r.Type;
        Transform.Position = r.Pos;
        Transform.LocalEulerAngles = r.Rotation;

        buildPsGo = null;
        if (!string.IsNullOrEmpty(r.BuildPs))
        {
            buildPsGo = Util.FindWithError(Transform, r.BuildPs)?.Owner;
            buildPsGo?.SetActive(false);
            if (!isLoadingBuild)
            {
                buildPsGo?.SetActive(true);
            }
        }

        upgradePsGo = null;
        lv1Go = lv2Go = lv3Go = null;
        if (!string.IsNullOrEmpty(r.UpgradePs))
        {
            upgradePsGo = Util.FindWithError(Transform, r.UpgradePs)?.Owner;
            lv1Go = Owner.Find("lv1");
            lv2Go = Owner.Find("lv2");
            lv3Go = Owner.Find("lv3");
            if (info.CurLv > 1)
            {
                RefreshLv();
            }
            else
            {
                ShowLevelLook(1);
            }
        }

        priceGo = Owner.Find("Price");
        txtPrice = priceGo?.Find("txtMoney")?.GetComponent<UIText>();
        RefreshPrice();
    }

    /// <summary>Shows the look of the current level and its price.</summary>
    public virtual void RefreshLv()
    {
        ShowLevelLook(Level);
        RefreshPrice();
    }

    private void ShowLevelLook(int lv)
    {
        lv1Go?.SetActive(lv == 1);
        lv2Go?.SetActive(lv == 2);
        lv3Go?.SetActive(lv == 3);
    }

    private void RefreshPrice()
    {
        if (txtPrice != null && LvMoneyDict.TryGetValue(Level, out int money))
        {
            txtPrice.Text = string.Format(CultureInfo.InvariantCulture, "${0}", money);
        }
    }

    /// <summary>One level up: saved, the upgrade effect played, the new look shown, and
    /// <see cref="SendType.BuildingUpdateOk"/> sent.</summary>
    public void UpgradeBuilding()
    {
        if (curInfo == null)
        {
            return;
        }

        int before = curInfo.CurLv;
        curInfo.UpgradeBuilding();
        if (curInfo.CurLv == before)
        {
            return;
        }

        if (upgradePsGo != null)
        {
            upgradePsGo.SetActive(false);
            upgradePsGo.SetActive(true);
        }

        RefreshLv();
        Send.SendMsg(SendType.BuildingUpdateOk, this);
    }

    /// <summary>Back to the pool.</summary>
    public virtual void DoRecycle()
    {
        isInitOk = false;
        ObjectPool.Instance.Recycle(Owner, true);
    }

    public override string ToString() => GetType().Name + " " + curId.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The workshop table: the player standing at it opens the attribute upgrades.</summary>
public class BuildingUpgradeTable : Building, IPlayerUpgradeTable
{
    object IPlayerUpgradeTable.Building => this;
}
