/*
 * Lays out reward views in a grid on one canvas, runs frames until their loads finish, and saves
 * the window as a single picture. Models come from impact ids through RewardModelFactory, and
 * views mostly through RewardViewFactory, which gets content, bundles and time from
 * ShippedDependencies. Show places each view in a slot, hands its disposable to a shared group and
 * adds it to the list that the final loop waits on. The factory needs its dependencies and Init
 * before the first view is made.
 */
using System.Numerics;
using Platform.Bundles;
using Platform.Loop;
using Platform.Rendering;
using Platform.UI;
using R3;
using UI;
using UI.Rewards;
using UI.Windows;
using UserContent;
using UserServices;

namespace Tests.Integration;

/// <summary>
/// A picture of every reward view in a real window: each kind on and off its background, the wardrobe and hub items
/// on each backplate, the pin with its skill and the two wrappers, over the shipped content and presets. Runs only
/// when SOLO_SNAPSHOTS names an output folder (under Xvfb); skipped otherwise.
/// </summary>
public class RewardViewSnapshots
{
    /// <summary>
    /// Side of a square slot in canvas units; the views are scaled to it from their default width.
    /// </summary>
    private const float Cell = 250;

    [SnapshotFact]
    public void Every_reward_view_and_backplate_is_saved_as_a_picture()
    {
        WindowedGame.SaveSnapshots(Snapshot);
    }

    private sealed class ShippedDependencies(ContentStorage content, BundleService bundles, UiTime time) : IRewardViewDependencies
    {
        public ContentStorage? Content => content;

        public LocalizationService? LocalizationService { get; } = new(content, SystemLanguage.English);

        public UiTime Time => time;

        /// <summary>
        /// A preset id is first mapped to the id of the bundle that holds it, and the load is left
        /// to the bundle service.
        /// </summary>
        public Observable<T?> LoadPreset<T>(string? presetId)
            where T : class => bundles.LoadBundle<T>(PresetsService.GetBundleIdFromPresetId(presetId));
    }

    private static async Task Snapshot(string folder)
    {
        using var host = new SnapshotHost("Reward view snapshots");
        var loop = host.Loop;
        var canvas = new UiCanvas();
        new UiCanvasLayer(canvas, host.Painter, () => loop.Input).Attach(loop);
        // Each collection is keyed by its file name without the extension. Ordinal sorting fixes
        // the reading order, which the file system does not guarantee.
        var content = ContentStorageReader.ReadCollections(Directory.GetFiles(Path.Combine(BootHarness.ContentRoot, "collections"), "*.json")
            .Order(StringComparer.Ordinal).Select(f => KeyValuePair.Create(Path.GetFileNameWithoutExtension(f), File.ReadAllText(f))));
        using var bundles = new BundleService(new LocalBundleSystem(BundleCatalog.Load(Path.Combine(BootHarness.ContentRoot, "bundles"))), loop.Queue, loop.Frames);
        var dependencies = new ShippedDependencies(content, bundles, new UiTime(loop.Frames, loop.Time));
        var factory = new Platform.Scenes.SceneObject("Root").AddComponent<RewardViewFactory>();
        factory.Dependencies = dependencies;
        var models = new RewardModelFactory(content);
        // Declared after the bundle service and the host, so it is disposed before them and the
        // views are released while both still exist.
        using var group = new CompositeDisposable { factory.Init(Unit.Default) };

        var board = canvas.Root.Add(new UiPanel("Board", UiStyle.ScreenTop) { GradientBottom = UiStyle.ScreenBottom });
        board.Fill();
        var loads = new List<IRewardView>();

        void Row(int row, string caption)
        {
            var label = board.Add(new UiLabel("Row" + row, caption, 30) { Color = UiStyle.Accent, Style = UiFontStyle.Bold, Wrap = false, HorizontalAlign = TextAlign.Start });
            label.Place(UiAnchor.TopLeft, new Vector2(40, 20 + row * 350), new Vector2(1800, 40));
        }

        Widget Slot(int row, int column, string caption)
        {
            var slot = board.Add(new Widget($"Slot{row}_{column}"));
            // Columns are 260 apart and rows 350. Row 1, column 3 puts the slot at (820, 420) and
            // its caption at y 675, five units below the slot's lower edge.
            slot.Place(UiAnchor.TopLeft, new Vector2(40 + column * (Cell + 10), 70 + row * 350), new Vector2(Cell, Cell));
            var label = board.Add(new UiLabel($"Caption{row}_{column}", caption, 24) { Color = UiStyle.TextMuted, Wrap = false });
            label.Place(UiAnchor.TopLeft, new Vector2(40 + column * (Cell + 10), 75 + row * 350 + Cell), new Vector2(Cell, 34));
            return slot;
        }

        void Show(int row, int column, string caption, string impactId, RewardBackplateType backplate, Func<IRewardModel, Widget, (IDisposable, IRewardView)>? create = null)
        {
            var slot = Slot(row, column, caption);
            var model = models.CreateRewardFromImpact(impactId, backplate, 3);
            // Without a create function the invoke gives null and the ordinary factory call is
            // used. Either way the result is a pair: the handle to dispose and the view to scale
            // and wait for.
            var (handle, view) = create?.Invoke(model, slot) ?? (factory.CreateAndAnchorRewardView(model, slot, out var shown, RewardPlaceType.Common), shown);
            group.Add(handle);
            view.Anchor.Scale = new Vector2(Cell / RewardView.DefaultSize.X);
            loads.Add(view);
        }

        Row(0, "On a background (Static)");
        string[] kinds = ["impact_tokens_500", "impact_booster_energy_drink", "impact_pin_energy_rare", "impact_box_surprise", "impact_random_booster"];
        string[] names = ["money", "booster", "pin", "impact box", "random box"];
        for (var i = 0; i < kinds.Length; i++)
            Show(0, i, names[i], kinds[i], RewardBackplateType.Static);
        // Built by hand instead of through Show, so the steps Show covers are repeated here: slot,
        // scale, disposable and entry in the list. Leaving out the last would let the picture be
        // taken before this view has loaded.
        var pinWithSkill = new RewardImpactBoxPinView();
        var pinSlot = Slot(0, kinds.Length, "pin with skill");
        pinSlot.Add(pinWithSkill);
        pinWithSkill.Scale = new Vector2(Cell / RewardView.DefaultSize.X);
        group.Add(pinWithSkill.Init(models.CreateRewardFromImpact("impact_pin_health_rare", RewardBackplateType.Static, 1), dependencies));
        loads.Add(pinWithSkill);
        Show(0, kinds.Length + 1, "clickable", "impact_dust_50", RewardBackplateType.Static, (m, slot) =>
            (factory.CreateAndAnchorClickableRewardView(m, slot, out var clickable, RewardPlaceType.Common), clickable));

        Row(1, "Wardrobe and hub items: no backplate, Static, Animated");
        // Runs on across both impacts, so the hub items continue the row to the right of the
        // wardrobe ones.
        var column = 0;
        foreach (var impact in new[] { "impact_body_hoodie", "impact_hub_sofa" })
        {
            foreach (var backplate in Enum.GetValues<RewardBackplateType>())
                Show(1, column++, $"{(impact.Contains("hub") ? "hub" : "wardrobe")} {backplate}", impact, backplate);
        }

        Row(2, "Without a background (None)");
        for (var i = 0; i < kinds.Length; i++)
            Show(2, i, names[i], kinds[i], RewardBackplateType.None);
        // The wait and the scaling apply to the real view that the wrapper hands out, not to the
        // wrapper itself.
        Show(2, kinds.Length, "loadable", "impact_booster_tirelessness", RewardBackplateType.None, (m, slot) =>
            (factory.CreateAndAnchorLoadableView(m, slot, out var real, RewardPlaceType.Common), real));

        var loaded = 0;
        // The counter rises with each emission, so the wait below relies on one Loaded emission
        // per view.
        foreach (var view in loads)
            group.Add(view.Loaded.Subscribe(_ => loaded++));
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        // Increases only once the load count is reached, because the loop condition skips its
        // right side until then. That gives 60 further frames after the last load.
        var frames = 0;
        // Every view loaded, then a second more for the glow to pulse.
        while (loaded < loads.Count || frames++ < 60)
        {
            // Measured on the wall clock, so a load that never completes ends the run with the
            // number of missing views.
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"{loads.Count - loaded} reward views never loaded.");
            loop.RunFrame(BootHarness.FrameTime);
            // With nothing queued for the loop, yielding lets other pending asynchronous work
            // proceed between frames.
            if (loop.Queue.PendingCount == 0)
                await Task.Yield();
        }
        SoloBattleSnapshots.Save(host, folder, "reward-views.png");
    }
}
