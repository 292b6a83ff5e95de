namespace Lumenhall.Engine;

/// <summary>
/// The folder the game keeps its save, log and analytics file in:
/// <c>$XDG_DATA_HOME/lumenhall</c> when XDG_DATA_HOME holds an absolute path, else
/// <c>~/.local/share/lumenhall</c>. A host or a test may point it elsewhere with <see cref="Override"/>.
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "lumenhall";

    /// <summary>When set, used as the folder as it is (no "lumenhall" appended).</summary>
    public static string? Override { get; set; }

    /// <summary>The folder, created when missing. A folder that cannot be created is logged as an
    /// ERROR; the path is returned anyway and whatever opens a file in it reports its own failure.</summary>
    public static string Path
    {
        get
        {
            string path = Override ?? Resolve(Environment.GetEnvironmentVariable, HomeFolder());
            try
            {
                Directory.CreateDirectory(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error($"data folder {path} cannot be created: {e.Message}");
            }

            return path;
        }
    }

    /// <summary>A file in the folder; a rooted path is returned as it is.</summary>
    public static string File(string relativeOrRooted) =>
        System.IO.Path.IsPathRooted(relativeOrRooted)
            ? relativeOrRooted
            : System.IO.Path.Combine(Path, relativeOrRooted);

    /// <summary>The folder for the given environment and home folder (no file system access).
    /// A relative or empty XDG_DATA_HOME is ignored, as the XDG base directory rules say.</summary>
    public static string Resolve(Func<string, string?> environment, string home)
    {
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg))
        {
            return System.IO.Path.Combine(xdg, AppFolderName);
        }

        if (string.IsNullOrEmpty(home))
        {
            home = System.IO.Path.GetFullPath(".");
        }

        return System.IO.Path.Combine(home, ".local", "share", AppFolderName);
    }

    private static string HomeFolder()
    {
        string? home = Environment.GetEnvironmentVariable("HOME");
        return string.IsNullOrEmpty(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home;
    }
}
