/*
 * Stores a node's pose relative to its parent and works out world values on demand by recursing up
 * the parent chain, so a moved parent needs no update of its children. The world setters convert
 * back into local values through the current parent. SetParent keeps the child lists, the scene's
 * roots, scene membership and active state in step, while DetachForDestroy only unlinks the node.
 */
using System.Numerics;

namespace Platform.Scenes;

/// <summary>A scene object's place: parent, ordered children and a placement relative to the parent.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public string Name => SceneObject.Name;

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    internal List<Transform> ChildList => _children;

    public int ChildCount => _children.Count;

    public Vector3 LocalPosition { get; set; }

    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;

    public Vector3 LocalScale { get; set; } = Vector3.One;

    public Transform GetChild(int index) => _children[index];

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    /// <summary>
    /// The local matrix comes first because vectors multiply from the left. A child at x = 1 under
    /// an unrotated parent at x = 10 with scale 2 lands at 1 * 2 + 10 = 12.
    /// </summary>
    public Matrix4x4 LocalToWorld => Parent == null ? LocalMatrix : LocalMatrix * Parent.LocalToWorld;

    public Vector3 Position
    {
        get => Parent == null ? LocalPosition : Vector3.Transform(LocalPosition, Parent.LocalToWorld);
        set
        {
            // A parent matrix without an inverse, such as one with a zero scale, leaves the world
            // value stored as the local position.
            if (Parent == null || !Matrix4x4.Invert(Parent.LocalToWorld, out var inverse))
                LocalPosition = value;
            else
                LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion Rotation
    {
        get => Parent == null ? LocalRotation : Quaternion.Normalize(Parent.Rotation * LocalRotation);
        // The parent's inverse cancels the factor the getter multiplies in on the left.
        set => LocalRotation = Parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    /// <summary>The world scale, ignoring any skew from rotated parents.</summary>
    public Vector3 LossyScale => Parent == null ? LocalScale : LocalScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>A direct child by name, or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            // Among siblings sharing a name, the first in child order wins.
            node = node._children.FirstOrDefault(c => string.Equals(c.Name, part, StringComparison.Ordinal));
            if (node == null)
                return null;
        }
        return node;
    }

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this node, so a node counts as its own child; SetParent relies on
        // that to reject parenting a node to itself.
        for (var node = this; node != null; node = node.Parent)
        {
            if (node == other)
                return true;
        }
        return false;
    }

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? SceneObject.Scene?.IndexOfRoot(SceneObject) ?? 0;

    /// <summary>Moves this node under <paramref name="parent"/> (null: a root of its scene).</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = false)
    {
        if (parent == Parent)
            return;
        if (parent != null && parent.IsChildOf(this))
            throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent.Name}'.");
        // World pose, active state and scene are read before relinking, since they depend on the
        // old parent.
        var position = Position;
        var rotation = Rotation;
        var wasActive = SceneObject.ActiveInHierarchy;
        var scene = SceneObject.Scene;
        if (Parent != null)
            Parent._children.Remove(this);
        else
            scene?.RemoveRoot(SceneObject);
        Parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            SceneObject.SetScene(parent.SceneObject.Scene);
        }
        else
        {
            // A node that becomes a root stays in the scene it was in.
            scene?.AddRoot(SceneObject);
        }
        // Position and rotation are restored but scale is not, so the world size can change under
        // a scaled parent.
        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
        }
        // Runs last, so awake callbacks see the final parent, scene and pose.
        SceneObject.OnHierarchyActiveChanged(wasActive);
    }

    internal void DetachForDestroy()
    {
        if (Parent != null)
            Parent._children.Remove(this);
        else
            SceneObject.Scene?.RemoveRoot(SceneObject);
        Parent = null;
    }
}
