using Platform.UI;

namespace UI.Elements;

/// <summary>A reward picture element (nothing initialises it at present).</summary>
public sealed class EventRewardElement : DisposableView<EventRewardElement.Model>
{
    public sealed record Model(UiImage RewardImage);

    public UiImage? RewardImage { get; private set; }

    protected override void OnInit() => RewardImage = ActiveModel!.RewardImage;
}
