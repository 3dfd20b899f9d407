/*
 * Checks that CheatService reports an error and leaves everything else alone when the content has
 * no matching level or box, and that its settings start fresh in each instance. Each test builds
 * the service from only the collaborators it needs and calls Init, after which the first level and
 * box of the content are selected. A counting uploader and a spy state show side effects that the
 * log alone would not.
 */
using Core.StateManagement;
using R3;
using UserContent;
using UserModels;
using UserServices.Cheats;

namespace Tests.DevTools;

public class CheatServiceTests
{
    private sealed class CountingUploader : IUserModelUploader
    {
        public int Uploads { get; private set; }

        /// <summary>
        /// Answers with success at once, so an upload never stays pending and each call is counted.
        /// </summary>
        public Observable<Unit> Patch(UserModelPatch patch)
        {
            Uploads++;
            return Observable.Return(Unit.Default);
        }
    }

    /// <summary>
    /// Counts entries, so a state that was left and entered again can be told from one that was
    /// never left.
    /// </summary>
    private sealed class SpyState : IGameState
    {
        public int Entered { get; private set; }

        public void Init(object? data) => Entered++;

        public void Deinit()
        {
        }
    }

    [Fact]
    public void A_level_the_content_lacks_logs_the_error_line_and_changes_neither_profile_nor_state()
    {
        var uploader = new CountingUploader();
        var user = new UserModel(uploader);
        // Loading the profile this way must not upload either: the count checked at the end covers
        // the whole test.
        user.FillWithData(new UserModelPatch { levels = new UserLevelsPatch { levels = [new() { id = "kept", isUnlocked = true }] } });
        var machine = new GameMachine();
        machine.Init();
        var state = new SpyState();
        machine.AddState(state);
        machine.ChangeState<SpyState>(null);
        // With an empty level list nothing can be selected, which is why the id in the expected
        // message is blank.
        var cheats = new CheatService(new CheatService.Collaborators { UserId = "u", User = user, Machine = machine, Content = new ContentStorage { Levels = [] } });
        cheats.Init();
        // Recording starts after Init, so only lines written by StartLevel are compared.
        using var log = new LogRecorder();

        cheats.StartLevel();

        Assert.Equal(["[CheatService] Unable to start level with id . Reason: level not found."], log.Errors);
        Assert.Equal(0, uploader.Uploads);
        Assert.Equal(["kept"], user.Levels.Levels.Select(l => l.Id));
        Assert.Same(state, machine.CurrentState);
        // The one entry is the ChangeState above; a second would mean the cheat had restarted the
        // state.
        Assert.Equal(1, state.Entered);
    }

    [Fact]
    public void Without_a_box_the_box_start_and_its_shortcut_log_an_error_and_open_nothing()
    {
        var cheats = new CheatService(new CheatService.Collaborators { UserId = "u", Content = new ContentStorage() });
        cheats.Init();
        using var log = new LogRecorder();

        cheats.StartBox();
        cheats.OpenImpactBoxWindow();

        // One error for each call: the shortcut reports the missing box just as the direct start
        // does.
        Assert.Equal(2, log.Errors.Count(l => l.StartsWith("[CheatService] Unable to start box", StringComparison.Ordinal)));
    }

    [Fact]
    public void Both_switches_start_off_and_the_selection_starts_at_the_first_records_at_every_boot()
    {
        var content = new ContentStorage { Levels = [new() { id = "l1" }, new() { id = "l2" }], ImpactBoxes = [new() { id = "b1" }] };
        var first = new CheatService(new CheatService.Collaborators { UserId = "u", Content = content });
        first.Init();
        // Moves the first service from l1 to l2. The second is built from the same content object,
        // so starting at l1 shows that the selection is kept in the service and not in the
        // content.
        first.SelectNextLevel();
        first.PerfectShotMode.Value = true;

        var second = new CheatService(new CheatService.Collaborators { UserId = "u", Content = content });
        second.Init();

        Assert.Equal("l2", first.LevelContentId.CurrentValue);
        Assert.Equal("l1", second.LevelContentId.CurrentValue);
        Assert.Equal("b1", second.BoxId.CurrentValue);
        Assert.False(second.PerfectShotMode.Value);
        Assert.False(second.PinTabMode.Value);
    }
}
