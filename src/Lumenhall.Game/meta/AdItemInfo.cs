using System.Globalization;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>Whether a pickup is there to take.</summary>
public enum AdItemState
{
    /// <summary>Present.</summary>
    Normal = 0,

    /// <summary>Taken, waiting to come back (or gone for good).</summary>
    Clear = 1,
}

/// <summary>The saved state of one pickup (one per table row, for the whole run).</summary>
public sealed class AdItemInfo
{
    public const string ADITEM_STATE = "ADITEM_STATE";
    public const string ADITEM_REBORN = "ADITEM_REBORN";

    public readonly RefAdItem refAdItem;
    public AdItemState curState;
    public float curRebornLeftTime;

    public AdItemInfo(RefAdItem r)
    {
        refAdItem = r;
        Refresh();
    }

    public int Id => refAdItem.AdItemID;

    public bool IsFree => refAdItem.IsFree == 1;

    public bool IsClear => curState == AdItemState.Clear;

    /// <summary>A taken item that never comes back: free ones and those without a rebirth interval.</summary>
    public bool IsGoneForGood => IsClear && (IsFree || refAdItem.BornInterval <= 0);

    public string StateKey => ADITEM_STATE + Id.ToString(CultureInfo.InvariantCulture);

    public string RebornKey => ADITEM_REBORN + Id.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads the state and the seconds until it comes back. A state outside the enumeration
    /// or a time that is negative or not a number is logged once by its key and replaced.</summary>
    public void Refresh()
    {
        int state = LocalSave.GetInt(StateKey, 0);
        if (state is not (0 or 1))
        {
            Log.Error("ad item: saved " + StateKey + " = " + state + " is not a pickup state; the pickup is there");
            state = 0;
        }

        curState = (AdItemState)state;
        curRebornLeftTime = LocalSave.GetFloat(RebornKey, 0f);
        if (float.IsNaN(curRebornLeftTime) || float.IsInfinity(curRebornLeftTime) || curRebornLeftTime < 0f)
        {
            Log.Error("ad item: saved " + RebornKey + " = " + curRebornLeftTime.ToString(CultureInfo.InvariantCulture) + " is not a time left; using 0");
            curRebornLeftTime = 0f;
        }
    }

    /// <summary>The reward's amount: for money the strength times the tool level less one (at least
    /// once), for everything else the strength.</summary>
    public int GetBoost()
    {
        if (refAdItem.AdItemType != AdItemType.Bill)
        {
            return refAdItem.Boost;
        }

        int toolLv = PlayerWeapon.HasInstance ? PlayerWeapon.Instance.CurLv : 1;
        return refAdItem.Boost * Math.Max(1, toolLv - 1);
    }

    /// <summary>Taken: cleared, with its interval to come back, both saved.</summary>
    public void Take()
    {
        curState = AdItemState.Clear;
        curRebornLeftTime = Math.Max(0, refAdItem.BornInterval);
        LocalSave.SetBool(StateKey, true);
        LocalSave.SetFloat(RebornKey, curRebornLeftTime);
    }

    /// <summary>Back: present again, both keys reset.</summary>
    public void Reborn()
    {
        curState = AdItemState.Normal;
        curRebornLeftTime = 0f;
        LocalSave.SetBool(StateKey, false);
        LocalSave.SetFloat(RebornKey, 0f);
    }

    public override string ToString() => "ad item " + Id + " (" + refAdItem.PrefabName + ")";
}
