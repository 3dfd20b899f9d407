using Core;
using Platform.Scenes;

/// <summary>The persistent camera stack that battle controllers hand their camera to; it holds no cameras.</summary>
public sealed class RootCameraStack : DisposableBehaviour<RootCameraStack.Model>
{
    public sealed class Model
    {
    }

    /// <summary>Accepts a battle camera, which renders on its own; changes nothing.</summary>
    public void SetupBattleCamera(Camera camera) => ArgumentNullException.ThrowIfNull(camera);
}
