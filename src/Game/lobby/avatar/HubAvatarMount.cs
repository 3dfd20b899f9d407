using Platform.Scenes;
using R3;
using UserContent;
using UserModels;

namespace PlayerAvatar;

/// <summary>
/// The avatar standing in the hub room: the profile's active avatar, dressed from its equipped items and mounted under
/// the room's doll anchor, idling as hub dolls do. The hub main window builds one per opening.
/// </summary>
public static class HubAvatarMount
{
    /// <summary>
    /// Builds, dresses and mounts the avatar; <paramref name="spinner"/> is told true while it is built and false once it
    /// stands. The face and idle loops wait on <paramref name="time"/> (the lobby loop's clock), R3's default without
    /// it. Disposing the handle destroys the avatar.
    /// </summary>
    public static IDisposable Mount(Transform anchor, UserModel user, ContentStorage content, IDollPresets? presets = null, Action<bool>? spinner = null, TimeProvider? time = null)
    {
        var group = new CompositeDisposable();
        spinner?.Invoke(true);
        group.Add(DollSupport.CreateDoll(user.Avatars.ActiveAvatarId.CurrentValue, content, presets).Subscribe(doll =>
        {
            if (time != null)
            {
                if (doll.AvatarFace != null)
                    doll.AvatarFace.Time = time;
                if (doll.SceneObject.GetComponent<PlayerAvatarHubIdle>() is { } idle)
                    idle.Time = time;
            }
            doll.SetAnimatorType(AvatarAnimatorCtrlType.Hub);
            group.Add(CustomizeDoll(doll, user).Subscribe(transform =>
            {
                spinner?.Invoke(false);
                MountDoll(transform, anchor);
                doll.SceneObject.GetComponent<PlayerAvatarHubIdle>()?.SetEnabled(true);
            }));
        }));
        return group;
    }

    private static Observable<Transform> CustomizeDoll(PlayerAvatarDoll doll, UserModel user)
    {
        var smart = doll.SceneObject.GetComponent<PlayerAvatarSmartCustomizationDoll>();
        return smart == null
            ? Observable.Return(doll.Transform)
            : smart.Customize(DollSupport.WornItems(user, "[HubMainWindow]").Select(i => (i.Id, i.ColorId))).Select(_ =>
            {
                SetLayer(doll.SceneObject, 0);
                return doll.Transform;
            });
    }

    private static void MountDoll(Transform doll, Transform anchor)
    {
        doll.SetParent(anchor);
        doll.LocalPosition = System.Numerics.Vector3.Zero;
        doll.LocalRotation = System.Numerics.Quaternion.Identity;
        doll.LocalScale = System.Numerics.Vector3.One;
    }

    // The room's cameras draw the default layer; a doll dressed for a preview may have been on another.
    private static void SetLayer(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Transform.Children)
            SetLayer(child.SceneObject, layer);
    }
}
