/*
 * Caches world matrices and rebuilds them only after a change here or higher up. Setters store a
 * local value and draw a new stamp; version takes the largest stamp from the transform up to its
 * root, and the matrix getters compare it with the version they last built for. Moving a parent
 * therefore reaches its descendants without walking down to them. SetParent relinks child lists
 * and scene roots, then writes the world pose back in terms of the new parent.
 */
using System.Numerics;

namespace Peekhaven.Engine;

/// <summary>
/// Position, rotation (degrees about z) and scale of a scene object relative to its parent, and the
/// object's place among its siblings. World matrices use row vectors: world = local × parent.
/// </summary>
public class Transform : Component
{
    /// <summary>
    /// One counter serves all transforms, so the larger of two stamps is the later change, even
    /// between different objects.
    /// </summary>
    private static int s_stampCounter;

    internal Vector3 _localPosition;
    internal float _localRotation;
    internal Vector3 _localScale = Vector3.One;
    internal Transform? _parent;
    internal readonly List<Transform> _children = new();
    private int _stamp = Interlocked.Increment(ref s_stampCounter);
    /// <summary>
    /// Stamps start at 1, so -1 matches no version and the first read builds the matrix.
    /// </summary>
    private int _matrixVersion = -1;
    private int _inverseVersion = -1;
    private Matrix4x4 _localToWorld;
    private Matrix4x4 _worldToLocal;

    internal Transform()
    {
    }

    public virtual Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkChanged();
        }
    }

    /// <summary>Degrees about z, counter-clockwise.</summary>
    public float localRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            MarkChanged();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkChanged();
        }
    }

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set => localPosition = _parent == null ? value : Vector3.Transform(value, _parent.worldToLocalMatrix);
    }

    /// <summary>
    /// Angles about one axis add up along the chain and are not wrapped: under a root parent at
    /// 350, local 20 reads 370, and setting 90 stores -260.
    /// </summary>
    public float rotation
    {
        get => _parent == null ? _localRotation : _localRotation + _parent.rotation;
        set => localRotation = _parent == null ? value : value - _parent.rotation;
    }

    /// <summary>World scale as the product of local scales (exact without rotated non-uniform parents).</summary>
    public Vector3 lossyScale => _parent == null ? _localScale : _localScale * _parent.lossyScale;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null)
            {
                t = t._parent;
            }

            return t;
        }
    }

    public int childCount => _children.Count;

    /// <summary>Lets `foreach (var child in transform)` walk the children without allocating.</summary>
    public List<Transform>.Enumerator GetEnumerator() => _children.GetEnumerator();

    /// <summary>Changes whenever this transform, its layout or any ancestor changes; for caches.</summary>
    public int version
    {
        get
        {
            var v = _stamp;
            // Walks up on each read, since a parent's change leaves its children's stamps alone:
            // with 3 here and 8 on the parent, the version is 8.
            for (var p = _parent; p != null; p = p._parent)
            {
                if (p._stamp > v)
                {
                    v = p._stamp;
                }
            }

            return v;
        }
    }

    /// <summary>Scale, then rotation about z, then translation, composed directly (it is read for every drawn object).</summary>
    public Matrix4x4 localMatrix
    {
        get
        {
            var (sin, cos) = MathF.SinCos(_localRotation * MathUtil.Deg2Rad);
            var s = _localScale;
            // Read through the virtual property, so a subclass that overrides the position is
            // honoured.
            var p = localPosition;
            // The first rows hold the scaled, rotated axes and the last the position. With 90
            // degrees, scale (2, 1, 1) and position (5, 0, 0), the point (1, 0, 0) lands on (5, 2,
            // 0).
            return new Matrix4x4(
                s.X * cos, s.X * sin, 0f, 0f,
                -s.Y * sin, s.Y * cos, 0f, 0f,
                0f, 0f, s.Z, 0f,
                p.X, p.Y, p.Z, 1f);
        }
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            var v = version;
            if (v != _matrixVersion)
            {
                _localToWorld = _parent == null ? localMatrix : localMatrix * _parent.localToWorldMatrix;
                _matrixVersion = v;
            }

            return _localToWorld;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            var v = version;
            if (v != _inverseVersion)
            {
                // A zero scale in the chain leaves no inverse. With identity instead,
                // InverseTransformPoint returns its input, and a world position set on a child is
                // stored unchanged as local.
                if (!Matrix4x4.Invert(localToWorldMatrix, out _worldToLocal))
                {
                    _worldToLocal = Matrix4x4.Identity;
                }

                _inverseVersion = v;
            }

            return _worldToLocal;
        }
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, worldToLocalMatrix);

    /// <summary>A direction with scale and rotation applied (no translation).</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, localToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, worldToLocalMatrix);

    public void SetPositionAndRotation(Vector3 worldPosition, float worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    public void Translate(Vector3 delta) => localPosition += delta;

    public Transform GetChild(int index)
    {
        // The cast turns a negative index into a huge one, so one comparison covers both ends.
        if ((uint)index >= (uint)_children.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"\"{name}\" has {_children.Count} children, no child {index}");
        }

        return _children[index];
    }

    /// <summary>A child by name, or a descendant by a path of names such as "Panel/Button".</summary>
    public Transform? Find(string name)
    {
        var current = this;
        foreach (var part in name.Split('/'))
        {
            if (part.Length == 0)
            {
                continue;
            }

            Transform? next = null;
            foreach (var child in current._children)
            {
                // The first match is followed without backtracking: if two children are called
                // "Panel" and only the second holds "Button", "Panel/Button" gives null.
                if (child._sceneObject.name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>
    /// A transform counts as its own child, which is how SetParent also refuses to put one under
    /// itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    public void SetParent(Transform? parent) => SetParent(parent, true);

    /// <summary>Moves under parent (null: a root of the same scene), keeping the world pose when asked.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays)
    {
        if (parent == _parent)
        {
            return;
        }

        // Both checks come before anything is unlinked, so a refused move leaves the hierarchy as
        // it was.
        if (parent != null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"Cannot put \"{name}\" under its own descendant \"{parent.name}\"");
        }

        if (_sceneObject._destroyed || (parent != null && parent._sceneObject._destroyed))
        {
            throw new InvalidOperationException($"Cannot reparent destroyed object \"{name}\"");
        }

        var worldPos = Vector3.Zero;
        var worldRot = 0f;
        var worldScale = Vector3.One;
        if (worldPositionStays)
        {
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }

        // Children carry a null _scene, so scene and detached state are read from the root. This
        // and the pose above must be read before Detach, which clears the parent link or the
        // root's scene.
        var oldRoot = root._sceneObject;
        var wasDetached = oldRoot._detached;
        var oldScene = oldRoot._scene;
        Detach();
        if (parent != null)
        {
            _parent = parent;
            parent._children.Add(this);
            _sceneObject._scene = null;
            _sceneObject._detached = false;
        }
        else if (wasDetached)
        {
            _sceneObject._detached = true;
            _sceneObject._scene = null;
        }
        else
        {
            var scene = oldScene != null && oldScene.isLoaded ? oldScene : SceneManager.TargetSceneForNewObjects();
            _sceneObject._scene = scene;
            scene._roots.Add(this._sceneObject);
        }

        // Relinking alone may leave version unchanged: with stamp 7 here, an old parent at 5 and a
        // new one at 4 both give 7, and the matrix cached under the old parent would be kept.
        MarkChanged();
        if (worldPositionStays)
        {
            rotation = worldRot;
            var parentScale = _parent?.lossyScale ?? Vector3.One;
            // Divides out the new parent's scale: world 6 under 2 becomes local 3. A zero axis
            // cannot be divided out, so the world value is stored as it is.
            localScale = new Vector3(
                parentScale.X != 0f ? worldScale.X / parentScale.X : worldScale.X,
                parentScale.Y != 0f ? worldScale.Y / parentScale.Y : worldScale.Y,
                parentScale.Z != 0f ? worldScale.Z / parentScale.Z : worldScale.Z);
            position = worldPos;
        }

        _sceneObject.RefreshLive();
    }

    public int GetSiblingIndex()
    {
        if (_parent != null)
        {
            return _parent._children.IndexOf(this);
        }

        var scene = _sceneObject._scene;
        return scene == null || _sceneObject._detached ? 0 : scene._roots.IndexOf(_sceneObject);
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent != null)
        {
            Move(_parent._children, this, index);
        }
        else if (_sceneObject._scene != null && !_sceneObject._detached)
        {
            Move(_sceneObject._scene._roots, _sceneObject, index);
        }

        // Order does not affect matrices, so no new stamp is drawn and the caches stay valid.
        MarkSiblingOrderChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Records a change so that version moves on; layout setters of subclasses call it.</summary>
    /// <remarks>Atomic: loading workers make transforms too, and a stamp counter that went back would hide a change.</remarks>
    protected internal void MarkChanged() => _stamp = Interlocked.Increment(ref s_stampCounter);

    /// <summary>Raised for anything that sorts by sibling order (interface drawing and ray casts).</summary>
    public static int siblingOrderVersion { get; private set; }

    private static void MarkSiblingOrderChanged() => siblingOrderVersion++;

    /// <summary>Removes this transform from its parent's children or its scene's roots.</summary>
    internal void Detach()
    {
        // A child is listed by its parent and a root by its scene, so one removal is enough. No
        // stamp is drawn here; SetParent does that after relinking.
        if (_parent != null)
        {
            _parent._children.Remove(this);
            _parent = null;
        }
        else if (_sceneObject._scene != null)
        {
            _sceneObject._scene._roots.Remove(_sceneObject);
            _sceneObject._scene = null;
        }

        MarkSiblingOrderChanged();
    }

    /// <summary>Attaches a freshly built child without lifecycle work (content loading and copying).</summary>
    internal void AttachChildRaw(Transform child)
    {
        // Nothing here takes the child out of another list or checks for a cycle, so it must come
        // unlinked. Its new stamp retires any matrix cached while it had no parent.
        child._parent = this;
        child._sceneObject._detached = false;
        child._sceneObject._scene = null;
        _children.Add(child);
        child.MarkChanged();
    }

    private static void Move<T>(List<T> list, T item, int index)
    {
        var current = list.IndexOf(item);
        if (current < 0)
        {
            return;
        }

        list.RemoveAt(current);
        // Clamped after the removal, so index is the final place: moving A in [A, B, C] to 1 gives
        // [B, A, C], and int.MaxValue becomes 2, the end.
        index = Math.Clamp(index, 0, list.Count);
        list.Insert(index, item);
    }
}
