using System.Globalization;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// A function item in the scene: a one-off object placed by the table that acts when the build
/// spot linked to it finishes filling. The base does nothing when fired.
/// </summary>
public class FuncItem : Component, ITaskFuncItem
{
    public FuncItemInfo? curInfo;
    public int curId;

    public int FuncItemId => curId;

    /// <summary>Links the state and puts the item where its row says.</summary>
    public virtual void SetInitData(FuncItemInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        curInfo = info;
        curId = info.Id;
        Transform.Position = info.refFuncItem.Pos;
        Transform.LocalEulerAngles = info.refFuncItem.Rotate;
        Owner.SetActive(true);
    }

    /// <summary>The linked build spot has finished filling.</summary>
    public virtual void LayPosTrigger()
    {
    }

    /// <summary>Back to the pool.</summary>
    public virtual void DoRecycle() => ObjectPool.Instance.Recycle(Owner, true);

    public override string ToString() => GetType().Name + " " + curId.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A charge before a mine door: fired, it vanishes, is saved as cleared and asks for the
/// explosion that removes its door.</summary>
public sealed class FuncItemTNT : FuncItem
{
    public override void LayPosTrigger()
    {
        if (curInfo == null || curInfo.IsClear)
        {
            return;
        }

        Owner.SetActive(false);
        curInfo.BuildOk();
        Send.SendMsg(SendType.FuncItemPerformOk, this);
    }
}
