using Platform.Scenes;

/// <summary>The managers' one-instance rule: the first object keeps the slot, a later one destroys its own object.</summary>
internal static class LinesSingleton
{
    /// <summary>The instance to keep: <paramref name="self"/> when the slot is free, else the holder, with <paramref name="self"/>'s object destroyed.</summary>
    public static T Claim<T>(T? instance, T self) where T : Component
    {
        if (instance != null && instance != self)
        {
            self.SceneObject.Destroy();
            return instance;
        }
        return self;
    }

    /// <summary>The slot after <paramref name="self"/> is destroyed: empty when it held it.</summary>
    public static T? Release<T>(T? instance, T self) where T : class => instance == self ? null : instance;
}
