using System.Text;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// Developer tools that write the save to, and read it back from, a text file of "key=value" lines.
/// A relative path is taken in the data folder (<see cref="DefaultFile"/> is the one kept for this).
/// </summary>
public sealed class VyLocalBackupMgr : Singleton<VyLocalBackupMgr>
{
    public const string DefaultFile = "vy_lumenhall";

    /// <summary>
    /// Reads the file line by line; a line that splits at its "=" characters into exactly two parts
    /// stores the second part as a text entry under the first, other lines are skipped. Every restored
    /// value is stored as text, whatever kind the key held before (so an integer restored this way is
    /// not read back by <see cref="LocalSave.GetInt(string, int)"/>). Then the save is persisted and the
    /// file named in the log. A file that cannot be read logs "恢复失败: " and the reason; entries
    /// stored before the failure stay.
    /// </summary>
    public static void RestoreLocalSave(string filePath)
    {
        try
        {
            string path = DataFolder.File(filePath);
            int stored = 0;
            int skipped = 0;
            using (var reader = new StreamReader(path, Encoding.UTF8, detectEncodingFromByteOrderMarks: true))
            {
                string? line;
                while ((line = reader.ReadLine()) != null)
                {
                    string[] parts = line.Split('=');
                    if (parts.Length == 2)
                    {
                        LocalSave.SetString(parts[0], parts[1]);
                        stored++;
                    }
                    else
                    {
                        skipped++;
                    }
                }
            }

            LocalSave.SaveAll();
            Log.Info($"save restored from {path}: {stored} entries, {skipped} lines skipped");
        }
        catch (Exception e)
        {
            Log.Error("恢复失败: " + e.Message);
        }
    }

    /// <summary>
    /// Writes every entry of the save as a "key=value" line (numbers in the invariant culture), in
    /// key order, so that <see cref="RestoreLocalSave"/> reads them back (as text). An entry whose key
    /// or value holds "=" or a line break cannot be written in this form and is left out with a WARN
    /// naming it. The file is written beside its place and then moved over it, so a failed backup
    /// never leaves half a file. Failures log "备份失败: " and the reason.
    /// </summary>
    public static void BackupLocalSave(string filePath)
    {
        string? temp = null;
        try
        {
            string path = DataFolder.File(filePath);
            var skipped = new List<string>();
            var text = new StringBuilder();
            int written = 0;
            foreach (var (key, value) in LocalSave.Store.Entries())
            {
                string valueText = value.ToInvariantString();
                if (!Writable(key) || !Writable(valueText))
                {
                    skipped.Add(key);
                    continue;
                }

                text.Append(key).Append('=').Append(valueText).Append('\n');
                written++;
            }

            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            temp = path + ".tmp";
            File.WriteAllText(temp, text.ToString(), new UTF8Encoding(false));
            File.Move(temp, path, overwrite: true);
            temp = null;
            Log.Info($"save backed up to {path}: {written} entries");
            if (skipped.Count > 0)
            {
                Log.Warn($"save backup {path} leaves out {skipped.Count} entries whose key or value holds '=' " +
                    "or a line break: " + string.Join(", ", skipped.Select(Printable)));
            }
        }
        catch (Exception e)
        {
            Log.Error("备份失败: " + e.Message);
            if (temp != null)
            {
                try
                {
                    File.Delete(temp);
                }
                catch (Exception deleteFault) when (deleteFault is IOException or UnauthorizedAccessException)
                {
                }
            }
        }
    }

    private static bool Writable(string s) => s.IndexOfAny(['=', '\n', '\r']) < 0;

    private static string Printable(string key) => key.Replace("\n", "\\n").Replace("\r", "\\r");
}
