namespace Platform.Storage;

/// <summary>Writes the player's files: a temp file renamed over the old one, readable by the owner only.</summary>
internal static class OwnerOnlyFile
{
    public const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Writes <paramref name="text"/> to a temp file beside <paramref name="path"/> and renames it into place.
    /// <paramref name="checkTemp"/>, when given, sees the written temp file first and throws to keep the old file.
    /// </summary>
    public static void WriteAtomically(string path, string text, Action<string>? checkTemp = null)
    {
        DataFolder.Ensure(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temp = path + ".tmp";
        File.Delete(temp);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = OwnerOnly;
        using (var stream = new FileStream(temp, options))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(text);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        checkTemp?.Invoke(temp);
        File.Move(temp, path, overwrite: true);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, OwnerOnly);
    }
}
