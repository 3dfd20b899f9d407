namespace UI.Windows;

/// <summary>A reward to show; its exact class chooses the view that shows it.</summary>
public interface IRewardModel;
