using System.Numerics;

namespace Ropefall.Engine;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to its parent, and the derived
/// world placement. Every scene object has exactly one. World values are cached and recomputed when the
/// transform or one of its ancestors changes.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    private bool worldDirty = true;
    private Matrix4x4 localToWorld;
    private Quaternion worldRotation;
    private Vector3 lossyScale;

    internal Transform(SceneObject owner) => SceneObject = owner;

    /// <summary>The scene object this transform places.</summary>
    public SceneObject SceneObject { get; }

    /// <summary>The parent transform, or null for a root object.</summary>
    public Transform? Parent => parent;

    /// <summary>The topmost ancestor (this transform for a root object).</summary>
    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    /// <summary>Number of direct children.</summary>
    public int ChildCount => children.Count;

    /// <summary>The direct child at <paramref name="index"/>, in child order.</summary>
    public Transform GetChild(int index) => children[index];

    /// <summary>The direct children in child order (a live view; copy it before changing the hierarchy).</summary>
    public IReadOnlyList<Transform> Children => children;

    /// <summary>Index among the parent's children (0 for a root object).</summary>
    public int SiblingIndex => parent is null ? 0 : parent.children.IndexOf(this);

    /// <summary>Moves this transform to <paramref name="index"/> among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent is null) return;
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    /// <summary>Position relative to the parent, in the parent's units. Default zero.</summary>
    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    /// <summary>Rotation relative to the parent. Default identity.</summary>
    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    /// <summary>Scale relative to the parent. Default one.</summary>
    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (Z, then X, then Y), read back in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    /// <summary>World position in metres.</summary>
    public Vector3 Position
    {
        get { UpdateWorld(); return localToWorld.Translation; }
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get { UpdateWorld(); return worldRotation; }
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees (Z, then X, then Y), read back in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>Approximate world scale: the product of the local scales up the hierarchy (rotation skew ignored).</summary>
    public Vector3 LossyScale
    {
        get { UpdateWorld(); return lossyScale; }
    }

    /// <summary>The world direction of local +Z.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Directions.Forward, Rotation);
        set => Rotation = Rotations.LookRotation(value, Directions.Up);
    }

    /// <summary>The world direction of local +X.</summary>
    public Vector3 Right => Vector3.Transform(Directions.Right, Rotation);

    /// <summary>The world direction of local +Y.</summary>
    public Vector3 Up => Vector3.Transform(Directions.Up, Rotation);

    /// <summary>Matrix from local to world space (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorld
    {
        get { UpdateWorld(); return localToWorld; }
    }

    /// <summary>Matrix from world to local space.</summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>
    /// Places the object at world <paramref name="position"/> (metres) turned to world <paramref name="rotation"/>, in
    /// one call.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Places the object at <paramref name="position"/> (metres) turned to <paramref name="rotation"/> (normalized),
    /// both relative to its parent.
    /// </summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    /// <summary>A local point turned into world space (scale, rotation and position applied).</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>A world point turned into this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>A local direction rotated into world space (no scale, no position).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>A world direction rotated into local space (no scale, no position).</summary>
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>A local vector turned into world space with rotation and scale, without position.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    /// <summary>Turns the transform so that its forward points at <paramref name="worldTarget"/>.</summary>
    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        Vector3 d = worldTarget - Position;
        if (d.LengthSquared() > 1e-12f) Rotation = Rotations.LookRotation(d, up);
    }

    /// <inheritdoc cref="LookAt(Vector3, Vector3)"/>
    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Directions.Up);

    /// <summary>Moves the transform by <paramref name="delta"/> in world space.</summary>
    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Rotates by Euler degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * Rotations.Euler(eulerDegrees);

    /// <summary>
    /// The descendant at a "/"-separated path of child names, relative to this transform ("Bomb/Body"), or null.
    /// The first child with a matching name is taken at each step.
    /// </summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (string part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (Transform c in current.children)
            {
                if (c.SceneObject.Name == part) { next = c; break; }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>True when <paramref name="ancestor"/> is this transform or one of its ancestors.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (Transform? t = this; t is not null; t = t.parent)
            if (t == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Re-parents this transform. With <paramref name="worldPositionStays"/> the world placement is kept (the local
    /// values change); without it the local values are kept (the world placement changes). A null parent makes the
    /// object a root of its current scene.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException("A transform cannot become a child of its own descendant.");

        Vector3 pos = Position, scale = LossyScale;
        Quaternion rot = Rotation;
        bool wasActive = SceneObject.ActiveInHierarchy;
        Scene? scene = SceneObject.Scene;

        if (parent is not null) parent.children.Remove(this);
        else scene?.RemoveRoot(SceneObject);

        parent = newParent;
        if (parent is not null) parent.children.Add(this);
        else scene?.AddRoot(SceneObject);
        SceneObject.SetSceneOfRoot(parent is null ? scene : null);

        if (worldPositionStays)
        {
            localPosition = parent is null ? pos : parent.InverseTransformPoint(pos);
            localRotation = parent is null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
        }
        MarkDirty();
        SceneObject.Engine.ForgetMainCamera(); // which camera comes first in the hierarchy can change
        SceneObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    internal void DetachFromParentForDestroy()
    {
        if (parent is not null) parent.children.Remove(this);
        parent = null;
    }

    private void MarkDirty()
    {
        if (worldDirty) return;
        worldDirty = true;
        foreach (Transform c in children) c.MarkDirtyDeep();
    }

    private void MarkDirtyDeep()
    {
        worldDirty = true;
        foreach (Transform c in children) c.MarkDirtyDeep();
    }

    private void UpdateWorld()
    {
        if (!worldDirty) return;
        Matrix4x4 local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) *
                          Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            localToWorld = local * parent.LocalToWorld;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
            lossyScale = MathUtil.Scale(parent.LossyScale, localScale);
        }
        worldDirty = false;
    }
}
