namespace Kovalamaca.Desktop;

/// <summary>Writes a screenshot's PNG bytes to its file: every byte on the disk, or an error and no half-written file.</summary>
internal static class ScreenshotFile
{
    /// <summary>Writes <paramref name="png"/> to <paramref name="path"/>; returns null, or the one line that says why nothing was written.</summary>
    public static string? Write(string path, byte[] png)
    {
        if (png.Length == 0) return $"Could not write the screenshot to '{path}': the picture could not be encoded";
        bool existed;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            existed = File.Exists(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"Could not write the screenshot to '{path}': {e.Message}";
        }
        try
        {
            using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
            fs.Write(png);
            fs.Flush(flushToDisk: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A file this call made and could not fill is no screenshot: it goes.
            if (!existed)
            {
                try { File.Delete(path); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
            return $"Could not write the screenshot to '{path}': {e.Message}";
        }
    }
}
