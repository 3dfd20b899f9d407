using System.Numerics;
using Platform.Cameras;
using Platform.Scenes;

/// <summary>
/// Points the start view at the figure the shown menu screen is about: the menu's figure in the middle, the
/// backpack's beside the backpack's card; screens with cards of their own (the first choice, the tracks, the tribe)
/// look at an empty floor, so no figure peeks out behind them.
/// </summary>
public sealed class StageView : Component
{
    /// <summary>From a figure's feet to the view, which looks straight at it from in front, away from the track.</summary>
    public static readonly Vector3 Offset = new(0, 1.15f, 6.1f);

    /// <summary>How far the view stands aside for the backpack's card on the right.</summary>
    public const float BesideCard = 1.4f;

    public VirtualCamera? view;

    public Component? menuFigure;

    public Component? backpackFigure;

    public BackpackWindow? backpackWindow;

    public MenuWindow? menuWindow;

    /// <summary>Where nothing stands.</summary>
    public Vector3 emptySpot;

    protected override void Update(float deltaTime) => Frame();

    public void Frame()
    {
        if (view == null || menuFigure == null || backpackFigure == null)
            return;
        var backpack = backpackWindow != null && backpackWindow.IsShown();
        var menu = menuWindow == null || menuWindow.IsShown();
        var feet = backpack ? backpackFigure.Transform.Position : menu ? menuFigure.Transform.Position : emptySpot;
        // Looking back along the track's axis, screen right is the world's +x: standing there puts the figure left of the card.
        var at = feet + Offset + (backpack ? new Vector3(BesideCard, 0, 0) : Vector3.Zero);
        view.Transform.Position = at;
        view.Transform.Rotation = SceneMath.LookRotation(new Vector3(0, -0.05f, -1));
    }
}
