namespace Engine.Assets;

/// <summary>
/// Checks resource paths: relative to the Resources folder, '/' separators, no extension. A path
/// that could reach outside the folder (rooted, "..", backslashes, drive letters) is refused.
/// </summary>
internal static class ResourcePaths
{
    private static readonly char[] Forbidden = ['\\', ':', '*', '?', '"', '<', '>', '|'];

    /// <summary>
    /// Validates <paramref name="path"/>. Folders may be empty (the Resources folder itself) and may
    /// end with one '/'. On success <paramref name="normalized"/> is the path as cached and listed.
    /// </summary>
    public static bool TryNormalize(string? path, bool isFolder, out string normalized, out string error)
    {
        normalized = "";
        if (path is null)
        {
            error = "Invalid resource path: none given";
            return false;
        }

        var text = isFolder && path.Length > 1 && path[^1] == '/' ? path[..^1] : path;
        if (text.Length == 0)
        {
            error = isFolder ? "" : $"Invalid resource path '{path}': empty";
            return isFolder;
        }

        var reason = Check(text);
        if (reason is not null)
        {
            error = $"Invalid resource path '{path}': {reason}";
            return false;
        }

        normalized = text;
        error = "";
        return true;
    }

    /// <summary>The last segment of a path: the asset's default name.</summary>
    public static string NameOf(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    /// <summary>The folder part of a path, "" for a path directly in the Resources folder.</summary>
    public static string FolderOf(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? "" : path[..slash];
    }

    /// <summary>True when <paramref name="path"/> lies in <paramref name="folder"/> (directly, or at any depth).</summary>
    public static bool IsIn(string path, string folder, bool recursive)
    {
        if (!recursive)
        {
            return string.Equals(FolderOf(path), folder, StringComparison.Ordinal);
        }

        return folder.Length == 0 || (path.Length > folder.Length && path[folder.Length] == '/' && path.StartsWith(folder, StringComparison.Ordinal));
    }

    private static string? Check(string text)
    {
        if (text[0] == '/' || Path.IsPathRooted(text))
        {
            return "rooted paths are not allowed";
        }

        foreach (var c in text)
        {
            if (c < ' ')
            {
                return "control characters are not allowed";
            }

            if (Array.IndexOf(Forbidden, c) >= 0)
            {
                return c == '\\' ? "use '/' as the separator" : $"'{c}' is not allowed";
            }
        }

        var start = 0;
        while (start <= text.Length)
        {
            var end = text.IndexOf('/', start);
            if (end < 0)
            {
                end = text.Length;
            }

            var segment = text.AsSpan(start, end - start);
            if (segment.Length == 0)
            {
                return "empty segment";
            }

            // Windows drops trailing dots and spaces, so " .." would act as "..".
            if (segment.Trim(". ").Length == 0)
            {
                return "'.', '..' and blank segments are not allowed";
            }

            start = end + 1;
        }

        return null;
    }
}
