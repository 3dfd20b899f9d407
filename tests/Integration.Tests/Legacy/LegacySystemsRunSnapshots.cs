using System.Numerics;
using Platform.Sensors;
using Presets;

namespace Tests.Integration;

/// <summary>
/// Pictures of the systems prototype mid-run (the track with its lanes and lines, gestures coming in and judged, a
/// card and the readouts) and paused. Runs only when SOLO_SNAPSHOTS names an output folder (under Xvfb).
/// </summary>
public class LegacySystemsRunSnapshots
{
    [SnapshotFact]
    public void A_run_mid_level_and_its_pause_are_saved_as_pictures()
    {
        WindowedGame.SaveSnapshots(folder =>
        {
            // A returning player, so the scene opens on the menu rather than the tutorial level or the first choice.
            using var scene = new WindowedScene("Legacy systems run", LegacySystemsScene.Name, LegacySystemsSnapshots.Returning());
            var game = scene.Find<GameContext>();
            scene.Find<GameSystem>().chosenLevelConfig = game.gameConfig!.levels[1];
            GameContext.OnDifficultyChosen.Raise(DifficultyType.Easy);
            // The countdown ends the way it does in play, starting the track and the level music.
            scene.Run(3.3);
            Assert.True(scene.Find<MoveSystem>().isMoving);

            // The music's own timeline drives the track; each gesture in its line is performed.
            var level = game.levelComponent!;
            var performed = new HashSet<GestureComponent>();
            GestureComponent? current = null;
            var frame = 0;
            for (var step = 0; step < 60 * 20 && game.musicTimeLinePosition < 12_900 && game.gameState == GameState.Playing; step++)
            {
                if (current == null || frame >= 40)
                {
                    current = level.gestures.FirstOrDefault(g => g.line != null && !g.completed && performed.Add(g));
                    frame = 0;
                }
                scene.Motion = current == null ? MotionSample.Still : Perform(current.type, frame++);
                scene.Run(1f / 60);
            }
            scene.Save(folder, "legacy-systems-run.png");

            // The pause button stops the run under the pause window.
            Assert.True(scene.Find<GameWindow>().pauseButton!.Click());
            scene.Run(1);
            Assert.True(scene.Find<PauseWindow>().IsActiveAndEnabled);
            scene.Save(folder, "legacy-systems-pause.png");
            return Task.CompletedTask;
        });
    }

    // A held push for the steps, jump and squat, one jolt for the shake, a sweep of the attitude for the turns.
    private static MotionSample Perform(GestureType type, int frame)
    {
        var push = frame == 0 ? 30f : frame == 30 ? -30f : 0f;
        var still = MotionSample.Still;
        Vector3 way = type switch
        {
            GestureType.Forward => Vector3.UnitZ,
            GestureType.Backward => -Vector3.UnitZ,
            GestureType.Left => Vector3.UnitX,
            GestureType.Right => -Vector3.UnitX,
            GestureType.Jump => -Vector3.UnitY,
            GestureType.Squat => Vector3.UnitY,
            _ => Vector3.Zero,
        };
        return type switch
        {
            GestureType.Shake => frame == 0 ? still with { UserAcceleration = new Vector3(2, 0, 0) } : still,
            GestureType.TurnLeft or GestureType.TurnRight => still with
            {
                Attitude = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (type == GestureType.TurnLeft ? 1 : -1) * Math.Min(90, frame * 5) * MathF.PI / 180),
            },
            _ => still with { UserAcceleration = way * push },
        };
    }
}
