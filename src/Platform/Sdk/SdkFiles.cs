using Platform.Storage;

namespace Platform.Sdk;

/// <summary>Writes the stand-ins' files: a temp file renamed over the old one, readable by the owner only.</summary>
internal static class SdkFiles
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static void WriteAtomically(string path, string text)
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
        File.Move(temp, path, overwrite: true);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, OwnerOnly);
    }

    /// <summary>Appends one line, creating the file owner-only.</summary>
    public static void AppendLine(string path, string line)
    {
        DataFolder.Ensure(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = OwnerOnly;
        using var stream = new FileStream(path, options);
        using var writer = new StreamWriter(stream);
        writer.Write(line);
        writer.Write('\n');
    }

    /// <summary>Moves a damaged file aside as .bak so that the next write does not lose it.</summary>
    public static string KeepAside(string path)
    {
        var backup = path + ".bak";
        File.Move(path, backup, overwrite: true);
        return backup;
    }
}
