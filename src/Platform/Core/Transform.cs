using System.Numerics;

namespace Platform.Core;

/// <summary>Position, rotation and scale of a scene object, relative to its parent, and its place in the hierarchy.</summary>
/// <remarks>World axes: x right, y up, z forward. A positive turn about y takes +z towards +x; a positive turn about x looks down.</remarks>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;
    private bool worldDirty = true;
    private bool inverseDirty = true;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    /// <summary>The object this transform belongs to.</summary>
    public SceneObject SceneObject { get; }

    /// <summary>The parent transform, or null at the root.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>The topmost transform above this one (itself at the root).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    /// <summary>Number of direct children.</summary>
    public int ChildCount => children.Count;

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Position in the world.</summary>
    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = Parent == null ? value : Vector3.Transform(value, Parent.WorldToLocalMatrix);
    }

    /// <summary>Rotation in the world.</summary>
    public Quaternion Rotation
    {
        get => Parent == null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World scale as the product of the scales up the hierarchy (exact without rotated, non-uniform parents).</summary>
    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    /// <summary>The object's local +z in the world: where it faces.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>The object's local +x in the world.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The object's local +y in the world.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Matrix from local to world space (row vectors: world = local × matrix).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
                localToWorld = Parent == null ? local : local * Parent.LocalToWorldMatrix;
                worldDirty = false;
            }

            return localToWorld;
        }
    }

    /// <summary>Matrix from world to local space.</summary>
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            if (inverseDirty || worldDirty)
            {
                var world = LocalToWorldMatrix;
                worldToLocal = Matrix4x4.Invert(world, out var inverse) ? inverse : Matrix4x4.Identity;
                inverseDirty = false;
            }

            return worldToLocal;
        }
    }

    /// <summary>The child at this index (drawing order for interfaces: later children on top).</summary>
    public Transform GetChild(int index) => children[index];

    /// <summary>Index of this transform among its parent's children (or among the root objects).</summary>
    public int GetSiblingIndex() => Parent != null ? Parent.children.IndexOf(this) : SceneObject.Engine.World.Roots.IndexOf(SceneObject);

    /// <summary>Moves this transform to the given index among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent != null)
        {
            MoveWithin(Parent.children, this, index);
        }
        else
        {
            MoveWithin(SceneObject.Engine.World.Roots, SceneObject, index);
        }
    }

    /// <summary>Moves this transform after all its siblings.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>The direct child with this name (inactive ones included), or null.</summary>
    public Transform? FindChild(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (var child in children)
        {
            if (string.Equals(child.SceneObject.Name, name, StringComparison.Ordinal))
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>Moves the object under <paramref name="parent"/> (null: to the root), keeping its world pose or its local values.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent)
        {
            return;
        }

        if (SceneObject.IsDestroyed || (parent != null && parent.SceneObject.IsDestroyed))
        {
            throw new InvalidOperationException("Can't reparent a destroyed object.");
        }

        if (parent != null && parent.SceneObject.Engine != SceneObject.Engine)
        {
            throw new ArgumentException("The parent belongs to another engine.", nameof(parent));
        }

        for (var t = parent; t != null; t = t.Parent)
        {
            if (t == this)
            {
                throw new ArgumentException("An object can't be placed under itself or one of its children.", nameof(parent));
            }
        }

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        var kept = Root.SceneObject.Kept;

        var world = SceneObject.Engine.World;
        if (Parent == null)
        {
            world.RemoveRoot(SceneObject);
        }
        else
        {
            Parent.children.Remove(this);
        }

        Parent = parent;
        if (parent == null)
        {
            SceneObject.Kept = kept;
            world.AddRoot(SceneObject);
        }
        else
        {
            parent.children.Add(this);
        }

        if (keepWorldPose)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Divide(worldScale.X, parentScale.X), Divide(worldScale.Y, parentScale.Y), Divide(worldScale.Z, parentScale.Z));
            localRotation = parent == null ? worldRotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRotation);
            localPosition = parent == null ? worldPosition : Vector3.Transform(worldPosition, parent.WorldToLocalMatrix);
        }

        ForceDirty();
        world.RefreshTree(SceneObject);
    }

    /// <summary>A point from local to world space (position, rotation and scale).</summary>
    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    /// <summary>A point from world to local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>A direction from local to world space (rotation only; the length is kept).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    /// <summary>A direction from world to local space (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>A vector from local to world space (rotation and scale, no position).</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    /// <summary>A vector from world to local space (rotation and scale, no position).</summary>
    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocalMatrix);

    internal List<Transform> Children => children;

    internal void DetachForDestroy()
    {
        if (Parent == null)
        {
            SceneObject.Engine.World.RemoveRoot(SceneObject);
        }
        else
        {
            Parent.children.Remove(this);
            Parent = null;
        }
    }

    private static float Divide(float value, float by) => by == 0f ? 0f : value / by;

    private static void MoveWithin<T>(List<T> list, T item, int index)
    {
        list.Remove(item);
        list.Insert(Math.Clamp(index, 0, list.Count), item);
    }

    private void MarkDirty()
    {
        // A dirty transform's descendants are dirty too, so the walk can stop at the first one already marked.
        if (worldDirty)
        {
            return;
        }

        ForceDirty();
    }

    private void ForceDirty()
    {
        worldDirty = true;
        inverseDirty = true;
        foreach (var child in children)
        {
            child.ForceDirty();
        }
    }
}
