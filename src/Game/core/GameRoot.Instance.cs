/// <summary>The root object's global access point; the rest of the root lives beside it.</summary>
public partial class GameRoot
{
    /// <summary>The running root, set when the root object is created and cleared when it is destroyed.</summary>
    public static IGlobalDependencies? Instance { get; internal set; }
}
