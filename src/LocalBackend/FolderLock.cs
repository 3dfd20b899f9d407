namespace LocalBackend;

/// <summary>
/// One process at a time in a data folder: a second one would write its own, older copy of the files over the first's.
/// The lock is the system's own on an open file, so it ends with the process however that ends. The backend holds its
/// store's folder with it, and the game its data folder.
/// </summary>
public sealed class FolderLock : IDisposable
{
    private readonly FileStream _file;

    private FolderLock(FileStream file) => _file = file;

    /// <summary>Holds <paramref name="folder"/> (made if missing) through the file <paramref name="name"/>; null while another holds it.</summary>
    public static FolderLock? TryTake(string folder, string name)
    {
        Directory.CreateDirectory(folder);
        try
        {
            return new FolderLock(new FileStream(Path.Combine(folder, name), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            return null;
        }
    }

    /// <summary>The open failed on another holder's lock: EWOULDBLOCK on Linux and macOS, a sharing violation on Windows.</summary>
    private static bool HeldElsewhere(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020);

    public void Dispose() => _file.Dispose();
}
