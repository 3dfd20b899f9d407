/*
 * Keeps the token balance, the session's earnings, the move count and the combo, and writes each
 * to its label. Earn is the main path: it multiplies the token cost by the combo, adds the amount
 * through the property setters, plays the coin sound and then raises the combo for the next hit.
 * The setters do the label updates and the storing, so writing the tokens or tokensPerSession
 * field directly skips both. Labels and preferences are optional.
 */
using System.Globalization;
using Platform.Scenes;
using Platform.Storage;
using Platform.UI;

/// <summary>Turns hits into tokens with a combo multiplier of 1 to 4; the tokens are kept in the stored preferences.</summary>
public sealed class ScoreTracker : Component
{
    /// <summary>Also the systems prototype's whole-number count; each prototype reads the key with its own type.</summary>
    public const string TokensKey = "Tokens";

    public static ScoreTracker? Instance { get; internal set; }

    public IPreferences? preferences;
    public int gems;
    public UiLabel? tokensText;
    public UiLabel? scoreText;
    public UiLabel? tokensPerSessionText;
    public UiLabel? movesCount;
    public UiLabel? movesCountResult;
    public UiLabel? comboText;
    public float tokenCost = 0.01f;
    public int comboMultipler = 1;
    public float tokensPerSession;
    public float tokens;
    private int _moves;

    public float Tokens
    {
        get => tokens;
        set
        {
            tokens = value;
            Write(tokensText, Money(value));
            // The stored value is rounded to two decimals while the field keeps its full value, so
            // the fractions of a cent build up only within a session.
            preferences?.SetFloat(TokensKey, (float)Math.Round(value, 2, MidpointRounding.ToEven));
        }
    }

    public float TokensPerSession
    {
        get => tokensPerSession;
        set
        {
            tokensPerSession = value;
            Write(tokensPerSessionText, Money(value));
        }
    }

    public int Moves
    {
        get => _moves;
        set
        {
            _moves = value;
            Write(movesCount, "MOVES: " + value.ToString(CultureInfo.InvariantCulture));
            Write(movesCountResult, value.ToString(CultureInfo.InvariantCulture));
        }
    }

    protected override void Awake()
    {
        // A duplicate goes, but still finishes reading the stored tokens below.
        if (Instance != null && Instance != this)
            SceneObject.Destroy();
        else
            Instance = this;
        // Sets the field, not the property, so loading does not write the value straight back.
        // With no preferences the balance starts at 0.
        tokens = preferences?.GetFloat(TokensKey, 0) ?? 0;
        // Shown without fixed decimals: a stored 1.5 reads "1.5" here and takes two decimals once
        // Tokens is set.
        Write(tokensText, tokens.ToString(CultureInfo.InvariantCulture));
        Moves = 0;
        TokensPerSession = 0;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    public void Earn()
    {
        // With the default cost of 0.01 and a combo of 3, this hit earns 0.03 and the label reads
        // "+0.03".
        var amount = tokenCost * comboMultipler;
        Write(scoreText, "+" + Money(amount));
        Tokens += amount;
        TokensPerSession += amount;
        if (SoundManager.Instance is { } sounds)
            sounds.PlaySingle(sounds.coinUISound, false);
        UpdateComboMultiplier();
    }

    public void UpdateComboMultiplier()
    {
        // The label shows the multiplier just paid, then the field moves on. Hits in a row pay x1,
        // x2, x3, x4 and then stay at x4, so after the first hit the field already holds 2.
        Write(comboText, "COMBO:x" + comboMultipler.ToString(CultureInfo.InvariantCulture));
        comboMultipler = Math.Clamp(comboMultipler + 1, 1, 4);
    }

    public void ResetComboMultiplier() => comboMultipler = 1;

    private static string Money(float value) => value.ToString("F2", CultureInfo.InvariantCulture);

    private static void Write(UiLabel? label, string text)
    {
        if (label != null)
            label.Text = text;
    }
}
