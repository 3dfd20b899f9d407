/*
 * Maps names to icon font glyphs and colours through static tables. Resolve cleans a name with
 * Normalise, has Find look it up in Table and then in Codes, and keeps the answer; ModelKey uses
 * the same cleaning to tell which model can picture a preset. Static field initialisers fill the
 * tables in the order they are written, so Codes must stay above GestureGlyphs, and so must Table.
 * After them the static constructor calls Install, which hands the code points and Resolve to
 * IconGlyphs.
 */
using Battle;
using Platform.Rendering;
using Presets;
using UserContent;

namespace UI;

/// <summary>
/// The picture of everything the game shows that has no 3D model: one glyph of the icon font (Material Icons) and one
/// colour per currency, booster, gesture, category and button mark, the same on every screen. Pictures are found by
/// preset id ("booster_preset_alacrity"), by the icon a preset names ("icons/gesture_preset_jump_shadow"), by the
/// sprite index of a rich text ("0" stamina, "1" tokens) or by the name of a mark ("close").
/// </summary>
public static class GamePictures
{
    // Whatever touches the pictures first (a tile, a snapshot without a game root) gets the fonts to load the glyphs.
    static GamePictures() => Install();

    // Material Icons code points (from the font's own code point list).
    private static readonly Dictionary<string, int> Codes = new(StringComparer.Ordinal)
    {
        ["paid"] = 0xf041, ["auto_awesome"] = 0xe65f, ["bolt"] = 0xea0b, ["stars"] = 0xe8d0, ["military_tech"] = 0xea3f,
        ["speed"] = 0xe9e4, ["local_drink"] = 0xe544, ["lightbulb"] = 0xe0f0, ["shield"] = 0xe9e0, ["savings"] = 0xe2eb,
        ["fitness_center"] = 0xeb43, ["all_inclusive"] = 0xeb3d, ["arrow_upward"] = 0xe5d8, ["arrow_downward"] = 0xe5db,
        ["arrow_back"] = 0xe5c4, ["arrow_forward"] = 0xe5c8, ["keyboard_double_arrow_up"] = 0xeacf,
        ["keyboard_double_arrow_down"] = 0xead0, ["vibration"] = 0xe62d, ["rotate_left"] = 0xe419, ["rotate_right"] = 0xe41a,
        ["account_balance"] = 0xe84f, ["rocket_launch"] = 0xeb9b, ["checkroom"] = 0xf19e, ["flag"] = 0xe153,
        ["assignment"] = 0xe85d, ["emoji_events"] = 0xea23, ["trending_up"] = 0xe8e5, ["battery_charging_full"] = 0xe1a3,
        ["favorite"] = 0xe87d, ["diamond"] = 0xead5, ["grade"] = 0xe885, ["sentiment_satisfied"] = 0xe813,
        ["sentiment_neutral"] = 0xe812, ["whatshot"] = 0xe80e, ["album"] = 0xe019, ["school"] = 0xe80c,
        ["queue_music"] = 0xe03d, ["inventory_2"] = 0xe1a1, ["redeem"] = 0xe8b1, ["casino"] = 0xeb40,
        ["door_front"] = 0xeffd, ["chair"] = 0xefed, ["devices"] = 0xe1b1, ["weekend"] = 0xe16b,
        ["table_restaurant"] = 0xeac6, ["light"] = 0xf02a, ["local_florist"] = 0xe545, ["speaker"] = 0xe32d,
        ["sports_esports"] = 0xea28, ["self_improvement"] = 0xea78, ["smartphone"] = 0xe32c, ["photo_library"] = 0xe413,
        ["signpost"] = 0xeb91, ["face"] = 0xe87c, ["visibility"] = 0xe8f4, ["brush"] = 0xe3ae, ["palette"] = 0xe40a,
        ["person"] = 0xe7fd, ["local_offer"] = 0xe54e, ["toll"] = 0xe8e0, ["payments"] = 0xef63,
        ["account_balance_wallet"] = 0xe850, ["workspace_premium"] = 0xe7af, ["backpack"] = 0xf19c,
        ["auto_awesome_motion"] = 0xe661, ["dry_cleaning"] = 0xea58, ["close"] = 0xe5cd, ["info"] = 0xe88e,
        ["help"] = 0xe887, ["chevron_left"] = 0xe5cb, ["chevron_right"] = 0xe5cc, ["add"] = 0xe145, ["remove"] = 0xe15b,
        ["check"] = 0xe5ca, ["priority_high"] = 0xe645, ["music_note"] = 0xe405, ["lock"] = 0xe897,
        ["lock_open"] = 0xe898, ["settings"] = 0xe8b8, ["storefront"] = 0xea12, ["leaderboard"] = 0xf20c,
        ["home"] = 0xe88a, ["style"] = 0xe41d, ["face_retouching_natural"] = 0xef4e, ["accessibility_new"] = 0xe92c,
        ["roller_skating"] = 0xebcd, ["celebration"] = 0xea65, ["wallpaper"] = 0xe1bc, ["deck"] = 0xea42,
        ["nightlight"] = 0xf03d, ["expand_less"] = 0xe5ce, ["expand_more"] = 0xe5cf, ["waving_hand"] = 0xe766, ["dry"] = 0xf1b3,
        ["play_arrow"] = 0xe037, ["sports_kabaddi"] = 0xea34,
    };

    /// <summary>
    /// Build reads these four colours while Table is being initialised, and static fields are
    /// initialised from top to bottom. Moved below Table, they would still hold their default value
    /// at that moment, and tokens, stamina and button marks would silently take it as their colour.
    /// </summary>
    private static readonly Rgba Gold = Rgba.FromBytes(255, 196, 40);
    private static readonly Rgba Dust = Rgba.FromBytes(110, 220, 255);
    private static readonly Rgba Stamina = Rgba.FromBytes(80, 225, 110);
    private static readonly Rgba Mark = Rgba.White;

    /// <summary>The colour of a rarity, shared with the boxes' effects.</summary>
    public static Rgba RarityColor(RarityType rarity) => global::ImpactBoxTemplates.RarityColor(rarity);

    // What each thing looks like: its glyph name and colour.
    private static readonly Dictionary<string, (string Glyph, Rgba Color)> Table = Build();

    /// <summary>
    /// Fills the table in two steps: a literal list, then loops for ids composed from enum members,
    /// skills and colour names. Each glyph name has to be a key of Codes; a misspelt one raises no
    /// error here but makes Find return null for that id. An exception thrown in here fails the
    /// type initialiser, after which the class can't be used in this process.
    /// </summary>
    private static Dictionary<string, (string Glyph, Rgba Color)> Build()
    {
        // Ordinal comparison makes the keys case-sensitive. The indexer form overwrites a repeated
        // key instead of throwing, so with a duplicate the later line wins.
        var t = new Dictionary<string, (string, Rgba)>(StringComparer.Ordinal)
        {
            // Currencies, stamina and the battle pass.
            ["money_preset_tokens"] = ("paid", Gold),
            ["money_preset_dust"] = ("auto_awesome", Dust),
            ["stamina"] = ("bolt", Stamina),
            ["stamina_preset_small"] = ("bolt", Stamina),
            ["stamina_preset_half"] = ("battery_charging_full", Stamina),
            ["stamina_preset_full"] = ("all_inclusive", Stamina),
            ["battle_pass_points"] = ("stars", Rgba.FromBytes(170, 110, 255)),
            ["battle_pass_level"] = ("military_tech", Rgba.FromBytes(245, 115, 215)),
            ["gesture"] = ("waving_hand", Rgba.FromBytes(64, 190, 255)),

            // Boosters.
            ["booster_preset_alacrity"] = ("speed", Rgba.FromBytes(255, 140, 60)),
            ["booster_preset_energy_drink"] = ("local_drink", Rgba.FromBytes(80, 200, 255)),
            ["booster_preset_inspiration"] = ("lightbulb", Rgba.FromBytes(255, 230, 90)),
            ["booster_preset_invulnerability"] = ("shield", Rgba.FromBytes(130, 150, 255)),
            ["booster_preset_money_box"] = ("savings", Rgba.FromBytes(245, 120, 175)),
            ["booster_preset_reinforcement"] = ("fitness_center", Rgba.FromBytes(240, 85, 85)),
            ["booster_preset_tirelessness"] = ("battery_charging_full", Rgba.FromBytes(110, 235, 165)),

            // Skills.
            ["skill_preset_earn"] = ("trending_up", Rgba.FromBytes(255, 205, 70)),
            ["skill_preset_energy"] = ("bolt", Rgba.FromBytes(120, 240, 140)),
            ["skill_preset_health"] = ("favorite", Rgba.FromBytes(255, 90, 110)),

            // Shop categories, offers and bank entries.
            ["shop_category_preset_bank"] = ("account_balance", Gold),
            ["shop_category_preset_boosters"] = ("rocket_launch", Rgba.FromBytes(80, 200, 255)),
            ["shop_category_preset_customization"] = ("checkroom", Rgba.FromBytes(255, 150, 210)),
            ["shop_offer_preset_special"] = ("local_offer", Rgba.FromBytes(255, 120, 90)),
            ["shop_preset_bank_tokens_100"] = ("toll", Gold),
            ["shop_preset_bank_tokens_500"] = ("payments", Gold),
            ["shop_preset_bank_tokens_1000"] = ("account_balance_wallet", Gold),
            ["shop_preset_bank_tokens_chest"] = ("inventory_2", Gold),
            ["shop_preset_battle_pass_premium"] = ("workspace_premium", Rgba.FromBytes(245, 115, 215)),
            ["shop_preset_kit_starter"] = ("backpack", Rgba.FromBytes(255, 170, 60)),
            ["shop_preset_booster_pack"] = ("auto_awesome_motion", Rgba.FromBytes(80, 200, 255)),
            ["shop_preset_wardrobe_pack"] = ("dry_cleaning", Rgba.FromBytes(170, 130, 255)),
            ["shop_preset_offer_boosters"] = ("local_offer", Rgba.FromBytes(80, 200, 255)),
            ["shop_preset_offer_reroll"] = ("casino", Rgba.FromBytes(170, 130, 255)),

            // Quests, difficulties, tracks and levels.
            ["quest_preset_1"] = ("flag", Rgba.FromBytes(120, 220, 255)),
            ["quest_preset_2"] = ("assignment", Rgba.FromBytes(255, 200, 80)),
            ["quest_preset_3"] = ("emoji_events", Rgba.FromBytes(255, 150, 220)),
            ["difficulty_preset_easy"] = ("sentiment_satisfied", Rgba.FromBytes(110, 230, 130)),
            ["difficulty_preset_normal"] = ("sentiment_neutral", Rgba.FromBytes(255, 200, 70)),
            ["difficulty_preset_hard"] = ("whatshot", Rgba.FromBytes(255, 90, 90)),
            ["track_preset_first_steps"] = ("music_note", Rgba.FromBytes(120, 220, 255)),
            ["track_preset_sunset_drive"] = ("album", Rgba.FromBytes(255, 140, 90)),
            ["track_preset_neon_run"] = ("album", Rgba.FromBytes(240, 90, 220)),
            ["track_preset_city_pulse"] = ("album", Rgba.FromBytes(120, 200, 255)),
            ["track_preset_tutorial_1"] = ("school", Rgba.FromBytes(120, 255, 160)),
            ["track_preset_tutorial_2"] = ("school", Rgba.FromBytes(255, 220, 90)),
            ["track_preset_tutorial_3"] = ("school", Rgba.FromBytes(255, 130, 200)),
            ["level"] = ("queue_music", Rgba.FromBytes(170, 130, 255)),
            ["loot_box_preset_common"] = ("inventory_2", Rgba.FromBytes(220, 224, 236)),
            ["loot_box_preset_rare"] = ("inventory_2", Rgba.FromBytes(70, 160, 255)),

            // Hub categories.
            ["hub_category_preset_arch"] = ("door_front", Rgba.FromBytes(255, 150, 80)),
            ["hub_category_preset_furniture"] = ("chair", Rgba.FromBytes(255, 190, 110)),
            ["hub_category_preset_gadgets"] = ("devices", Rgba.FromBytes(120, 210, 255)),

            // What has a model shows this until (or where) its rendered picture is not there.
            ["customization_preset_body_hoodie"] = ("checkroom", Rgba.FromBytes(250, 110, 170)),
            ["customization_preset_body_jacket"] = ("dry_cleaning", Rgba.FromBytes(250, 110, 170)),
            ["customization_preset_body_tshirt"] = ("dry", Rgba.FromBytes(250, 110, 170)),
            ["customization_preset_eyebrows_default"] = ("face", Rgba.FromBytes(200, 170, 140)),
            ["customization_preset_eyes_brown"] = ("visibility", Rgba.FromBytes(170, 110, 60)),
            ["customization_preset_eyes_green"] = ("visibility", Rgba.FromBytes(90, 200, 110)),
            ["customization_preset_hair_curly"] = ("face_retouching_natural", Rgba.FromBytes(220, 160, 90)),
            ["customization_preset_hair_ponytail"] = ("face_retouching_natural", Rgba.FromBytes(255, 120, 160)),
            ["customization_preset_hair_short"] = ("face_retouching_natural", Rgba.FromBytes(150, 120, 255)),
            ["customization_preset_legs_jeans"] = ("accessibility_new", Rgba.FromBytes(90, 140, 255)),
            ["customization_preset_legs_joggers"] = ("accessibility_new", Rgba.FromBytes(150, 150, 170)),
            ["customization_preset_makeup_none"] = ("brush", Rgba.FromBytes(220, 200, 230)),
            ["customization_preset_shoes_high_tops"] = ("roller_skating", Rgba.FromBytes(255, 90, 90)),
            ["customization_preset_shoes_sneakers"] = ("roller_skating", Rgba.FromBytes(240, 240, 250)),
            ["customization_preset_skin_default"] = ("palette", Rgba.FromBytes(240, 190, 150)),
            ["hub_preset_arch_brick"] = ("door_front", Rgba.FromBytes(210, 110, 80)),
            ["hub_preset_arch_neon"] = ("door_front", Rgba.FromBytes(240, 90, 220)),
            ["hub_preset_beanbag"] = ("chair", Rgba.FromBytes(255, 150, 80)),
            ["hub_preset_console"] = ("sports_esports", Rgba.FromBytes(120, 210, 255)),
            ["hub_preset_dumbbells"] = ("fitness_center", Rgba.FromBytes(180, 180, 200)),
            ["hub_preset_lamp"] = ("light", Rgba.FromBytes(255, 220, 120)),
            ["hub_preset_phone_stand"] = ("smartphone", Rgba.FromBytes(150, 200, 255)),
            ["hub_preset_photo_wall"] = ("photo_library", Rgba.FromBytes(255, 180, 200)),
            ["hub_preset_plant"] = ("local_florist", Rgba.FromBytes(110, 220, 120)),
            ["hub_preset_sign_neon"] = ("signpost", Rgba.FromBytes(240, 90, 220)),
            ["hub_preset_sign_studio"] = ("signpost", Rgba.FromBytes(255, 200, 80)),
            ["hub_preset_sofa"] = ("weekend", Rgba.FromBytes(170, 130, 255)),
            ["hub_preset_speaker"] = ("speaker", Rgba.FromBytes(200, 200, 220)),
            ["hub_preset_table_low"] = ("table_restaurant", Rgba.FromBytes(210, 160, 110)),
            ["hub_preset_table_round"] = ("deck", Rgba.FromBytes(210, 160, 110)),
            ["hub_preset_yoga_mat"] = ("self_improvement", Rgba.FromBytes(120, 230, 200)),
            ["impact_box_preset_tutorial"] = ("redeem", Rgba.FromBytes(120, 255, 160)),
            ["impact_box_preset_tutorial_v2"] = ("redeem", Rgba.FromBytes(120, 210, 255)),
            ["impact_box_preset_event_finish"] = ("emoji_events", Rgba.FromBytes(255, 200, 60)),
            ["impact_box_preset_surprise"] = ("celebration", Rgba.FromBytes(255, 120, 200)),
            ["impact_box_preset_random_booster"] = ("casino", Rgba.FromBytes(80, 200, 255)),
            ["impact_box_preset_style"] = ("style", Rgba.FromBytes(250, 110, 170)),
            ["avatar_preset_1"] = ("person", Rgba.FromBytes(255, 170, 90)),
            ["avatar_preset_2"] = ("person", Rgba.FromBytes(120, 200, 255)),
            ["avatar_preset_3"] = ("person", Rgba.FromBytes(240, 120, 220)),

            // The marks of small buttons and states.
            ["close"] = ("close", Mark),
            ["back"] = ("arrow_back", Mark),
            ["info"] = ("info", Mark),
            ["help"] = ("help", Mark),
            ["left"] = ("chevron_left", Mark),
            ["right"] = ("chevron_right", Mark),
            ["up"] = ("expand_less", Mark),
            ["down"] = ("expand_more", Mark),
            ["add"] = ("add", Mark),
            ["remove"] = ("remove", Mark),
            ["check"] = ("check", Mark),
            ["alert"] = ("priority_high", Mark),
            ["lock"] = ("lock", Mark),
            ["lock_open"] = ("lock_open", Mark),
            ["music"] = ("music_note", Mark),
            ["settings"] = ("settings", Mark),
            ["shop"] = ("storefront", Mark),
            ["leaderboard"] = ("leaderboard", Mark),
            ["home"] = ("home", Mark),
            ["badge_wardrobe"] = ("checkroom", Mark),
            ["badge_hub"] = ("weekend", Mark),
            ["badge_play"] = ("play_arrow", Mark),
            ["badge_pvp"] = ("sports_kabaddi", Mark),
        };
        // A member added to GestureType also needs a case in GestureGlyphName, or this loop
        // throws. GestureGlyphs later looks up each of these entries and refuses a missing one.
        // GestureGlyph then indexes that array by the enum's number, which fits only while the
        // members run from 0 without gaps or repeats.
        foreach (var type in Enum.GetValues<GestureType>())
            t[GesturePresetId(type)] = (GestureGlyphName(type), BattleScenePalette.GestureColor(type));
        // A pin borrows the glyph of its skill from the entries above and takes its colour from
        // the rarity, so the list must already hold skill_preset_ plus each of these names; a
        // missing one throws KeyNotFoundException. The pin_preset_earn_ keys, for instance, all
        // show trending_up, one key per rarity.
        foreach (var skill in new[] { "earn", "energy", "health" })
        {
            foreach (var rarity in Enum.GetValues<RarityType>())
                t[$"pin_preset_{skill}_{rarity.ToString().ToLowerInvariant()}"] = (t["skill_preset_" + skill].Item1, RarityColor(rarity));
        }
        foreach (var rarity in Enum.GetValues<RarityType>())
        {
            var name = rarity.ToString().ToLowerInvariant();
            t["granule_preset_" + name] = ("diamond", RarityColor(rarity));
            t["rarity_preset_" + name] = ("grade", RarityColor(rarity));
        }
        foreach (var (color, rgba) in new[]
        {
            ("black", Rgba.FromBytes(70, 70, 80)), ("blue", Rgba.FromBytes(70, 140, 255)), ("green", Rgba.FromBytes(80, 210, 110)),
            ("red", Rgba.FromBytes(240, 70, 70)), ("white", Rgba.FromBytes(240, 240, 250)),
        })
            t["customization_color_preset_" + color] = ("palette", rgba);
        return t;
    }

    // A shop entry that sells one thing shows that thing.
    private static readonly (string Prefix, string Target)[] ShopAliases =
    [
        ("shop_preset_booster_", "booster_preset_"),
        ("shop_preset_body_", "customization_preset_body_"),
        ("shop_preset_hair_", "customization_preset_hair_"),
        ("shop_preset_legs_", "customization_preset_legs_"),
        ("shop_preset_shoes_", "customization_preset_shoes_"),
        ("shop_preset_hub_", "hub_preset_"),
        ("shop_preset_box_", "impact_box_preset_"),
        ("shop_preset_offer_style_box", "impact_box_preset_style"),
        ("shop_preset_offer_", "customization_preset_body_"),
    ];

    // Icon names say what they are drawn for after the preset's id; the picture is the preset's.
    private static readonly string[] IconSuffixes = ["_shadow", "_glow", "_equipped", "_big"];

    /// <summary>
    /// Keyed by the name exactly as asked for, before Normalise, so the same picture can sit under
    /// several names. A null value is an answer too: it records that no picture exists and spares
    /// an unknown name a second search. Entries are never removed, so the cache grows with the
    /// number of distinct names.
    /// </summary>
    private static readonly Dictionary<string, IconGlyph?> Resolved = new(StringComparer.Ordinal);

    /// <summary>Makes the icon fonts load the game's glyphs and the painters find pictures by name.</summary>
    public static void Install() => IconGlyphs.Install(Codes.Values, name => Resolve(name));

    /// <summary>The picture of a preset, preset icon, sprite index or mark; null when the game has none for it.</summary>
    public static IconGlyph? Resolve(string? name)
    {
        // Handled before the cache, because a dictionary throws on a null key.
        if (string.IsNullOrEmpty(name))
            return null;
        // One lock spans the lookup, the search and the store, since Dictionary doesn't allow a
        // read while another thread writes. Two threads asking for the same new name therefore
        // work it out once. Table and Codes need no lock, as nothing changes them after
        // initialisation.
        lock (Resolved)
        {
            if (Resolved.TryGetValue(name, out var known))
                return known;
            // As an example, icons/gesture_preset_jump_shadow loses its folder and suffix to
            // become gesture_preset_jump, whose entry names keyboard_double_arrow_up, code 0xeacf.
            // An unknown name leaves Normalise as a key that Table lacks, and Find turns that into
            // null.
            var found = Find(Normalise(name));
            Resolved[name] = found;
            return found;
        }
    }

    /// <summary>The glyph of a gesture: the steps as arrows, jump and squat as double arrows, the turns as turning arrows.</summary>
    public static IconGlyph GestureGlyph(GestureType type) =>
        (uint)type < (uint)GestureGlyphs.Length ? GestureGlyphs[(int)type] : throw new ArgumentOutOfRangeException(nameof(type), type, "No picture for this gesture.");

    // Looked up every frame by the track: made once.
    private static readonly IconGlyph[] GestureGlyphs =
        [.. Enum.GetValues<GestureType>().OrderBy(t => (int)t).Select(t => Find(GesturePresetId(t)) ?? throw new InvalidOperationException($"No picture for the gesture {t}."))];

    /// <summary>A glyph by its icon font name in a colour (for marks drawn in the colour of what they sit on).</summary>
    public static IconGlyph Glyph(string glyphName, Rgba color) =>
        Codes.TryGetValue(glyphName, out var code) ? new IconGlyph(code, color) : throw new ArgumentException($"No glyph is named '{glyphName}'.", nameof(glyphName));

    /// <summary>The text of a mark's glyph ("close", "help"), for a label drawn in the icon font.</summary>
    public static string MarkText(string mark) => (Resolve(mark) ?? throw new ArgumentException($"No mark is named '{mark}'.", nameof(mark))).Text;

    /// <summary>True for the things whose picture is rendered from their 3D model when a renderer runs.</summary>
    public static bool HasModel(string? presetId) =>
        presetId != null && (presetId.StartsWith("customization_preset_", StringComparison.Ordinal)
            || presetId.StartsWith("hub_preset_", StringComparison.Ordinal)
            || presetId.StartsWith("impact_box_preset_", StringComparison.Ordinal)
            || presetId.StartsWith("avatar_preset_", StringComparison.Ordinal));

    /// <summary>
    /// Holds preset ids where Resolved holds glyphs, under a lock of its own. Null is stored for
    /// ids without a model, so these too are normalised only once.
    /// </summary>
    private static readonly Dictionary<string, string?> ModelKeys = new(StringComparer.Ordinal);

    /// <summary>
    /// The preset whose model pictures this one: itself, or what a shop entry sells ("shop_preset_body_hoodie" is the
    /// hoodie); null when no model stands behind it. Asked every frame by the tiles, so each answer is kept.
    /// </summary>
    public static string? ModelKey(string? presetId)
    {
        if (presetId == null)
            return null;
        lock (ModelKeys)
        {
            if (ModelKeys.TryGetValue(presetId, out var known))
                return known;
            // An id that already has a model prefix is returned as it is, so a suffix such as _big
            // stays on it. Otherwise the normalised id is tested: shop_preset_hub_sofa becomes
            // hub_preset_sofa and is kept, while shop_preset_booster_alacrity becomes
            // booster_preset_alacrity and gives null. Only prefixes are compared, so a returned
            // key does not prove that the preset or its model exists.
            var key = HasModel(presetId) ? presetId : Normalise(presetId) is { } sold && HasModel(sold) ? sold : null;
            ModelKeys[presetId] = key;
            return key;
        }
    }

    /// <summary>The preset id a picture name stands for: without "icon:"/"icons/" and the icon's use suffix, a shop entry as what it sells.</summary>
    public static string Normalise(string name)
    {
        // The steps below depend on their order: prefixes and suffixes go first, so that the short
        // names, the table check and the shop aliases see a bare id. The name must not be null; an
        // empty one comes back unchanged.
        var key = name;
        if (key.StartsWith("icon:", StringComparison.Ordinal))
            key = key[5..];
        // Tested after icon:, so a name carrying both, such as icon:icons/shop, loses both and
        // ends as shop. With the two swapped, as in icons/icon:shop, only icons/ is cut.
        if (key.StartsWith("icons/", StringComparison.Ordinal))
            key = key[6..];
        // Each suffix is tried once, in the array's order, on what the earlier ones left. So
        // hub_preset_sofa_big_shadow loses _shadow and then _big, while hub_preset_sofa_shadow_big
        // loses only _big, because _shadow was tried before it stood at the end. A table key must
        // not end in one of these suffixes, or Resolve could not reach it.
        foreach (var suffix in IconSuffixes)
        {
            if (key.EndsWith(suffix, StringComparison.Ordinal))
                key = key[..^suffix.Length];
        }
        // Sprite indexes and short currency names become table keys. The index 3 has no case, so
        // it stays 3, matches nothing and resolves to null. The whole key is compared: icon:1 has
        // been cut to 1 by now and gives the tokens, but 10 is left alone.
        key = key switch
        {
            "0" or "stamina_preset_energy" => "stamina",
            "1" or "money_tokens" or "tokens" => "money_preset_tokens",
            "2" or "money_dust" or "dust" => "money_preset_dust",
            "4" => "battle_pass_points",
            "5" => "battle_pass_level",
            "6" => "gesture",
            _ => key,
        };
        // Levels share one picture, so whatever follows the prefix is dropped: level_preset_7 and
        // level_preset_12 both give the level entry. This comes before the table check, so an
        // entry for a single level would not be used.
        if (key.StartsWith("level_preset_", StringComparison.Ordinal))
            return "level";
        // An entry of its own wins over the aliases. shop_preset_booster_pack is in the table and
        // stays itself; without this check the first alias would turn it into booster_preset_pack,
        // which has no picture. shop_preset_offer_boosters and shop_preset_offer_reroll rely on it
        // in the same way.
        if (Table.ContainsKey(key))
            return key;
        // The first matching prefix decides, so a longer prefix has to stand before a shorter one
        // that it starts with. shop_preset_offer_style_box is listed ahead of shop_preset_offer_
        // and gives impact_box_preset_style; the other way round it would become
        // customization_preset_body_style_box.
        foreach (var (prefix, target) in ShopAliases)
        {
            // The rest of the id is carried over unchecked: shop_preset_offer_hoodie gives
            // customization_preset_body_hoodie, which has an entry, but another rest may give a
            // key that Find answers with null.
            if (key.StartsWith(prefix, StringComparison.Ordinal))
                return target + key[prefix.Length..];
        }
        // An unknown key is returned in its cut form rather than as null, which lets ModelKey test
        // its prefix even when the table has no entry for it.
        return key;
    }

    /// <summary>
    /// Two lookups have to succeed: the key in Table for glyph name and colour, then that name in
    /// Codes for the code point. Null therefore covers both an unknown id and an entry whose glyph
    /// has no code. Nothing is cleaned here, so the key must already be normalised, as Resolve
    /// does, or built by GesturePresetId.
    /// </summary>
    private static IconGlyph? Find(string key) =>
        Table.TryGetValue(key, out var picture) && Codes.TryGetValue(picture.Glyph, out var code) ? new IconGlyph(code, picture.Color) : null;

    /// <summary>
    /// No separator is added between words, so TurnLeft gives gesture_preset_turnleft. Build stores
    /// under this key and GestureGlyphs looks up with it, so the two must keep using the same form.
    /// </summary>
    private static string GesturePresetId(GestureType type) => "gesture_preset_" + type.ToString().ToLowerInvariant();

    /// <summary>
    /// The names returned must be keys of Codes, not of Table. There is no fallback glyph: Build
    /// calls this for each gesture while the class is initialised, so a member without a case fails
    /// there and not when it is first drawn.
    /// </summary>
    private static string GestureGlyphName(GestureType type) => type switch
    {
        GestureType.Forward => "arrow_upward",
        GestureType.Backward => "arrow_downward",
        GestureType.Left => "arrow_back",
        GestureType.Right => "arrow_forward",
        GestureType.Jump => "keyboard_double_arrow_up",
        GestureType.Squat => "keyboard_double_arrow_down",
        GestureType.Shake => "vibration",
        GestureType.TurnLeft => "rotate_left",
        GestureType.TurnRight => "rotate_right",
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "No glyph for this gesture."),
    };
}
