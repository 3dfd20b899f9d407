using Platform.Storage;

namespace Platform.Sdk;

/// <summary>Writes the stand-ins' files: a temp file renamed over the old one, readable by the owner only.</summary>
internal static class SdkFiles
{
    private const UnixFileMode OwnerOnly = OwnerOnlyFile.OwnerOnly;

    public static void WriteAtomically(string path, string text) => OwnerOnlyFile.WriteAtomically(path, text);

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
