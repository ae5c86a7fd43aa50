using System.Numerics;

namespace Engine.Scenes;

/// <summary>Place in the hierarchy (parent, ordered children) and local position, rotation and scale.</summary>
public class Transform : Component
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    public Transform? Parent { get; private set; }

    internal List<Transform> ChildList => children;

    /// <summary>The children in sibling order: the first is drawn first, behind the others.</summary>
    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public virtual Vector3 LocalPosition
    {
        get => localPosition;
        set => localPosition = value;
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set => localRotation = value;
    }

    /// <summary>Rotation as Euler angles in degrees (x, y, z), applied z, then x, then y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(localRotation);
        set => localRotation = Quaternion.CreateFromYawPitchRoll(Deg(value.Y), Deg(value.X), Deg(value.Z));
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set => localScale = value;
    }

    /// <summary>Local space to parent space.</summary>
    public virtual Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    /// <summary>Local space to world space.</summary>
    public Matrix4x4 WorldMatrix => Parent == null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;

    /// <summary>The world position of this transform's origin.</summary>
    public Vector3 Position => WorldMatrix.Translation;

    /// <summary>Moves this transform under another (or to the root), keeping its local values.</summary>
    public void SetParent(Transform? parent)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"\"{Name}\" cannot become a child of its own descendant \"{parent!.Name}\"");
        var scene = SceneObject.Scene;
        if (Parent != null) Parent.children.Remove(this);
        else scene.RemoveRoot(SceneObject);
        Parent = parent;
        if (parent != null) parent.children.Add(this);
        else scene.AddRoot(SceneObject);
        OnParentChanged();
        SceneObject.RefreshActiveInHierarchy();
    }

    /// <summary>Called after the parent changed.</summary>
    protected virtual void OnParentChanged()
    {
    }

    private List<Transform> SiblingList => Parent != null ? Parent.children : SceneObject.Scene.RootTransforms;

    public int GetSiblingIndex() => SiblingList.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = SiblingList;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        if (Parent == null) SceneObject.Scene.RootOrderChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>The direct child with the name, or none.</summary>
    public Transform? Find(string name)
    {
        foreach (var child in children)
            if (child.Name == name) return child;
        return null;
    }

    // A rectangle transform replaces a plain one on the same object, keeping its place in the hierarchy.
    internal void TakeOver(Transform old)
    {
        localRotation = old.localRotation;
        localScale = old.localScale;
        Parent = old.Parent;
        LocalPosition = old.localPosition;
        var siblings = old.SiblingList;
        siblings[siblings.IndexOf(old)] = this;
        children.AddRange(old.children);
        foreach (var child in children) child.Parent = this;
        old.children.Clear();
        old.Parent = null;
        old.IsDestroyed = true;
    }

    internal void DetachForDestroy()
    {
        if (Parent != null) Parent.children.Remove(this);
        else SceneObject.Scene.RemoveRoot(SceneObject);
        Parent = null;
    }

    private static float Deg(float degrees) => degrees * MathF.PI / 180f;

    private static Vector3 ToEuler(Quaternion q)
    {
        // inverse of CreateFromYawPitchRoll: yaw about y, pitch about x, roll about z
        float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch = MathF.Abs(sinPitch) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinPitch) : MathF.Asin(sinPitch);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        static float Norm(float radians)
        {
            float d = radians * 180f / MathF.PI;
            return d < 0 ? d + 360f : d;
        }
        return new Vector3(Norm(pitch), Norm(yaw), Norm(roll));
    }
}
