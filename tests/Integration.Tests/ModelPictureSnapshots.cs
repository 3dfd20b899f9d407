using System.Numerics;
using Controllers.Preview;
using Platform.Rendering;
using Platform.UI;
using UI;

namespace Tests.Integration;

/// <summary>
/// The picture of every clothing item, hub decoration, impact box and avatar, each rendered from its own model by the
/// preview studio, on one board in a real window; every picture shows something. Runs only when SOLO_SNAPSHOTS names
/// an output folder (under Xvfb); otherwise it has nothing to do.
/// </summary>
public class ModelPictureSnapshots
{
    [SnapshotFact]
    public void Every_model_gets_a_rendered_picture_that_shows_it()
    {
        WindowedGame.SaveSnapshots(Snapshot);
    }

    private static async Task Snapshot(string folder)
    {
        await using var game = await WindowedGame.StartAsync("Model picture snapshots");
        await game.PastTutorialAsync();
        var content = game.Root.Content!;
        string?[] presets =
        [
            .. content.Customizations!.Select(c => c.preset), .. content.HubCustomizationItems!.Select(h => h.preset),
            .. content.ImpactBoxes!.Select(b => b.preset), .. content.Avatars!.Select(a => a.preset),
        ];
        var ids = presets.OfType<string>().Distinct().ToList();
        var pictures = Assert.IsType<ModelPictures>(PresetIconTile.ModelPictures);
        var board = game.Windows.Canvas.Root.Add(new UiPanel("PictureBoard", UiStyle.ScreenTop) { GradientBottom = UiStyle.ScreenBottom, SortOrder = 1000 });
        board.Fill();
        const float cell = 150;
        for (var i = 0; i < ids.Count; i++)
        {
            var tile = board.Add(new PresetIconTile(ids[i]) { PresetId = ids[i] });
            tile.Place(UiAnchor.TopLeft, new Vector2(20 + i % 12 * (cell + 8), 20 + i / 12 * (cell + 8)), new Vector2(cell, cell));
        }
        await game.RunUntilAsync(() => ids.All(id => pictures.Get(id) != null), () => "the pictures of " + string.Join(", ", ids.Where(id => pictures.Get(id) == null)));
        await game.RunSecondsAsync(0.2);
        SoloBattleSnapshots.Save(game.Host, folder, "model-pictures.png");

        var pipeline = game.Host.Loop.Pipeline;
        var blank = new List<string>();
        foreach (var id in ids)
        {
            var target = Assert.IsAssignableFrom<RenderTarget>(pictures.Get(id));
            using var still = new StillTexture(target.Width, target.Height, "Check");
            pipeline.ReadPixels(target, still);
            var shown = 0;
            for (var p = 3; p < still.Pixels.Length; p += 4)
                shown += still.Pixels[p] > 0 ? 1 : 0;
            if (shown < target.Width * target.Height / 50)
                blank.Add(id);
        }
        Assert.Empty(blank);
    }
}
