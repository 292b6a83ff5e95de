using System.Collections.Concurrent;

namespace Lumenhall.Engine;

/// <summary>
/// Resources by path. Text resources are files under <see cref="Root"/> (the game's Resources
/// folder beside the executable); objects built in code (clips, generated sprites) are registered
/// under a path. A missing resource yields nothing; the caller logs in its own words.
/// </summary>
public static class Assets
{
    private static readonly ConcurrentDictionary<string, object> Registered = new(StringComparer.Ordinal);
    private static readonly string[] TextExtensions = { "", ".txt", ".tsv", ".json" };

    /// <summary>The folder text resources are read from.</summary>
    public static string Root { get; set; } = System.IO.Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>The file a resource path maps to, or null. Paths are relative, use "/", and may not
    /// climb out of the root.</summary>
    public static string? ResolveFile(string path)
    {
        if (!IsSafe(path))
        {
            return null;
        }

        foreach (var ext in TextExtensions)
        {
            var full = System.IO.Path.Combine(Root, path + ext);
            if (File.Exists(full))
            {
                return full;
            }
        }

        return null;
    }

    /// <summary>The text of a resource, or null when there is none (or it cannot be read).</summary>
    public static string? LoadText(string path)
    {
        if (Registered.TryGetValue(path, out var o) && o is string s)
        {
            return s;
        }

        var file = ResolveFile(path);
        if (file == null)
        {
            return null;
        }

        try
        {
            return File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"resource {path} cannot be read: {e.Message}");
            return null;
        }
    }

    public static bool Exists(string path) => Registered.ContainsKey(path) || ResolveFile(path) != null;

    /// <summary>Goes up by one with every registration, so that a cached look-up knows to look again.</summary>
    public static int Generation => _generation;

    private static int _generation;

    /// <summary>Registers an object (or a text) under a path; replaces an earlier one.</summary>
    public static void Register(string path, object resource)
    {
        Registered[path] = resource;
        Interlocked.Increment(ref _generation);
    }

    /// <summary>Forgets what was registered under the path (the file under the root is read again).</summary>
    public static void Unregister(string path)
    {
        if (Registered.TryRemove(path, out _))
        {
            Interlocked.Increment(ref _generation);
        }
    }

    public static T? Load<T>(string path)
        where T : class => Registered.TryGetValue(path, out var o) ? o as T : null;

    /// <summary>Every file path (without extension) under a folder of the root, for validators.</summary>
    public static IEnumerable<string> List(string folder)
    {
        var dir = System.IO.Path.Combine(Root, folder);
        if (!IsSafe(folder) || !Directory.Exists(dir))
        {
            yield break;
        }

        foreach (var f in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var rel = System.IO.Path.GetRelativePath(Root, f).Replace('\\', '/');
            int dot = rel.LastIndexOf('.');
            yield return dot > rel.LastIndexOf('/') ? rel[..dot] : rel;
        }
    }

    private static bool IsSafe(string path) =>
        !string.IsNullOrEmpty(path) && !System.IO.Path.IsPathRooted(path) &&
        !path.Split('/', '\\').Any(p => p == "..");
}
