using System.Numerics;
using Platform.Audio;
using Platform.Scenes;
using Platform.UI;

namespace Tests.legacy.lines;

[Collection(LegacyHubCollection.Name)]
public class LinesRunTests
{
    [Fact]
    public void Loading_opens_the_tutorial_and_start_runs_the_mover_only_while_playing()
    {
        using var rig = LinesRig.Open();
        var loading = rig.Widget<Widget>("Loading screen");
        var tutorial = rig.Widget<Widget>("Tutorial screen");
        Assert.True(loading.Active);
        Assert.False(tutorial.Active);
        Assert.Single(rig.Log.Entries, e => e.Line.Contains("APP LAUNCH"));

        rig.RunSeconds(3.1);
        Assert.False(loading.Active);
        Assert.True(tutorial.Active);
        Assert.True(AppLauncher.Instance!.appLaunched);
        Assert.Equal(GameState.Menu, GameManager.Instance!.State);
        Assert.Equal(60, rig.FrameRate);
        var mover = rig.Find<Mover>();
        var before = mover.Transform.Position;
        rig.RunSeconds(1);
        Assert.Equal(before, mover.Transform.Position);
        Assert.Empty(rig.Log.Errors);
    }
}
