using System.Numerics;
using Platform.UI;
using Presets;
using UserContent;

namespace UI.Rewards;

/// <summary>A pin together with its skill's icon, colour and title. Not in the factory's map: built only on request.</summary>
public sealed class RewardImpactBoxPinView : RewardView<RewardPinView.Model>
{
    public RewardImpactBoxPinView()
        : base(nameof(RewardImpactBoxPinView))
    {
        PinIcon = RewardParts.Icon(this, "PinIcon", 28, 60);
        SkillIcon = Add(new RewardIcon("SkillIcon"));
        SkillIcon.Place(UiAnchor.TopRight, new Vector2(-8, 8), new Vector2(64, 64));
        SkillTitle = Add(new UiLabel("SkillTitle", string.Empty, 28) { Style = UiFontStyle.Bold, Wrap = false, ShadowColor = UiStyle.Shadow });
        SkillTitle.Place(UiAnchor.Bottom, new Vector2(0, -8), new Vector2(190, 40));
    }

    public RewardIcon PinIcon { get; }

    public RewardIcon SkillIcon { get; }

    public UiLabel SkillTitle { get; }

    protected override void OnInit()
    {
        var model = ActiveModel;
        Counter.SetLoadCounter(2);
        var pin = Require(Content.GetPinContentById(model.PinId), "pin", model.PinId);
        var skill = Require(Content.GetSkillContentById(pin.skillId), "skill", pin.skillId);
        LoadIcon<PinPreset>(pin.preset, p => p.equippedIcon, PinIcon);
        SkillIcon.Clear();
        Load<SkillPreset>(skill.preset, preset =>
        {
            SkillIcon.Show(skill.preset, preset.icon);
            SkillIcon.Tile.RarityColor = preset.color;
            SkillTitle.Color = preset.color;
        });
        SkillTitle.Text = Dependencies.LocalizationService?.Translate(skill.titleCode ?? string.Empty) ?? skill.titleCode ?? string.Empty;
    }
}
