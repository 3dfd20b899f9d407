using Controllers.Hub;
using Controllers.Preview;
using Platform.Logging;
using Platform.Picking;
using Platform.Rendering;
using Platform.Scenes;
using PlayerAvatar;
using Presets;
using R3;
using UserContent;
using UserModels;

namespace UI.Windows;

/// <summary>The two halves of a player card: the hub room snapshot and the live avatar render.</summary>
/// <remarks>Main thread only. Everything made goes into the group given; disposing it gives back the room and the studio.</remarks>
public static class PvpCardBuilder
{
    private const string Tag = "[PvpCardBuilder] ";

    /// <summary>The room's places that a card's snapshot leaves out.</summary>
    public static readonly IReadOnlyList<string> HiddenTargets = ["table", "fitness", "social", "hub_custom"];

    /// <summary>
    /// Hides the signs and the hidden targets, dresses the room with the map one frame later and, once it is dressed,
    /// snapshots it along the anchor's forward ray; <paramref name="taken"/> gets the snapshot (null when it failed).
    /// </summary>
    public static void SnapshotHub(CompositeDisposable group, Transform anchor, HubCustomizationController hub, PreviewAdvancedController previews,
        IReadOnlyDictionary<string, string?> hubMap, FrameProvider frames, Action<StillTexture?> taken)
    {
        var ray = new Ray(anchor.Position, anchor.Forward);
        group.Add(hub.ToggleSigns(false));
        foreach (var target in HiddenTargets)
        {
            try
            {
                group.Add(hub.ToggleAnchor(target, false));
            }
            catch (KeyNotFoundException e)
            {
                Log.Warning($"{Tag}The hub has no {target} to hide. Reason: {e.Message}");
            }
        }
        var map = hubMap.Where(p => p.Value != null).ToDictionary(p => p.Key, p => p.Value!, StringComparer.Ordinal);
        group.Add(Observable.TimerFrame(1, frames).Subscribe(_ =>
        {
            if (group.IsDisposed)
                return;
            group.Add(hub.Customize(map, () =>
            {
                if (group.IsDisposed)
                    return;
                StillTexture? still = null;
                try
                {
                    group.Add(previews.CreateSnapshot(ray, out var made));
                    still = made;
                }
                catch (InvalidOperationException e)
                {
                    Log.Error($"{Tag}Unable to snapshot the hub room. Reason: {e.Message}");
                }
                taken(still);
            }));
        }));
    }

    /// <summary>A doll of the avatar on the hub animator, dressed with the items, rendered live in a studio; <paramref name="shown"/> gets the render texture.</summary>
    public static void RenderAvatar(CompositeDisposable group, string? avatarId, IEnumerable<UserCustomizationModel.Customization> items, PreviewAdvancedStudio.SnapshotData snapshot,
        PreviewAdvancedController previews, ContentStorage content, IDollPresets? presets, Action<Texture?> shown)
    {
        var pairs = items.Select(i => (i.Id, i.ColorId)).ToList();
        // No Take(1) on these two: ending the subscription destroys the doll and undresses it.
        var made = false;
        group.Add(DollSupport.CreateDoll(avatarId, content, presets).Subscribe(doll =>
        {
            if (group.IsDisposed || made)
                return;
            made = true;
            doll.SetAnimatorType(AvatarAnimatorCtrlType.Hub);
            Action? refresh = null;
            try
            {
                group.Add(previews.Show(doll.Transform, snapshot, out var texture, out refresh));
                shown(texture);
            }
            catch (InvalidOperationException e)
            {
                Log.Error($"{Tag}Unable to show the avatar {avatarId}. Reason: {e.Message}");
                shown(null);
            }
            if (doll.SceneObject.GetComponent<PlayerAvatarSmartCustomizationDoll>() is { } smart)
                group.Add(smart.Customize(pairs).Subscribe(_ => refresh?.Invoke()));
            else
                Log.Error($"{Tag}Unable to dress the avatar {avatarId}: its doll has no customisation component.");
        }));
    }
}
