using Spellstroke.Engine.Logging;

namespace Spellstroke.Engine.Assets;

/// <summary>Resource paths: '/'-separated, relative to the content root, never leaving it.</summary>
internal static class ResourcePath
{
    /// <summary>
    /// The canonical form ("Images/Foo/bar": '\' read as '/', empty and "." segments dropped).
    /// A rooted path, a drive or share path, or one with a ".." segment is refused: logged, then ArgumentException.
    /// </summary>
    public static string Normalize(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (IsRefused(path)) throw Refuse(path);
        var parts = path.Split('/', '\\');
        return string.Join('/', parts.Where(p => p.Length > 0 && p != "."));
    }

    public static bool IsRefused(string path)
    {
        if (path.Length == 0) return false;
        if (path.Contains('\0')) return true;
        if (path[0] is '/' or '\\') return true;
        if (path.Length >= 2 && path[1] == ':' && char.IsAsciiLetter(path[0])) return true;
        if (Path.IsPathRooted(path)) return true;
        foreach (var part in path.Split('/', '\\'))
            if (part == "..") return true;
        return false;
    }

    public static ArgumentException Refuse(string path)
    {
        var message = $"Resources: refused the path \"{path}\": resource paths stay inside the content root";
        Log.Error(message);
        return new ArgumentException(message, nameof(path));
    }

    /// <summary>The folder part ("" for a top-level name).</summary>
    public static string Parent(string key)
    {
        int slash = key.LastIndexOf('/');
        return slash < 0 ? "" : key[..slash];
    }

    public static string Name(string key) => key[(key.LastIndexOf('/') + 1)..];

    public static string Join(string folder, string name) => folder.Length == 0 ? name : folder + "/" + name;
}
