using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>Loads resources by path and logs the ones that are missing.</summary>
public sealed partial class LocalAssetMgr : Singleton<LocalAssetMgr>
{
    public const string RefDataRoot = "refdata/";

    /// <summary>Hands the text of table <paramref name="name"/> to the callback at once; null (and an
    /// error line) when the table is missing.</summary>
    public void Load_RefData(string name, Action<string?> callBack)
    {
        string path = RefDataRoot + name;
        string? text = Assets.LoadText(path);
        if (text == null)
        {
            Log.Error("Failed Load_RefData from " + path);
        }

        callBack?.Invoke(text);
    }
}
