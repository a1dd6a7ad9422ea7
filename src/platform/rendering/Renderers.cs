using Spawnfield.Platform.Core;
using System.Numerics;
using Spawnfield.Platform.Mathematics;

namespace Spawnfield.Platform.Rendering;

/// <summary>Base of everything the host draws for an object. Only active and enabled renderers are drawn.</summary>
public abstract class Renderer : Behaviour
{
    /// <summary>The world box around what this renderer draws.</summary>
    public abstract Bounds bounds { get; }
}

/// <summary>Draws a mesh with a material at the object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    private Material? _material;

    public Mesh? mesh { get; set; }

    /// <summary>The material shared with whoever else was given it.</summary>
    public Material? sharedMaterial
    {
        get => _material;
        set => _material = value;
    }

    /// <summary>This renderer's own material: the first read copies a shared one, so changes stay local.</summary>
    public Material material
    {
        get
        {
            if (_material is null)
            {
                _material = new Material();
                OwnsMaterial = true;
            }
            else if (!OwnsMaterial)
            {
                _material = new Material(_material);
                OwnsMaterial = true;
            }
            return _material;
        }
        set
        {
            _material = value;
            OwnsMaterial = true;
        }
    }

    /// <summary>Whether the material is this renderer's own (so clones copy it rather than share it).</summary>
    public bool OwnsMaterial { get; private set; }

    /// <summary>Casts a soft blob shadow on the ground beneath it.</summary>
    public bool castShadows { get; set; }

    /// <summary>
    /// Never moves and keeps its mesh and material: the host may work out the sun's light on it once rather
    /// than every frame. Set on map geometry, never on what moves.
    /// </summary>
    public bool isStatic { get; set; }

    public override Bounds bounds => mesh is null ? new Bounds(transform.position, Vector3.Zero) : mesh.bounds.Transformed(transform.localToWorldMatrix);

    protected internal override void CopyFrom(Core.Component source, Core.CloneMap map)
    {
        var src = (MeshRenderer)source;
        _material = src.OwnsMaterial && src._material is not null ? new Material(src._material) : src._material;
        OwnsMaterial = src.OwnsMaterial;
    }
}

/// <summary>A ribbon through a list of points, facing the camera.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = [];

    /// <summary>Points in world space, or in the object's space when <see cref="useWorldSpace"/> is off.</summary>
    public bool useWorldSpace { get; set; } = true;

    public float startWidth { get; set; } = 0.1f;

    public float endWidth { get; set; } = 0.1f;

    public Color startColor { get; set; } = Color.White;

    public Color endColor { get; set; } = Color.White;

    public bool loop { get; set; }

    public int positionCount
    {
        get => _positions.Length;
        set => Array.Resize(ref _positions, Math.Max(0, value));
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index < (uint)_positions.Length)
            _positions[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)_positions.Length ? _positions[index] : Vector3.Zero;

    public void SetPositions(Vector3[] positions) => _positions = positions is null ? [] : (Vector3[])positions.Clone();

    /// <summary>The points in world space, into <paramref name="into"/>.</summary>
    public void GetWorldPositions(List<Vector3> into)
    {
        into.Clear();
        if (useWorldSpace)
        {
            into.AddRange(_positions);
            return;
        }
        Matrix4x4 m = transform.localToWorldMatrix;
        foreach (Vector3 p in _positions)
            into.Add(Vector3.Transform(p, m));
    }

    public float WidthAt(float t) => Mathf.Lerp(startWidth, endWidth, t);

    public Color ColorAt(float t) => Color.Lerp(startColor, endColor, t);

    public override Bounds bounds
    {
        get
        {
            var list = new List<Vector3>(_positions.Length);
            GetWorldPositions(list);
            if (list.Count == 0)
                return new Bounds(transform.position, Vector3.Zero);
            var b = new Bounds(list[0], Vector3.Zero);
            foreach (Vector3 p in list)
                b.Encapsulate(p);
            return b;
        }
    }

    protected internal override void CopyFrom(Core.Component source, Core.CloneMap map) => _positions = (Vector3[])((LineRenderer)source)._positions.Clone();
}

/// <summary>
/// A ribbon left behind a moving object: a point is sampled each frame the object has moved at least
/// <see cref="minVertexDistance"/>, and points older than <see cref="time"/> game seconds fall away.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private readonly List<(Vector3 position, double born)> _points = [];

    public float time { get; set; } = 0.5f;

    public float startWidth { get; set; } = 0.2f;

    public float endWidth { get; set; }

    /// <summary>The colour at the newest point; the oldest point takes <see cref="endColor"/>.</summary>
    public Color startColor { get; set; } = Color.White;

    public Color endColor { get; set; } = Color.White.WithAlpha(0f);

    public float minVertexDistance { get; set; } = 0.1f;

    /// <summary>While off, no new points are added; the old ones still fade.</summary>
    public bool emitting { get; set; } = true;

    public int positionCount => _points.Count;

    /// <summary>Point <paramref name="index"/>, oldest first.</summary>
    public Vector3 GetPosition(int index) => (uint)index < (uint)_points.Count ? _points[index].position : Vector3.Zero;

    /// <summary>How far through its life point <paramref name="index"/> is: 0 new, 1 about to vanish.</summary>
    public float AgeFraction(int index)
    {
        if ((uint)index >= (uint)_points.Count || time <= 0f)
            return 1f;
        return Mathf.Clamp01((float)((Timing.Time.timeAsDouble - _points[index].born) / time));
    }

    public void Clear() => _points.Clear();

    protected internal override void OnEnable() => _points.Clear();

    protected internal override void LateUpdate()
    {
        double now = Timing.Time.timeAsDouble;
        int expired = 0;
        while (expired < _points.Count && now - _points[expired].born > time)
            expired++;
        if (expired > 0)
            _points.RemoveRange(0, expired);
        if (!emitting)
            return;
        Vector3 p = transform.position;
        if (_points.Count == 0 || Vector3.Distance(_points[^1].position, p) >= minVertexDistance)
            _points.Add((p, now));
    }

    public override Bounds bounds
    {
        get
        {
            var b = new Bounds(transform.position, Vector3.Zero);
            foreach ((Vector3 p, _) in _points)
                b.Encapsulate(p);
            return b;
        }
    }
}
