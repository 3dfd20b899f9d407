/*
 * Holds the opponent's fixed profile beside its live battle values. RelayModel creates it from the
 * initial packet and writes through the internal Apply methods, while readers get read-only views
 * of the same reactive properties. Gestures travel separately, as events with no current value.
 */
using Battle;
using R3;
using UserModels;

namespace UserServices.Relay;

public sealed partial class RelayModel
{
    /// <summary>The opponent: its profile, and the battle values its packets (or the bot) write.</summary>
    public sealed class RelayPlayer
    {
        private readonly ReactiveProperty<int> _score = new(0);
        private readonly ReactiveProperty<int> _health;
        private readonly ReactiveProperty<int> _gestures = new(0);
        private readonly ReactiveProperty<int> _comboIndex = new(0);
        private readonly ReactiveProperty<bool> _isReady = new(false);
        /// <summary>
        /// A subject replays nothing, so a subscriber receives only gestures published after it
        /// subscribed.
        /// </summary>
        private readonly Subject<GestureData> _onGesture = new();

        public RelayPlayer(string? name, string? avatarId, int points, int startHealth, int maxHealth, int maxCombo,
            List<UserCustomizationModel.Customization>? items, Dictionary<string, string?>? hubCustomizationItems)
        {
            Name = name;
            AvatarId = avatarId;
            Points = points;
            MaxHealth = maxHealth;
            MaxCombo = maxCombo;
            // A null list or map becomes an empty one, so readers need no null check. One that is
            // passed in is kept by reference, not copied.
            Items = items ?? [];
            HubCustomizationItems = hubCustomizationItems ?? [];
            _health = new ReactiveProperty<int>(startHealth);
        }

        public string? Name { get; }

        public string? AvatarId { get; }

        public int Points { get; }

        public int MaxHealth { get; }

        public int MaxCombo { get; }

        public List<UserCustomizationModel.Customization> Items { get; }

        public Dictionary<string, string?> HubCustomizationItems { get; }

        public ReadOnlyReactiveProperty<int> Score => _score;

        public ReadOnlyReactiveProperty<int> Health => _health;

        public ReadOnlyReactiveProperty<int> Gestures => _gestures;

        public ReadOnlyReactiveProperty<int> ComboIndex => _comboIndex;

        public ReadOnlyReactiveProperty<bool> IsReady => _isReady;

        public Observable<GestureData> OnGesture() => _onGesture;

        public void PublishGesture(GestureData gestureData) => _onGesture.OnNext(gestureData);

        /// <summary>Sets score, then gestures, then combo index, as a score packet does.</summary>
        internal void ApplyScore(int score, int gestures, int comboIndex)
        {
            // Each assignment notifies its subscribers at once: a Score subscriber still reads the
            // old Gestures and ComboIndex, while a ComboIndex subscriber finds all three new.
            _score.Value = score;
            _gestures.Value = gestures;
            _comboIndex.Value = comboIndex;
        }

        /// <summary>
        /// Takes the value as it comes; for packets, RelayModel.ApplyPatch has already refused
        /// health above MaxHealth.
        /// </summary>
        internal void ApplyHealth(int health) => _health.Value = health;

        internal void ApplyReady() => _isReady.Value = true;
    }
}
