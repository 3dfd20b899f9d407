/*
 * Lays a level's cards along the moving track and settles them as success or fail while the player
 * passes them. After the start timer PlaceCards builds the cards; OnCardStart then makes one
 * current and collects its gestures, and OnGestureComplete, OnCardFinish or the level's end
 * decides it. The decision goes out as a hub event, which comes back to OnCardSuccess or
 * OnCardFail here and plays the result. The shared state is _currentCard, null when no card is
 * open, and the card's completed flag, which keeps a decided card from being opened or decided
 * again.
 */
using System.Collections;
using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tween;

/// <summary>Places the level's cards on the track and decides each card from the gestures inside it.</summary>
public sealed class CardSystem : SystemBase
{
    public CardComponent? cardTemplate;

    /// <summary>
    /// Holds a decided card too until its shrink tween ends, so ClearCards can still remove one in
    /// mid-animation.
    /// </summary>
    public List<CardComponent> cards = [];

    private CardComponent? _currentCard;

    private GameContext Context => gameContext ?? throw new InvalidOperationException("CardSystem has no hub.");

    /// <summary>The card inside a card-checking line now.</summary>
    public CardComponent? CurrentCard => _currentCard;

    private TweenManager? Tweens => Scenes?.Tweens;

    public override void OnLevelStart() => ClearCards();

    public override void OnLevelStartAfterTimer()
    {
        ClearCards();
        if (Context.levelComponent is { cardsPositions.Count: > 0 })
            StartRoutine(PlaceCards());
        _currentCard = null;
    }

    public override void OnCardStart(CardComponent cardComponent)
    {
        if (cardComponent.completed)
            return;
        _currentCard = cardComponent;
        var placed = Context.levelComponent?.gestures ?? [];
        foreach (var gesture in placed)
        {
            // Both ends of the window count: a card from 2 to 5 takes gestures at 2 and at 5, but
            // not one at 5.1.
            if (gesture.timePosition >= cardComponent.startTimePos && gesture.timePosition <= cardComponent.endTimePos)
                cardComponent.gesturesInside.Add(gesture);
        }
    }

    public override void OnCardFinish(CardComponent cardComponent)
    {
        if (cardComponent.completed)
            return;
        // Reaching the end without a failed gesture is a success, even if the card held no
        // gestures or some were not judged.
        GameContext.OnCardSuccess.Raise(cardComponent);
        _currentCard = null;
    }

    public override void OnGestureComplete(GestureComponent gesture, bool result, bool perfect)
    {
        var card = _currentCard;
        // Remove doubles as the membership test: a gesture outside the card's window changes
        // nothing.
        if (card == null || !card.gesturesInside.Remove(gesture))
            return;
        if (result)
        {
            // Success needs the whole set, while one failure decides at once. With two gestures,
            // the first pass leaves one and returns; the second leaves none and raises success.
            if (card.gesturesInside.Count > 0)
                return;
            GameContext.OnCardSuccess.Raise(card);
        }
        else
        {
            GameContext.OnCardFail.Raise(card);
        }
        _currentCard = null;
    }

    public override void OnLevelFinish()
    {
        if (_currentCard != null)
            GameContext.OnCardSuccess.Raise(_currentCard);
    }

    public override void OnLevelFailed()
    {
        if (_currentCard != null)
            GameContext.OnCardFail.Raise(_currentCard);
    }

    public override void OnCardSuccess(CardComponent cardComponent) => PlayResult(cardComponent, cardComponent.successColor);

    public override void OnCardFail(CardComponent cardComponent) => PlayResult(cardComponent, cardComponent.failColor);

    private void ClearCards()
    {
        // Runs backwards so that RemoveAt does not shift the cards still to be visited.
        for (var i = cards.Count - 1; i >= 0; i--)
        {
            var card = cards[i];
            // Killed before the card is destroyed, or the shrink tween would go on writing to its
            // transform.
            Tweens?.Kill(card.Transform);
            if (!card.SceneObject.IsDestroyed)
                card.SceneObject.Destroy();
            cards.RemoveAt(i);
        }
    }

    private IEnumerator PlaceCards()
    {
        yield return null;
        var template = cardTemplate ?? throw new InvalidOperationException("CardSystem has no card template.");
        var mover = Context.mover?.Transform ?? throw new InvalidOperationException("The hub has no mover.");
        // Read once, so the whole row shares one scale from seconds to track length.
        var speed = Context.speed;
        foreach (var entry in Context.levelComponent?.cardsPositions ?? [])
        {
            var card = Prefab.Instantiate(template, mover);
            card.SceneObject.SetActive(true);
            card.config = entry.card;
            card.startTimePos = entry.timeStart;
            card.endTimePos = entry.timeEnd;
            card.Transform.LocalPosition = Vector3.UnitZ * (entry.timeStart * speed);
            // Seconds times speed gives length: a card from 2 to 5 at speed 4 starts at z 8 and is
            // 12 long.
            var span = (entry.timeEnd - entry.timeStart) * speed;
            if (card.canvas != null)
                card.canvas.Transform.LocalScale = card.canvas.Transform.LocalScale with { Y = card.unitSize * span };
            // The trigger boxes are axis-aligned, so the collider's length is along the track's own axis.
            if (card.colliderScaler != null)
                card.colliderScaler.LocalScale = new Vector3(1, 1, card.colliderUnitSize * span);
            if (card.cardNameText != null)
                card.cardNameText.Text = entry.card?.cardName ?? "";
            cards.Add(card);
        }
    }

    private void PlayResult(CardComponent card, Rgba color)
    {
        // Set before the early return, so the card counts as decided even when nothing can be
        // animated.
        card.completed = true;
        var tweens = Tweens;
        if (tweens == null || card.SceneObject.IsDestroyed)
            return;
        if (card.colorImage != null)
            card.colorImage.DOColor(color, 0.2f, tweens);
        var panel = card.canvas?.Transform;
        if (panel != null)
        {
            var size = card.completeSize;
            tweens.To(() => panel.LocalScale, s => panel.LocalScale = s, new Vector3(size.X, size.Y, panel.LocalScale.Z), 0.2f).SetTarget(panel);
            // Dividing by unitSize undoes PlaceCards' canvas scaling and gives the panel's new
            // length on the track, of which half is taken, negated. With size.Y 4, unitSize 2 and
            // colliderUnitSize 1 the result is -1.
            var y = -0.5f * size.Y / card.unitSize * card.colliderUnitSize;
            tweens.To(() => panel.LocalPosition.Y, v => panel.LocalPosition = panel.LocalPosition with { Y = v }, y, 0.2f).SetTarget(panel);
        }
        // Leaves the moving track but keeps its world place, so the move to the world origin
        // starts from where the player sees it.
        card.Transform.SetParent(null, worldPositionStays: true);
        card.Transform.DOMove(Vector3.Zero, 0.6f, tweens);
        // The 0.7 s delay lets the 0.6 s move finish first; the card is removed about 1.5 s after
        // the decision.
        tweens.To(() => card.Transform.LocalScale, s => card.Transform.LocalScale = s, Vector3.Zero, 0.8f)
            .SetDelay(0.7f)
            .SetEase(Ease.InBack)
            .SetTarget(card.Transform)
            .OnComplete(() =>
            {
                cards.Remove(card);
                if (!card.SceneObject.IsDestroyed)
                    card.SceneObject.Destroy();
            });
    }
}
