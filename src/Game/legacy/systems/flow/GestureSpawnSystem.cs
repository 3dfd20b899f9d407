/*
 * Fills the track with gesture objects cloned from templates. OnLevelLoad clears what the last
 * level left; after the start timer either Spawn places the whole level and its finish, or
 * TutorialSpawn brings gestures one by one and repeats an entry until it is passed. Both run as a
 * routine whose handle is kept in _spawnRoutine, so finish, failure and restart can stop it. The
 * hub must have its level object and mover, and the level must be loaded before the timer ends.
 */
using System.Collections;
using System.Numerics;
using Platform.Logging;
using Platform.Scenes;
using Presets;

/// <summary>Places the level's gestures and the finish on the track; in the tutorial, one gesture at a time with its hints.</summary>
public sealed class GestureSpawnSystem : SystemBase
{
    /// <summary>Where tutorial gestures appear.</summary>
    public Transform? spawnParent;

    /// <summary>One template per gesture type; a template's world x is its type's lane.</summary>
    public List<GestureComponent> gestureTemplates = [];

    public SceneObject? finishTemplate;

    public float spawnDelay = 6;

    public bool completed;

    /// <summary>The tutorial waits while a video popup is open; nothing sets it yet.</summary>
    public bool isVideoPopupOpen;

    /// <summary>
    /// Built from gestureTemplates in Start, one entry per type, and used for cloning and for the
    /// lane's x.
    /// </summary>
    private readonly Dictionary<GestureType, GestureComponent> _templates = [];

    private RoutineHandle? _spawnRoutine;

    private GameContext Context => gameContext ?? throw new InvalidOperationException("GestureSpawnSystem has no hub.");

    private LevelComponent Level => Context.levelComponent ?? throw new InvalidOperationException("The hub has no level object.");

    private Transform Mover => Context.mover?.Transform ?? throw new InvalidOperationException("The hub has no mover.");

    /// <summary>The tutorial's beat step: (1000 div bpm) × bpm ÷ 1000 seconds.</summary>
    public static float TutorialStep(int bpm)
    {
        if (bpm <= 0)
            throw new InvalidOperationException($"The tutorial level needs a positive bpm, not {bpm}.");
        // The first division is between integers and drops the remainder: 120 bpm gives 8, then
        // 960, then 0.96 s. 100 bpm divides evenly and gives 1 s; above 1000 bpm the step is 0.
        return 1000 / bpm * bpm / 1000f;
    }

    protected override void Start()
    {
        foreach (var template in gestureTemplates)
        {
            // A second template of a type would make its lane ambiguous, so it stops the start
            // with an error.
            if (!_templates.TryAdd(template.type, template))
                throw new InvalidOperationException($"Two gesture templates of type {template.type}.");
        }
    }

    public override void OnLevelLoad(LevelConfig config, DifficultyType difficultyType)
    {
        var level = Level;
        foreach (var gesture in level.gestures)
        {
            // A gesture may already have been destroyed during play, so both the component and its
            // object are checked.
            if (!gesture.IsDestroyed && !gesture.SceneObject.IsDestroyed)
                gesture.SceneObject.Destroy();
        }
        // Emptied once destroyed, so a card of a later run never looks at gestures of an earlier one.
        level.gestures.Clear();
        if (level.finishObject != null && !level.finishObject.IsDestroyed)
            level.finishObject.Destroy();
        level.finishObject = null;
    }

    public override void OnLevelStartAfterTimer()
    {
        if (Context.isTutorial)
        {
            _spawnRoutine = StartRoutine(TutorialSpawn());
            GameContext.OnTutorStart.Raise();
        }
        else
        {
            _spawnRoutine = StartRoutine(Spawn());
        }
    }

    public override void OnLevelFinish() => StopRoutine(_spawnRoutine);

    public override void OnLevelFailed() => StopRoutine(_spawnRoutine);

    public override void OnLevelRestart() => StopRoutine(_spawnRoutine);

    private GestureComponent Create(GestureType type)
    {
        if (!_templates.TryGetValue(type, out var template))
            throw new InvalidOperationException($"No gesture template of type {type}.");
        var gesture = Prefab.Instantiate(template, Mover);
        gesture.SceneObject.SetActive(true);
        return gesture;
    }

    private IEnumerator Spawn()
    {
        var level = Level;
        var entries = level.gesturesPositions;
        if (entries.Count == 0)
        {
            Log.Error("[GestureSpawnSystem] The level has no gestures: nothing to place and no finish");
            yield break;
        }
        var speed = Context.speed;
        foreach (var entry in entries)
        {
            var gesture = Create(entry.type);
            // Beat time times speed gives the distance: beat 4 at speed 5 lies at z 20. The
            // template lookup cannot miss, since Create has already thrown for an unknown type.
            gesture.Transform.LocalPosition = Vector3.UnitZ * (entry.beatIndex * speed) + Vector3.UnitX * _templates[entry.type].Transform.Position.X;
            gesture.timePosition = entry.beatIndex;
            level.gestures.Add(gesture);
            GameContext.OnGestureSpawn.Raise(gesture);
        }
        if (finishTemplate != null)
        {
            var prefab = finishTemplate.Prefab ?? throw new InvalidOperationException("The finish template was not built by a prefab.");
            var finish = prefab.Instantiate(Mover);
            finish.SetActive(true);
            // Measured from the last entry, so the list has to be in beat order for the finish to
            // lie behind the gestures. With a last beat of 4, speed 5 and the default range of 10
            // it stands at z 30.
            finish.Transform.LocalPosition = Vector3.UnitZ * (entries[^1].beatIndex * speed + (Context.gameConfig?.finishRange ?? 10));
            level.finishObject = finish;
            GameContext.OnLevelFinishSpawn.Raise(finish);
        }
        yield return null;
    }

    private IEnumerator TutorialSpawn()
    {
        var level = Level;
        var config = level.levelConfig ?? throw new InvalidOperationException("The tutorial runs with no level loaded.");
        var step = TutorialStep(config.bpm);
        // Entry indexes that get an extra pause before they appear. An index is removed once used,
        // so repeating a failed gesture does not pause again.
        List<int> hints = [0, 2, 4, 6];
        var i = 0;
        while (i < level.gesturesPositions.Count)
        {
            yield return new WaitForSeconds(step);
            if (hints.Contains(i))
            {
                // Polls the popup flag at an interval taken from bpm: 0.12 s at 120.
                while (isVideoPopupOpen)
                    yield return new WaitForSeconds(config.bpm / 1000f);
                yield return new WaitForSeconds(step + config.offset / 1000f);
                hints.Remove(i);
            }
            var entry = level.gesturesPositions[i];
            var gesture = Create(entry.type);
            var origin = spawnParent?.Position ?? Vector3.Zero;
            gesture.Transform.Position = origin + Vector3.UnitX * _templates[entry.type].Transform.Position.X;
            level.gestures.Add(gesture);
            GameContext.OnGestureSpawn.Raise(gesture);
            // This wait and the two below add up to spawnDelay / speed + step, whatever the
            // animation start time is, as long as none is negative. With delay 6, speed 1,
            // animation start 4 and step 0.96 they are 2, 1 and 3.96, together 6.96 s.
            yield return new WaitForSeconds(spawnDelay / Context.speed - gesture.tutorAnimationStartTime);
            GameContext.OnTutorAnimationStart.Raise(gesture);
            yield return new WaitForSeconds(gesture.tutorAnimationStartTime - 3);
            GameContext.OnTutorTimerStart.Raise(gesture);
            yield return new WaitForSeconds(step + 3);
            // By now the gesture should have been judged; without a pass, i stays and the same
            // entry is spawned again.
            if (gesture.result)
                i++;
        }
        yield return new WaitForSeconds(2);
        // No wait may come between these two raises: OnLevelFinish makes this system stop the
        // routine running here, and a stopped routine would not resume to raise OnTutorEnd.
        GameContext.OnLevelFinish.Raise();
        GameContext.OnTutorEnd.Raise();
    }
}
