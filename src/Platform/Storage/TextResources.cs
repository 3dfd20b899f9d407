namespace Platform.Storage;

/// <summary>The application's text resources: one <c>.txt</c> file per name in a folder of the content.</summary>
public sealed class TextResources
{
    public const string FolderName = "resources";

    private readonly string _folder;

    public TextResources(string folder) => _folder = folder;

    /// <summary>The resources under <paramref name="contentRoot"/>.</summary>
    public static TextResources InContent(string contentRoot) => new(Path.Combine(contentRoot, FolderName));

    /// <summary>The resource's text, or null when there is none of that name.</summary>
    /// <exception cref="ArgumentException">The name is not plain letters, digits, '-' and '_' (it could leave the folder).</exception>
    public string? Load(string name)
    {
        if (name.Length == 0 || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            throw new ArgumentException($"'{name}' is not a resource name.", nameof(name));
        var path = Path.Combine(_folder, name + ".txt");
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    public string PathOf(string name) => Path.Combine(_folder, name + ".txt");
}
