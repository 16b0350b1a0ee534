using System.Runtime.CompilerServices;
using System.Numerics;

namespace Throng.Platform;

/// <summary>
/// Placement of a scene object: local position, rotation and scale under an optional parent, and
/// ordered children (a new child goes last). The world matrix and rotation are cached and
/// recomputed only after this transform or one of its parents changed, the world rotation and the
/// inverse matrix only when they are asked for after that; setting the value a transform already has
/// changes nothing. Y is up, +Z forward, +X right.
/// </summary>
public sealed class Transform
{
    // Made on the first child and the first inverse asked for: most transforms (a runner's parts) never have either.
    private List<Transform>? _children;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private StrongBox<Matrix4x4>? _worldToLocal;
    // A change marks only this transform dirty. Its descendants learn of it from the count of the times the
    // parent's matrix was worked out, which each compares with the count it last saw when it is read: so a
    // moving runner costs one mark, not a walk over its parts.
    private bool _dirty;
    private int _worldVersion;
    private int _parentVersionSeen;
    private bool _inverseStale;
    private bool _rotationStale;
    private bool _invertible = true;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }
    public Transform? parent { get; private set; }
    public int childCount => _children?.Count ?? 0;
    public Transform root => parent?.root ?? this;

    public Transform GetChild(int index) => (_children ?? throw new ArgumentOutOfRangeException(nameof(index)))[index];

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            if (_localPosition == value) return;
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            var normalized = Quaternion.Normalize(value);
            if (_localRotation == normalized) return;
            _localRotation = normalized;
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            if (_localScale == value) return;
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Sets the local position and rotation together: one change, where setting them apart makes two.</summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        var normalized = Quaternion.Normalize(rotation);
        if (_localPosition == position && _localRotation == normalized) return;
        _localPosition = position;
        _localRotation = normalized;
        MarkDirty();
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            Clean();
            return _localToWorld;
        }
    }

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set => localPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get
        {
            Clean();
            if (_rotationStale)
            {
                _worldRotation = parent is null ? _localRotation : Quaternion.Normalize(parent.rotation * _localRotation);
                _rotationStale = false;
            }
            return _worldRotation;
        }
        set => localRotation = parent is null ? value : Quaternion.Inverse(parent.rotation) * value;
    }

    public Vector3 forward => Vector3.Transform(VectorMath.Forward, rotation);
    public Vector3 right => Vector3.Transform(VectorMath.Right, rotation);
    public Vector3 up => Vector3.Transform(VectorMath.Up, rotation);

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, localToWorldMatrix);

    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);

    public Vector3 InverseTransformPoint(Vector3 point)
    {
        Clean();
        if (_worldToLocal is null)
        {
            _worldToLocal = new StrongBox<Matrix4x4>();
            _inverseStale = true;
        }
        if (_inverseStale)
        {
            _invertible = Matrix4x4.Invert(_localToWorld, out _worldToLocal.Value);
            _inverseStale = false;
        }
        return _invertible ? Vector3.Transform(point, _worldToLocal.Value) : Vector3.Zero;
    }

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(rotation));

    /// <summary>Turns +Z towards <paramref name="target"/> with world up; nothing changes when it is here.</summary>
    public void LookAt(Vector3 target)
    {
        var direction = target - position;
        if (VectorMath.Normalized(direction) != Vector3.Zero) rotation = VectorMath.LookRotation(direction);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null: a root), as its last child.
    /// With <paramref name="keepWorld"/> the world position and rotation stay; otherwise the local ones do.
    /// </summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        if (newParent is not null && !CanAdopt(newParent)) return;
        var worldPosition = position;
        var worldRotation = rotation;
        Detach();
        if (newParent is not null) AttachTo(newParent);
        gameObject.world.Registry.ParentChanged(gameObject);
        if (keepWorld)
        {
            position = worldPosition;
            rotation = worldRotation;
        }
        MarkDirty();
        gameObject.world.RefreshActivation(gameObject);
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    internal void AttachTo(Transform newParent)
    {
        parent = newParent;
        (newParent._children ??= []).Add(this);
        MarkDirty();
    }

    internal void Detach()
    {
        parent?._children?.Remove(this);
        parent = null;
        MarkDirty();
    }

    private bool CanAdopt(Transform newParent)
    {
        if (newParent.gameObject.world != gameObject.world)
        {
            Platform.Log.Error($"SetParent: \"{gameObject.name}\" and \"{newParent.gameObject.name}\" belong to different worlds");
            return false;
        }
        if (newParent.IsChildOf(this))
        {
            Platform.Log.Error($"SetParent: \"{newParent.gameObject.name}\" is \"{gameObject.name}\" or one of its descendants");
            return false;
        }
        if (newParent.gameObject.isDestroyed) return false;
        return true;
    }

    private void MarkDirty() => _dirty = true;

    private void Clean()
    {
        if (parent is not null)
        {
            parent.Clean();
            if (parent._worldVersion != _parentVersionSeen) _dirty = true;
        }
        if (!_dirty) return;
        // Scale, then rotation, then translation, composed in place rather than by two matrix products.
        var local = Matrix4x4.CreateFromQuaternion(_localRotation);
        local.M11 *= _localScale.X;
        local.M12 *= _localScale.X;
        local.M13 *= _localScale.X;
        local.M21 *= _localScale.Y;
        local.M22 *= _localScale.Y;
        local.M23 *= _localScale.Y;
        local.M31 *= _localScale.Z;
        local.M32 *= _localScale.Z;
        local.M33 *= _localScale.Z;
        local.Translation = _localPosition;
        _localToWorld = parent is null ? local : local * parent._localToWorld;
        _parentVersionSeen = parent?._worldVersion ?? 0;
        _worldVersion++;
        _dirty = false;
        _inverseStale = true;
        _rotationStale = true;
    }
}
