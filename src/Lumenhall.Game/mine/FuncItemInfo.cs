using System.Globalization;

namespace Lumenhall.Game;

/// <summary>Whether a function item is still to be fired (saved; a fired item never comes back).</summary>
public enum FuncItemState
{
    Normal = 0,
    Clear = 1,
}

/// <summary>The lasting state of one function item (one row of the function item table).</summary>
public sealed class FuncItemInfo
{
    public const string StateKeyPrefix = "FUNCITEM_STATE";

    public readonly RefFuncItem refFuncItem;
    public FuncItemState curState;

    private readonly string _stateKey;

    public FuncItemInfo(RefFuncItem refFuncItem)
    {
        this.refFuncItem = refFuncItem ?? throw new ArgumentNullException(nameof(refFuncItem));
        _stateKey = StateKeyPrefix + refFuncItem.FuncItemID.ToString(CultureInfo.InvariantCulture);
        Refresh();
    }

    public int Id => refFuncItem.FuncItemID;

    public bool IsClear => curState == FuncItemState.Clear;

    public string GetStateKey() => _stateKey;

    /// <summary>Reads the fired flag from the save.</summary>
    public void Refresh() => curState = LocalSave.GetBool(_stateKey, false) ? FuncItemState.Clear : FuncItemState.Normal;

    /// <summary>The item has fired: saved as cleared.</summary>
    public void BuildOk()
    {
        LocalSave.SetBool(_stateKey, true);
        Refresh();
    }

    public override string ToString() => "function item " + Id.ToString(CultureInfo.InvariantCulture);
}
