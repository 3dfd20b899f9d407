using Platform.Rendering;
using Platform.Scenes;
using Presets;

/// <summary>One gesture figure on the track.</summary>
public sealed class GestureComponent : Component
{
    public GestureType type;

    /// <summary>Seconds from the start of the run.</summary>
    public float timePosition;

    /// <summary>The line it entered.</summary>
    public LineComponent? line;

    public bool completed;

    public bool result;

    /// <summary>The running check, so it can be stopped.</summary>
    public RoutineHandle? checkRoutine;

    public float tutorAnimationStartTime = 5;

    public SceneObject? image;

    public SceneObject? cross;

    public ParticleEmitter? hitEffect;

    /// <summary>Debris pieces shown on a perfect hit.</summary>
    public SceneObject? perfectHitExplosion;

    // Set on the template; nothing reads them.
    public Animator? anim;

    public ParticleEmitter? wrongEffect;

    public ParticleEmitter? coinEffect;

    public ParticleEmitter? activeEffect;

    public PrimitiveRenderer? meshRenderer;

    public float enterZoneTime;
}

/// <summary>A card spanning a stretch of the track.</summary>
public sealed class CardComponent : Component
{
    public CardConfig? config;

    public float startTimePos;

    public float endTimePos;

    /// <summary>The card's panel.</summary>
    public SceneObject? canvas;

    public PrimitiveRenderer? colorImage;

    public WorldLabel? cardNameText;

    /// <summary>The object whose length is scaled to the card's span.</summary>
    public Transform? colliderScaler;

    public Rgba successColor = new(0.2f, 0.8f, 0.3f);

    public Rgba failColor = new(0.9f, 0.2f, 0.2f);

    /// <summary>Panel units per track unit.</summary>
    public float unitSize = 10;

    /// <summary>Collider units per track unit.</summary>
    public float colliderUnitSize = 1;

    public bool completed;

    /// <summary>The panel size once the card has its result.</summary>
    public System.Numerics.Vector2 completeSize = new(60, 80);

    /// <summary>The gestures still to be done inside the card.</summary>
    public List<GestureComponent> gesturesInside = [];
}

/// <summary>The current level: its config, the chosen difficulty's gestures and cards, and what was placed.</summary>
public sealed class LevelComponent : Component
{
    public LevelConfig? levelConfig;

    public List<GestureLink> gesturesPositions = [];

    public List<CardPosition> cardsPositions = [];

    public SceneObject? finishObject;

    public List<GestureComponent> gestures = [];

    public DifficultyType difficulty;
}

/// <summary>Marks the object that carries the track and moves.</summary>
public sealed class MoverComponent : Component;

/// <summary>A figure whose animator plays the gesture animations.</summary>
public class CharComponent : Component
{
    public Animator? animator;
}

/// <summary>A figure dressed by skin choice: its skin and eyebrow meshes are recoloured.</summary>
public sealed class CustomCharComponent : CharComponent
{
    public PrimitiveRenderer? skinRenderer;

    public PrimitiveRenderer? browsRenderer;
}

/// <summary>One item model under a dressable figure; shown when its id is the skin's choice for its kind.</summary>
public sealed class CustomItemComponent : Component
{
    public CustomizationItem type;

    public int id;
}

/// <summary>One debug readout row.</summary>
public sealed class GestureDebugInfo : Component
{
    public Platform.UI.UiImage? image;

    public Platform.UI.UiLabel? text1;

    public Platform.UI.UiLabel? text2;

    public Platform.UI.UiLabel? text3;

    public Platform.UI.UiLabel? text4;

    /// <summary>The row's group, faded as a whole.</summary>
    public Platform.UI.Widget? canvasGroup;

    public GestureType gesture;
}

/// <summary>Nothing reads these two.</summary>
public sealed class CalibrationGestureComponent : Component
{
    public GestureType type;

    public CheckType next;

    public string? hint;
}

public sealed class BeatConfig : Component
{
    public LevelConfig? config;

    public List<GestureLink> currentGestures = [];
}
