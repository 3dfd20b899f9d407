using Platform.Logging;
using Platform.Scenes;
using Presets;
using R3;
using UserContent;

namespace PlayerAvatar;

/// <summary>Makes avatar dolls from an avatar id.</summary>
public static class DollSupport
{
    private const string Tag = "[PlayerAvatarSmartCustomizationDoll]";

    /// <summary>
    /// Emits the new doll once and never completes; disposing the subscription disposes its dressing components and
    /// destroys it. An unknown avatar or a preset without a doll is logged and gets the default doll, so callers
    /// waiting for the doll always get one.
    /// </summary>
    public static Observable<PlayerAvatarDoll> CreateDoll(string? avatarId, ContentStorage content, IDollPresets? presets = null)
    {
        var source = presets ?? BundleDollPresets.Instance;
        return Observable.Create<PlayerAvatarDoll>(observer =>
        {
            var group = new CompositeDisposable();
            var avatar = content.GetAvatarContentById(avatarId);
            var preset = avatar == null ? Observable.Return<AvatarPreset?>(null) : source.LoadAvatar(avatar.preset).Take(1);
            group.Add(preset.Subscribe(loaded =>
            {
                if (group.IsDisposed)
                    return;
                var doll = Instantiate(avatar == null ? $"no avatar {avatarId}" : null, loaded, content, source);
                if (doll == null)
                    return;
                // The older component first, so disposing undoes it before the smart one, then the object goes.
                group.Add(doll.SceneObject.GetComponent<PlayerAvatarCustomizationDoll>()?.Init(Unit.Default) ?? Disposable.Empty);
                group.Add(doll.SceneObject.GetComponent<PlayerAvatarSmartCustomizationDoll>()?.Init(Unit.Default) ?? Disposable.Empty);
                group.Add(Disposable.Create(doll.SceneObject.Destroy));
                observer.OnNext(doll);
            }));
            return group;
        });
    }

    /// <summary>Each equipped id as the first owned entry with that id, in wearing order; an id that is not owned is logged and skipped.</summary>
    public static List<UserModels.UserCustomizationModel.Customization> WornItems(UserModels.UserModel user, string tag)
    {
        var worn = new List<UserModels.UserCustomizationModel.Customization>();
        foreach (var id in user.Customization.EquippedItemIds)
        {
            var owned = user.Customization.AvailableItems.FirstOrDefault(a => string.Equals(a.Id, id, StringComparison.Ordinal));
            if (owned == null)
                Log.Warning($"{tag} The equipped item {id} is not among the owned items; the avatar goes without it.");
            else
                worn.Add(owned);
        }
        return worn;
    }

    /// <summary>A new instance of a preset's doll, under <paramref name="parent"/> when given; the default doll when the preset has none.</summary>
    public static PlayerAvatarDoll? Instantiate(string? problem, AvatarPreset? preset, ContentStorage content, IDollPresets presets, Transform? parent = null)
    {
        var template = DollTemplates.FindDoll(preset?.doll);
        if (template == null)
        {
            Log.Error($"{Tag} Unable to create the doll {preset?.doll}: {problem ?? (preset == null ? "the avatar preset did not load" : "it has no template")}; the default doll stands in.");
            template = DollTemplates.FindDoll(DollTemplates.DefaultDoll)!;
        }
        // Without a parent the doll stands in no scene until its caller mounts it (the hub's anchor, a studio).
        var obj = template.Instantiate(parent);
        if (obj.GetComponent<PlayerAvatarSmartCustomizationDoll>() is { } smart)
        {
            smart.Content = content;
            smart.Presets = presets;
        }
        if (obj.GetComponent<PlayerAvatarCustomizationDoll>() is { } older)
        {
            older.Content = content;
            older.Presets = presets;
        }
        return obj.GetComponent<PlayerAvatarDoll>();
    }
}
