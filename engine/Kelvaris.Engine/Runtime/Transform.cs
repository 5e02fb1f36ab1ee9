using System.Numerics;

namespace Kelvaris.Engine.Runtime;

/// <summary>
/// Placement of a scene object relative to its parent: local position (z kept for depth), rotation about z in degrees
/// (counter-clockwise, y up) and a non-uniform scale. The world matrix is the full 2D affine matrix parent × local;
/// System.Numerics multiplies row vectors, so in code it is <c>Local * parent.World</c>, and a rotated child of a
/// non-uniformly scaled parent shears.
/// </summary>
public sealed class Transform
{
    private readonly SceneObject _owner;
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector2 _localScale = Vector2.One;
    private Matrix3x2 _world = Matrix3x2.Identity;
    private float _worldZ;
    private bool _dirty = true;

    internal Transform(SceneObject owner)
    {
        _owner = owner;
    }

    public SceneObject SceneObject => _owner;

    public Transform? Parent => _owner.Parent?.Transform;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation about z in degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            MarkDirty();
        }
    }

    public Vector2 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Scale, then rotation, then translation, relative to the parent.</summary>
    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(_localScale)
        * Matrix3x2.CreateRotation(_localRotation * (MathF.PI / 180f))
        * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);

    /// <summary>Local to world: parent × local, cached until this transform or a parent changes.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    /// <summary>World position; z is the sum of the local z values along the parent chain.</summary>
    public Vector3 Position
    {
        get
        {
            Refresh();
            return new Vector3(_world.Translation, _worldZ);
        }
        set
        {
            var parent = Parent;
            if (parent is null)
            {
                LocalPosition = value;
                return;
            }

            if (!Matrix3x2.Invert(parent.WorldMatrix, out var inverse))
                throw new InvalidOperationException($"The parent of '{_owner.Name}' has a singular transform.");
            var local = Vector2.Transform(new Vector2(value.X, value.Y), inverse);
            LocalPosition = new Vector3(local, value.Z - parent.Position.Z);
        }
    }

    /// <summary>A point in this transform's local space, in world space.</summary>
    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    /// <summary>A world point in this transform's local space; NaN for a singular transform.</summary>
    public Vector2 InverseTransformPoint(Vector2 world) =>
        Matrix3x2.Invert(WorldMatrix, out var inverse) ? Vector2.Transform(world, inverse) : new Vector2(float.NaN);

    internal void MarkDirty()
    {
        if (_dirty)
            return;
        _dirty = true;
        var children = _owner.Children;
        for (var i = 0; i < children.Count; i++)
            children[i].Transform.MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty)
            return;
        var parent = Parent;
        if (parent is null)
        {
            _world = LocalMatrix;
            _worldZ = _localPosition.Z;
        }
        else
        {
            _world = LocalMatrix * parent.WorldMatrix;
            _worldZ = _localPosition.Z + parent.Position.Z;
        }

        _dirty = false;
    }
}
