namespace Engine.Storage;

/// <summary>
/// Replaces a file's content so that a crash at any moment leaves either the old or the new
/// content in place, never a half-written file, and keeps the previous content as a backup.
/// </summary>
internal static class AtomicFile
{
    /// <summary>
    /// Writes <paramref name="content"/> to <c>path + ".tmp"</c>, flushes it to the disk, then
    /// swaps it in. When <paramref name="path"/> already exists it becomes
    /// <paramref name="backupPath"/>. Throws on I/O failure; the temp file is removed then.
    /// </summary>
    public static void Write(string path, byte[] content, string backupPath)
    {
        var tempPath = path + ".tmp";
        try
        {
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }

            if (File.Exists(path))
            {
                Swap(tempPath, path, backupPath);
            }
            else
            {
                File.Move(tempPath, path, overwrite: true);
            }
        }
        catch
        {
            TryDelete(tempPath);
            throw;
        }
    }

    private static void Swap(string tempPath, string path, string backupPath)
    {
        try
        {
            // One call on both systems: on Linux and macOS the old file is linked as the backup and
            // the temp renamed over it, so the main file never goes missing.
            File.Replace(tempPath, path, backupPath, ignoreMetadataErrors: true);
        }
        catch (Exception e) when (e is IOException or PlatformNotSupportedException or UnauthorizedAccessException)
        {
            // Some file systems refuse the replace call; copy the backup, then rename over the file.
            if (!File.Exists(tempPath))
            {
                throw;
            }

            File.Copy(path, backupPath, overwrite: true);
            File.Move(tempPath, path, overwrite: true);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next save overwrites a leftover temp file anyway.
        }
    }
}
