/*
 * Opens the whole scene through SystemsRig and checks that the feedback systems, the managers and
 * the two log outputs are connected there, and that the managers' static instances go when the rig
 * is closed.
 */
using Platform.Sdk;

namespace Tests.legacy;

[Collection(LegacyHubCollection.Name)]
public class FeedbackSceneTests
{
    [Fact]
    public void The_scene_holds_the_feedback_systems_in_order_and_the_lines_managers_until_it_is_left()
    {
        // The block ends before the last three asserts on purpose: they need the rig disposed to
        // see the static instances cleared.
        using (var rig = SystemsRig.Open())
        {
            int At<T>() where T : SystemBase
            {
                var system = rig.Find<T>();
                Assert.Same(rig.Game, system.gameContext);
                return system.Transform.GetSiblingIndex();
            }

            int[] order = [At<GestureEffectSystem>(), At<HapticSystem>(), At<CharAnimationSysem>(), At<ProgressionAnalyticsSystem>(), At<LegacyEventSystem>()];
            // Compares the indices with a sorted copy, so they must rise but may have gaps: 2, 3,
            // 5, 6, 9 passes and 3, 2, 5, 6, 9 fails.
            Assert.Equal(order.Order(), order);
            Assert.NotNull(rig.Find<GestureEffectSystem>().coinVfxTemplate);
            Assert.NotNull(EventManager.Instance);
            Assert.NotNull(SoundManager.Instance?.perfectSound);
            Assert.NotNull(SoundManager.Instance.coinUISound);
            Assert.Same(rig.Preferences, ScoreTracker.Instance?.preferences);
        }
        Assert.Null(EventManager.Instance);
        Assert.Null(SoundManager.Instance);
        Assert.Null(ScoreTracker.Instance);
    }

    [Fact]
    public void The_scene_logs_its_haptics_and_writes_its_analytics_to_the_local_file()
    {
        using var rig = SystemsRig.Open();

        GameContext.OnButtonClick.Raise();
        GameContext.OnTutorStart.Raise();

        Assert.Contains(rig.Log.Entries, e => e.Line == "[Haptics] Play RigidImpact");
        // Read while the rig is still open, so the events must have reached the file by the time
        // the raises return.
        var lines = File.ReadAllLines(Path.Combine(rig.Folder.Path, AnalyticsLogFile.FileName));
        Assert.Contains(lines, l => l.Contains("\"kind\":\"initialize\"", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("\"eventId\":\"Tutor_Start\"", StringComparison.Ordinal));
    }
}
