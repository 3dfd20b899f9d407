using Battle;
using Core.StateManagement;
using LocalBackend;
using Microsoft.Extensions.Time.Testing;
using NeuralNetwork;
using Presets;
using R3;
using UI.Windows;
using UserModels;

namespace Tests.Integration;

/// <summary>With the recording switch on, a solo battle's gestures are recorded through the root's sensors and uploaded.</summary>
public class RecordingUploadTests
{
    private static readonly DateTimeOffset DuringEvent = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    // Seven jumps among its thirty gestures; the jump and shake watchers are the ones that record.
    private const string Level = "level_easy_1";

    [Fact]
    public async Task An_automatic_battle_from_the_lobby_uploads_a_record_of_each_recognised_jump()
    {
        await using var game = await BootHarness.StartAsync(SeededBackend.Options(new BackendOptions { Time = new FakeTimeProvider(DuringEvent) }), recording: true);
        // The develop cheat panel's skip is the shortcut past the first session.
        await game.SkipTutorialsAsync();

        Assert.True(BootHarness.ClickLevel(game.OpenRoadMap(), Level));
        Assert.IsType<PreBattleWindow>(game.Windows.CurrentWindow.CurrentValue).PlayButton.Click();
        await game.RunUntilAsync(() => game.Root.GameMachine!.CurrentState is BattleState, "the level start");
        await game.RunUntilAsync(() => game.Windows.CurrentWindow.CurrentValue is GameVictoryWindow, "the result window", TimeSpan.FromSeconds(60));
        var result = ((GameVictoryWindow)game.Windows.CurrentWindow.CurrentValue!).ActiveModel!;
        var jumps = game.Root.Content!.Levels!.Single(l => l.id == Level).gestures!.Count(g => g.type == GestureType.Jump);
        Assert.Equal(BattleResult.BattleResultType.Victory, result.BattleResultType);

        // The upload is confirmed once the recorder's list is empty again.
        await game.RunUntilAsync(() => game.Root.GestureRecorder!.GestureContainers.Count == 0, "the recordings' upload");
        List<GestureContainer>? stored = null;
        using var read = game.Root.NetworkService!.GetGesturesDataFromServer(0, 100).Subscribe(g => stored = g);
        await game.RunUntilAsync(() => stored != null, "the stored recordings");

        Assert.Equal(Enumerable.Repeat(GestureType.Jump, jumps), stored!.Select(c => c.gestureType));
        Assert.All(stored!, c => Assert.NotEmpty(c.gestureData.AccData));
    }
}
