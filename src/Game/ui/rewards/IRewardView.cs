using Platform.UI;
using R3;

namespace UI.Rewards;

/// <summary>A shown reward: the widget to place, and one unit once its pictures have loaded.</summary>
public interface IRewardView
{
    Widget Anchor { get; }

    Observable<Unit> Loaded { get; }
}

/// <summary>A reward view that can be pressed.</summary>
public interface IClickableRewardView : IRewardView
{
    Observable<Unit> ObserveClick { get; }
}
