using System.Numerics;
using Platform.Logging;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using R3;
using UI;
using UI.Windows;
using UserContent;
using UserModels;

namespace Tutorial;

/// <summary>Opens the tutorial's dialogue of a type alone; emits once when it has fully closed.</summary>
public interface ITutorialDialogs
{
    Observable<Unit> OpenDialog(DialogType type);
}

/// <summary>Starts a tutorial level for the hub tutorial.</summary>
public interface ITutorialBattleStarter
{
    void StartTutorialLevel(string levelId, UserModel profile);
}

/// <summary>A hub effect of the quests: bursts of primitives from its emitters, counted for tests.</summary>
public sealed class QuestEffect : Component
{
    public int PlayCount { get; private set; }

    /// <summary>Plays every emitter under the effect.</summary>
    public void PlayWithChildren()
    {
        PlayCount++;
        Play(SceneObject);
    }

    private static void Play(SceneObject obj)
    {
        obj.GetComponent<ParticleEmitter>()?.Play();
        foreach (var child in obj.Transform.Children)
            Play(child.SceneObject);
    }
}
