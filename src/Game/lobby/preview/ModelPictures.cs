/*
 * Turns preset ids and avatar outfits into cached textures that callers poll for: the first
 * request queues a job and returns nothing yet, and a later one with the same key finds the
 * result. Recipe picks how a preset's model is built and framed, Enqueue stores that as a
 * delegate, and Next runs it: build, rent a studio, pose, frame, settle, then Finish records the
 * texture and starts the next job. A built model lives as long as the subscription that made it,
 * so a job holds that subscription until Finish.
 */
using System.Numerics;
using Controllers.Graphics;
using Controllers.Hub;
using Platform.Logging;
using Platform.Rendering;
using Platform.Scenes;
using PlayerAvatar;
using Presets;
using R3;
using UI;
using UserContent;
using UserServices;

namespace Controllers.Preview;

/// <summary>
/// Pictures of the game's own 3D models, each rendered once by the preview studio and kept: clothing on a doll framed
/// on its body part, hub decorations, impact boxes and dressed avatars. One picture is made at a time, a few frames
/// after its model is built; headless, the renderer's stand-in target is the picture.
/// </summary>
/// <remarks>Main thread only. Disposing frees every picture made.</remarks>
public sealed class ModelPictures : IModelPictures, IDisposable
{
    public const int PictureSizePx = 256;

    // Frames the studio renders a built model before its picture is kept: dressing and animators settle first.
    private const int SettleFrames = 3;

    // The studio's camera looks along the anchor's forward axis: a turn shows the three-quarter view.
    private static readonly Quaternion ThreeQuarter = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.6f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f));

    private readonly PreviewAdvancedController _previews;
    private readonly Func<ContentStorage?> _content;
    private readonly IDollPresets _dollPresets;
    private readonly FrameProvider _frames;
    /// <summary>
    /// A null value means there is no picture for that key and it is not tried again; a missing key
    /// means it was not asked for or is still pending.
    /// </summary>
    private readonly Dictionary<string, Texture?> _pictures = new(StringComparer.Ordinal);
    /// <summary>
    /// Jobs wait as delegates, so a model is not instantiated before its turn.
    /// </summary>
    private readonly Queue<(string Key, Func<Observable<Transform>> Build, PreviewAdvancedStudio.SnapshotData Framing)> _queue = new();
    /// <summary>
    /// Keys waiting or being made. A key stays here after its job leaves the queue, until Finish,
    /// so that polling during the settle frames does not queue it twice.
    /// </summary>
    private readonly HashSet<string> _queued = new(StringComparer.Ordinal);
    private readonly CompositeDisposable _group = new();
    /// <summary>
    /// True from taking a job off the queue until Finish; this keeps the jobs one at a time.
    /// </summary>
    private bool _busy;

    public ModelPictures(PreviewAdvancedController previews, Func<ContentStorage?> content, IDollPresets dollPresets, FrameProvider frames)
    {
        _previews = previews;
        _content = content;
        _dollPresets = dollPresets;
        _frames = frames;
    }

    /// <summary>How many pictures are done (failed ones included).</summary>
    public int MadeCount => _pictures.Count;

    /// <summary>
    /// Null means either pending or impossible, so a caller keeps asking on later frames; MadeCount
    /// rises when an answer is recorded.
    /// </summary>
    public Texture? Get(string presetId)
    {
        if (_pictures.TryGetValue(presetId, out var made))
            return made;
        if (_queued.Contains(presetId))
            return null;
        if (Recipe(presetId) is { } recipe)
            Enqueue(presetId, recipe.Build, recipe.Framing);
        else
            _pictures[presetId] = null;
        return null;
    }

    /// <summary>
    /// Queues the picture on first use and returns the key to pass to Get. The key keeps the order
    /// of the items: avatar "a" with "x" and "y" gives "avatar:a:x,y", while "y" and "x" make a
    /// second picture.
    /// </summary>
    public string AvatarKey(string avatarId, IReadOnlyList<string> itemIds)
    {
        var key = "avatar:" + avatarId + ":" + string.Join(",", itemIds);
        // The delegate reads itemIds only when the job's turn comes, so the list must not change
        // before then, or the picture would not match its key.
        if (!_pictures.ContainsKey(key) && !_queued.Contains(key))
            Enqueue(key, () => Doll(avatarId, Outfit(itemIds)), WholeDoll);
        return key;
    }

    /// <summary>
    /// The anchor is the centre of the view and orthoSize is half its height, so this shows the
    /// doll from 0.92 - 0.98 = -0.06 up to 1.90 above its origin.
    /// </summary>
    private static readonly PreviewAdvancedStudio.SnapshotData WholeDoll = new() { localPosition = new Vector3(0, -0.92f, 0), orthoSize = 0.98f };

    private void Enqueue(string key, Func<Observable<Transform>> build, PreviewAdvancedStudio.SnapshotData framing)
    {
        // Marked before Next, which may run the job and even fail it at once; Finish must find the
        // key here to remove it.
        _queued.Add(key);
        _queue.Enqueue((key, build, framing));
        Next();
    }

    // A new player's outfit with each given item in place of the one of its slot.
    private List<string> Outfit(IReadOnlyList<string> itemIds)
    {
        var content = _content();
        string? Slot(string id) => content?.Customizations?.FirstOrDefault(c => c.id == id)?.categoryId;
        // An item missing from the content has a null slot, so a given unknown item also displaces
        // default items that are unknown.
        var slots = itemIds.Select(Slot).ToHashSet();
        // With defaults hair1, shirt1 and shoes1 and the given shirt2, the result is hair1,
        // shoes1, shirt2. Given items are not checked against each other, so two of one slot both
        // stay.
        return [.. (content?.DefaultUser?.customization?.equippedItemIds?.OfType<string>() ?? []).Where(id => !slots.Contains(Slot(id))), .. itemIds];
    }


    private void Next()
    {
        // TryDequeue comes last, so a job is not taken off the queue while another runs or after
        // disposal.
        if (_busy || _group.IsDisposed || !_queue.TryDequeue(out var job))
            return;
        _busy = true;
        // Owns what the running job holds: the build's subscription, the rented studio and the
        // settle timer.
        var made = new CompositeDisposable();
        _group.Add(made);
        // Ends the job. The result is recorded and the flag cleared before Next, which may start
        // and finish another job inside this call; this job's model and studio are released before
        // that.
        void Finish(Texture? picture)
        {
            _pictures[job.Key] = picture;
            _queued.Remove(job.Key);
            _busy = false;
            made.Dispose();
            _group.Remove(made);
            Next();
        }
        try
        {
            // No Take(1): ending the build's subscription destroys the model.
            var built = false;
            made.Add(job.Build().Subscribe(model =>
            {
                // A builder may emit again, or emit after the job has ended; only the first model
                // of a live job gets a studio.
                if (made.IsDisposed || built)
                    return;
                built = true;
                var studio = _previews.RentStudio(PictureSizePx);
                // The picture is the studio's own render target, not a copy; recycling detaches it
                // from the camera, so it then stops changing.
                var target = studio.Texture;
                // Parent first: the snapshot's pose is local to the anchor.
                model.SetParent(studio.Anchor);
                PreviewAdvancedStudio.SetSnapshot(model, job.Framing);
                PreviewAdvancedStudio.AdjustLayer(model, job.Framing.renderLayer.ToString());
                var orthoSize = job.Framing.orthoSize;
                // Records compare by value, so a framing with the same values as Thing is measured
                // too. Measuring follows SetSnapshot because it depends on the turn applied there
                // and then shifts the position.
                if (job.Framing == Thing)
                    orthoSize = FrameBounds(model, studio.Anchor);
                studio.SetupPreviewCamera(job.Framing.orthographic, orthoSize, job.Framing.fieldOfView);
                made.Add(Disposable.Create(() => _previews.RecycleStudio(studio, keepTexture: true)));
                made.Add(Observable.TimerFrame(SettleFrames, _frames).Subscribe(_ =>
                {
                    // Objects made under the model while it settled go on the studio's layer too.
                    PreviewAdvancedStudio.AdjustLayer(model, job.Framing.renderLayer.ToString());
                    Finish(target);
                }));
            }, result =>
            {
                // A failure after the job has ended is ignored, so it cannot overwrite a finished
                // picture.
                if (result.IsFailure && !made.IsDisposed)
                {
                    Log.Error($"[ModelPictures] Unable to make the picture of {job.Key}. Reason: {result.Exception?.Message}");
                    Finish(null);
                }
            }));
        }
        catch (InvalidOperationException e)
        {
            // Reached when the build throws before there is anything to subscribe to, as Doll does
            // without content.
            Log.Error($"[ModelPictures] Unable to make the picture of {job.Key}. Reason: {e.Message}");
            Finish(null);
        }
    }

    /// <summary>
    /// Chooses by the id's prefix and only describes the work. Null, for an unknown prefix or
    /// missing content, item or avatar, makes Get record that there is no picture.
    /// </summary>
    private (Func<Observable<Transform>> Build, PreviewAdvancedStudio.SnapshotData Framing)? Recipe(string presetId)
    {
        var content = _content();
        if (content == null)
            return null;
        if (presetId == IModelPictures.TutorPortrait)
            return (Build(Tutor), Face);
        if (presetId.StartsWith("customization_preset_", StringComparison.Ordinal))
        {
            var item = content.Customizations?.FirstOrDefault(c => c.preset == presetId);
            var avatar = content.Avatars?.FirstOrDefault()?.id;
            // The first avatar serves as the doll and wears only this item, without the starting
            // outfit.
            return item?.id == null || avatar == null ? null : (() => Doll(avatar, [item.id]), Framing(item.categoryId));
        }
        if (presetId.StartsWith("avatar_preset_", StringComparison.Ordinal))
        {
            // An avatar is shown dressed as a new player starts.
            var avatar = content.Avatars?.FirstOrDefault(a => a.preset == presetId)?.id;
            List<string> outfit = [.. content.DefaultUser?.customization?.equippedItemIds?.OfType<string>() ?? []];
            return avatar == null ? null : (() => Doll(avatar, outfit), WholeDoll);
        }
        if (presetId.StartsWith("hub_preset_", StringComparison.Ordinal))
            return (Build(() => Template(PresetsService.LoadPreset<HubCustomizationItemPreset>(presetId), p => HubItemTemplates.Find(p?.hubCustomizationTemplate))), Thing);
        if (presetId.StartsWith("impact_box_preset_", StringComparison.Ordinal))
            return (Build(() => Template(PresetsService.LoadPreset<ImpactBoxPreset>(presetId), p => ImpactBoxTemplates.Find(p?.impactBoxTemplate), StillBox)), Thing);
        return null;
    }

    // Things differ in size (a dumbbell, a sofa, a sign): each is centred on the anchor and framed by its own bounds.
    private static float FrameBounds(Transform model, Transform anchor)
    {
        // Measures in the anchor's space, which is also the space of the model's local position.
        // An anchor that cannot be inverted leaves the model where it is, with the default size.
        if (!Matrix4x4.Invert(anchor.LocalToWorld, out var toAnchor))
            return Thing.orthoSize;
        // Starting from the opposite extremes lets the first corner set both ends.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var found = false;
        void Walk(Transform t)
        {
            // A primitive fills the unit box round its origin; a mesh fills its own bounds.
            var (low, size) = t.SceneObject.GetComponent<PrimitiveRenderer>() != null ? (new Vector3(-0.5f), Vector3.One)
                : t.SceneObject.GetComponent<MeshRenderer>() != null && t.SceneObject.GetComponent<MeshFilter>()?.Mesh is { } mesh ? (mesh.BoundsMin, mesh.BoundsSize)
                : (Vector3.Zero, Vector3.Zero);
            if (size != Vector3.Zero)
            {
                // Vectors are rows here, so the order reads left to right: local to world, then
                // world to anchor.
                var m = t.LocalToWorld * toAnchor;
                for (var c = 0; c < 8; c++)
                {
                    // The bits of c pick the corner: c = 5 is binary 101, giving the far X, the
                    // near Y and the far Z. All eight are needed because a turned box can reach
                    // its extremes at any of them.
                    var corner = Vector3.Transform(low + size * new Vector3(c & 1, (c >> 1) & 1, (c >> 2) & 1), m);
                    min = Vector3.Min(min, corner);
                    max = Vector3.Max(max, corner);
                }
                found = true;
            }
            foreach (var child in t.Children)
                Walk(child);
        }
        Walk(model);
        if (!found)
            return Thing.orthoSize;
        var center = (min + max) / 2;
        // Depth is left alone. Bounds from (-0.4, -0.9) to (0.6, 0.1) have their centre at (0.1,
        // -0.4), so the model moves by (-0.1, +0.4).
        model.LocalPosition -= center with { Z = 0 };
        var half = (max - min) / 2;
        // The picture is square, so the larger half extent decides, with a 12% margin: 0.5 gives
        // 0.56. A tiny thing of 0.1 would give 0.112 and is held at 0.2.
        return MathF.Max(0.2f, MathF.Max(half.X, half.Y) * 1.12f);
    }

    /// <summary>
    /// Shows heights from 1.47 to 1.81 above the doll's origin.
    /// </summary>
    private static readonly PreviewAdvancedStudio.SnapshotData Face = new() { localPosition = new Vector3(0, -1.64f, 0), orthoSize = 0.17f };

    // The tutor is the cutscene's own doll, standing.
    private static Observable<Transform> Tutor() => Observable.Create<Transform>(observer =>
    {
        var tutor = DollTemplates.FindDoll(Tutorial.TutorDolls.TutorDoll)?.Instantiate();
        if (tutor == null)
        {
            observer.OnCompleted(Result.Failure(new InvalidOperationException("the tutor's doll has no template")));
            return Disposable.Empty;
        }
        tutor.GetComponent<PlayerAvatarDoll>()?.SetAnimatorType(AvatarAnimatorCtrlType.Hub);
        observer.OnNext(tutor.Transform);
        // The sequence stays open after its one model, so the doll lives until the job disposes
        // the subscription.
        return Disposable.Create(tutor.Destroy);
    });

    /// <summary>
    /// Returns its argument unchanged; it only gives a lambda or method group its delegate type
    /// inside Recipe's tuples.
    /// </summary>
    private static Func<Observable<Transform>> Build(Func<Observable<Transform>> build) => build;

    /// <summary>
    /// FrameBounds replaces the X and Y position and the size, so orthoSize counts only when
    /// nothing measurable is found. ThreeQuarter must stay declared above this field: static fields
    /// initialise in textual order, and the rotation would otherwise be all zeros.
    /// </summary>
    private static readonly PreviewAdvancedStudio.SnapshotData Thing = new()
    {
        localPosition = new Vector3(0, -0.55f, 0),
        localRotation = ThreeQuarter,
        orthoSize = 0.85f,
    };

    // Each clothing slot framed on the part of the body it dresses.
    private static PreviewAdvancedStudio.SnapshotData Framing(string? categoryId)
    {
        var slot = categoryId?.Replace("customization_category_", string.Empty, StringComparison.Ordinal);
        // Height is the point of the body put at the centre, size is half the view:
        // "customization_category_legs" becomes "legs" and shows 0.12 to 1.12. An unknown or null
        // category shows nearly the whole doll, -0.10 to 2.00.
        var (height, size) = slot switch
        {
            "hair" or "eyes" or "eyebrows" or "makeup" => (1.62f, 0.26f),
            "body" => (1.22f, 0.42f),
            "legs" => (0.62f, 0.5f),
            "shoes" => (0.1f, 0.22f),
            _ => (0.95f, 1.05f),
        };
        return new PreviewAdvancedStudio.SnapshotData { localPosition = new Vector3(0, -height, 0), orthoSize = size };
    }

    private Observable<Transform> Doll(string avatarId, IReadOnlyList<string> itemIds)
    {
        // Thrown when the job starts, not on subscribing, so the catch in Next turns it into a
        // missing picture.
        var content = _content() ?? throw new InvalidOperationException("there is no content to dress a doll from");
        return Observable.Create<Transform>(observer =>
        {
            var group = new CompositeDisposable();
            group.Add(DollSupport.CreateDoll(avatarId, content, _dollPresets).Subscribe(doll =>
            {
                doll.SetAnimatorType(AvatarAnimatorCtrlType.Hub);
                // A doll without this component cannot be dressed and is passed on as it is.
                if (doll.SceneObject.GetComponent<PlayerAvatarSmartCustomizationDoll>() is not { } smart)
                {
                    observer.OnNext(doll.Transform);
                    return;
                }
                // The avatar colours are the whole game's: dressing a picture doll must not change the player's.
                var globals = ShaderGlobals.Current;
                // Read before Customize, which may overwrite both colours; a colour that was not
                // set beforehand is not put back.
                var hadSkin = globals.TryGetColor(VabroShaderGlobals.AvatarSkinId, out var skin);
                var hadHair = globals.TryGetColor(VabroShaderGlobals.AvatarHairId, out var hair);
                var color = content.Settings?.customizationDefaultColorId;
                var dressed = false;
                group.Add(smart.Customize(itemIds.Select(id => ((string?)id, color))).Subscribe(_ =>
                {
                    if (dressed)
                        return;
                    dressed = true;
                    if (hadSkin)
                        VabroShaderGlobals.SetAvatarSkinColor(skin);
                    if (hadHair)
                        VabroShaderGlobals.SetAvatarHairColor(hair);
                    // Passed on only once dressed, so the settle frames begin with the clothes on.
                    observer.OnNext(doll.Transform);
                }));
            }));
            return group;
        });
    }

    // A picture box stands closed and still: its drop and idle clips play only in the opening window.
    private static void StillBox(SceneObject box)
    {
        foreach (var animator in box.GetComponentsInChildren<BoxAnimator>(includeInactive: true))
            animator.Enabled = false;
    }

    /// <summary>
    /// Loads a preset, instantiates the prefab that the template function finds for it, and runs
    /// prepare before the model is passed on. The instance belongs to the subscription.
    /// </summary>
    private static Observable<Transform> Template<TPreset>(Observable<TPreset?> preset, Func<TPreset?, Prefab?> template, Action<SceneObject>? prepare = null)
        where TPreset : class =>
        Observable.Create<Transform>(observer =>
        {
            SceneObject? instance = null;
            var load = preset.Take(1).Subscribe(loaded =>
            {
                // Also covers a preset that loaded as null, since the template functions accept
                // one.
                if (template(loaded) is not { } prefab)
                {
                    observer.OnCompleted(Result.Failure(new InvalidOperationException("its preset names no model")));
                    return;
                }
                instance = prefab.Instantiate();
                prepare?.Invoke(instance);
                observer.OnNext(instance.Transform);
            }, result =>
            {
                // Completing would end the subscription and destroy the model: only a failure is passed on.
                if (result.IsFailure)
                    observer.OnCompleted(result);
            });
            return Disposable.Create(() =>
            {
                // The load ends first, so a late preset cannot create an instance after the
                // destroy below.
                load.Dispose();
                instance?.Destroy();
            });
        });

    public void Dispose()
    {
        // First, because it stops the settle timer and makes Next return at once; no job can then
        // write into the collections cleared below. Textures handed out by Get are unusable
        // afterwards.
        _group.Dispose();
        _queue.Clear();
        _queued.Clear();
        foreach (var picture in _pictures.Values)
            picture?.Dispose();
        _pictures.Clear();
    }
}
