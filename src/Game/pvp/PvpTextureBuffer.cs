using Platform.Rendering;

namespace UserServices.Relay;

/// <summary>The last match search's hub-room pictures, kept for the final window once the lobby is gone.</summary>
/// <remarks>Main thread only. One per boot; the next search replaces each picture and destroys the one it held.</remarks>
public sealed class PvpTextureBuffer : IDisposable
{
    public Texture? SelfPlayerTexture { get; private set; }

    public Texture? EnemyPlayerTexture { get; private set; }

    public void SetSelfPlayerTexture(Texture? texture)
    {
        if (!ReferenceEquals(SelfPlayerTexture, texture))
            SelfPlayerTexture?.Dispose();
        SelfPlayerTexture = texture;
    }

    public void SetEnemyPlayerTexture(Texture? texture)
    {
        if (!ReferenceEquals(EnemyPlayerTexture, texture))
            EnemyPlayerTexture?.Dispose();
        EnemyPlayerTexture = texture;
    }

    public void Dispose()
    {
        SetSelfPlayerTexture(null);
        SetEnemyPlayerTexture(null);
    }
}
