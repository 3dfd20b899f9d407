/*
 * Answers level and gesture events with two optional emitters: confetti plays when a level
 * finishes and stops on a level load or the menu, and a successful, perfect gesture plays the
 * other.
 */
using Platform.Scenes;

/// <summary>The perfect-hit particles and the level-end confetti.</summary>
public sealed class VFXSystem : SystemBase
{
    public ParticleEmitter? perfectParticles;

    public ParticleEmitter? confetti;

    public override void OnLevelLoad(LevelConfig config, DifficultyType difficultyType) => confetti?.Stop();

    public override void ToMenu() => confetti?.Stop();

    public override void OnLevelFinish() => confetti?.Play();

    public override void OnGestureComplete(GestureComponent gesture, bool result, bool perfect)
    {
        if (result && perfect)
            perfectParticles?.Play();
    }
}
