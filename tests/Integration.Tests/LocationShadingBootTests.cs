using Battle;
using Controllers.Graphics;
using Core.StateManagement;
using LocalBackend;
using Microsoft.Extensions.Time.Testing;
using Platform.Rendering;
using UI.Windows;
using UserContent;
using UserModels;

namespace Tests.Integration;

/// <summary>The booted game's places and their matcaps: the lobby's, a level scene's, the victory window's, and the lobby's again.</summary>
public class LocationShadingBootTests
{
    private static readonly DateTimeOffset DuringEvent = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
    private const string Level = "level_easy_1";

    [Fact]
    public async Task Each_place_puts_its_own_matcaps_into_the_globals_the_renderer_reads_and_the_lobby_takes_them_back()
    {
        // The game's own registry for this test: other tests boot lobbies and battles at the same time.
        using var isolation = ShaderGlobals.Isolate();
        await using var game = await BootHarness.StartAsync(SeededBackend.Options(new BackendOptions { Time = new FakeTimeProvider(DuringEvent) }));
        // The develop cheat panel's skip is the shortcut past the first session.
        await game.SkipTutorialsAsync();
        var library = LocationShaderLibrary.Default!;
        var hub = library.Get(LocationShaderLibrary.HubId);
        Assert.Same(hub.specularMatCap, VabroShaderGlobals.GetSpecularMatCap());
        Assert.Same(hub.reflectionsMatCap, VabroShaderGlobals.GetReflectionsMatCap());
        Assert.Same(ShaderGlobals.Current, game.Host.Renderer.LastGlobals);
        Assert.NotNull(game.Root.WindowsResolver!.PreviewAdvancedController?.Disposables);

        Assert.True(BootHarness.ClickLevel(game.OpenRoadMap(), Level));
        Assert.IsType<PreBattleWindow>(game.Windows.CurrentWindow.CurrentValue).PlayButton.Click();
        await game.RunUntilAsync(() => game.Root.GameMachine!.CurrentState is BattleState, "the level start");

        var scene = library.Get(game.Root.Content!.GetLevelContentById(Level)!.sceneName!);
        // The level scene loads from its bundle first: its matcaps come in when the battle is wired.
        await game.RunUntilAsync(() => VabroShaderGlobals.GetSpecularMatCap() == scene.specularMatCap, "the level scene's matcaps");
        Assert.Same(scene.reflectionsMatCap, VabroShaderGlobals.GetReflectionsMatCap());
        Assert.Contains("_ADDITIONALCOLOR1_ON", ShaderGlobals.Current.EnabledKeywords);
        Assert.Contains("_ADDITIONALCOLOR2_ON", ShaderGlobals.Current.EnabledKeywords);

        await game.RunUntilAsync(() => game.Windows.CurrentWindow.CurrentValue is GameVictoryWindow, "the result window", TimeSpan.FromSeconds(60));
        var victory = library.Get(LocationShaderLibrary.VictoryWindowId);
        Assert.Same(victory.specularMatCap, VabroShaderGlobals.GetSpecularMatCap());
        Assert.False(VabroShaderGlobals.GetUseLightProbesState());

        ((GameVictoryWindow)game.Windows.CurrentWindow.CurrentValue!).RoadMapButton.Click();
        await game.RunUntilAsync(() => game.IsInLobby && VabroShaderGlobals.GetSpecularMatCap() == hub.specularMatCap, "the lobby's matcaps after the battle");
        Assert.DoesNotContain("_ADDITIONALCOLOR1_ON", ShaderGlobals.Current.EnabledKeywords);
    }
}
