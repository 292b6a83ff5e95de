using System.Collections;
using System.Globalization;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>Loads configuration tables into the maps of their record classes.</summary>
public abstract class BaseRefDataMgr<T> : Singleton<T>
    where T : BaseRefDataMgr<T>, new()
{
    /// <summary>Tables whose loading has started and not finished.</summary>
    public static int pendings;

    /// <summary>Loads the table of record class TRef ("refdata/" + its table name) into the map,
    /// which is emptied first. A missing table leaves the map empty.</summary>
    public void LoadGeneric<TKey, TRef>(Dictionary<TKey, TRef> map)
        where TKey : notnull
        where TRef : RefBase, new()
    {
        string tableName = D2TableMgr.TableNameOf(typeof(TRef));
        pendings++;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "LoadTable:<{0}> start ...", tableName));
        LocalAssetMgr.Instance.Load_RefData(tableName, text =>
        {
            try
            {
                map.Clear();
                var parsed = D2TableMgr.LoadTableByText(tableName, text, 2, 3);
                D2TableMgr.LoadByTable(map, parsed);
            }
            finally
            {
                pendings--;
            }
        });
    }

    /// <summary>The routine form: starts one load and waits frame by frame until no table is pending.</summary>
    public IEnumerator Co_LoadGeneric<TKey, TRef>(Dictionary<TKey, TRef> map)
        where TKey : notnull
        where TRef : RefBase, new()
    {
        LoadGeneric(map);
        while (pendings > 0)
        {
            yield return null;
        }
    }
}
