using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;

namespace Controllers.Graphics;

/// <summary>One of the two extra directional colours the avatar shader adds, shining along this object's forward axis.</summary>
/// <remarks>Its keyword is on while the component runs and off once it is destroyed or disabled through <see cref="SetEnabled"/>.</remarks>
public sealed class AvatarAdditionalLight : Component
{
    public enum AdditionalColorNumber
    {
        _1 = 1,
        _2 = 2,
    }

    public readonly record struct AdditionalColorShaderInfo(string keyword, string colorPropId, string directionPropId);

    private static readonly Dictionary<AdditionalColorNumber, AdditionalColorShaderInfo> Infos = new()
    {
        [AdditionalColorNumber._1] = new("_ADDITIONALCOLOR1_ON", "_AdditionalColor1", "_AdditionalColor1_Dir"),
        [AdditionalColorNumber._2] = new("_ADDITIONALCOLOR2_ON", "_AdditionalColor2", "_AdditionalColor2_Dir"),
    };

    public bool _edit;

    public AdditionalColorNumber _additionalColorNumber = AdditionalColorNumber._1;

    public Rgba _color = Rgba.White;

    private string? _currentKeyword;

    public string? CurrentKeyword => _currentKeyword;

    public static AdditionalColorShaderInfo InfoOf(AdditionalColorNumber number) =>
        Infos.TryGetValue(number, out var info) ? info : throw new ArgumentOutOfRangeException(nameof(number), number, "There are two additional colours.");

    /// <summary>The direction written to the shader: the object's backward axis, the opposite of where it points.</summary>
    public Vector4 Direction
    {
        get
        {
            var d = Vector3.Transform(new Vector3(0, 0, -1), Transform.Rotation);
            return new Vector4(d, 0);
        }
    }

    protected override void Start() => OnEnable();

    // The colour and direction follow the object while it turns.
    protected override void Update(float deltaTime) => WriteColorAndDirection();

    protected override void OnDestroy() => OnDisable();

    public void SetEnabled(bool enabled)
    {
        if (enabled == Enabled)
            return;
        Enabled = enabled;
        if (enabled)
            OnEnable();
        else
            OnDisable();
    }

    // Called by this light's own start, switch and destroy, so the platform's hooks stay unused here.
    public new void OnEnable()
    {
        var info = InfoOf(_additionalColorNumber);
        SwitchKeyword(info.keyword);
        WriteColorAndDirection();
    }

    public new void OnDisable()
    {
        if (_currentKeyword != null)
            ShaderGlobals.Current.DisableKeyword(_currentKeyword);
        _currentKeyword = null;
    }

    /// <summary>A value changed by hand: the keyword is on exactly while editing, and editing writes colour and direction.</summary>
    public void OnValidate()
    {
        var info = InfoOf(_additionalColorNumber);
        if (_edit)
        {
            SwitchKeyword(info.keyword);
            WriteColorAndDirection();
        }
        else
        {
            OnDisable();
        }
    }

    /// <summary>While editing: a line one unit along the forward axis and a small sphere, in the light's colour.</summary>
    public void OnDrawGizmosSelected(IRenderer renderer)
    {
        if (!_edit)
            return;
        var position = Transform.Position;
        renderer.DrawLine3D(position, position + Transform.Forward, _color);
        renderer.DrawSphere(position, 0.1f, _color);
    }

    private void SwitchKeyword(string keyword)
    {
        if (_currentKeyword != null && _currentKeyword != keyword)
            ShaderGlobals.Current.DisableKeyword(_currentKeyword);
        ShaderGlobals.Current.EnableKeyword(keyword);
        _currentKeyword = keyword;
    }

    private void WriteColorAndDirection()
    {
        if (_currentKeyword == null)
            return;
        var info = InfoOf(_additionalColorNumber);
        ShaderGlobals.Current.SetColor(info.colorPropId, _color);
        ShaderGlobals.Current.SetVector(info.directionPropId, Direction);
    }
}
