using System.Numerics;

namespace Kelvaris.Engine.Drawing;

/// <summary>
/// A triangle mesh built in code: positions, texture coordinates (repeat-wrapped when drawn), vertex colours
/// and triangle indices. Meant to be rewritten every frame: setting an array of the same length reuses the
/// storage. Drawn without back-face culling, so either winding shows.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector2[] _uvs = [];
    private Color[] _colors = [];
    private int[] _indices = [];

    public Mesh(string name = "") => Name = name;

    public string Name { get; set; }
    public int VertexCount => _vertices.Length;
    public ReadOnlySpan<Vector3> Vertices => _vertices;
    public ReadOnlySpan<Vector2> Uvs => _uvs;
    public ReadOnlySpan<Color> Colors => _colors;
    public ReadOnlySpan<int> Indices => _indices;

    /// <summary>Raised by every change, so the platform can tell a rewritten mesh.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Sets the positions. A new vertex count resets the texture coordinates to zero, the colours to white
    /// and removes the triangles, which no longer fit.
    /// </summary>
    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        if (vertices.Length != _vertices.Length)
        {
            _vertices = new Vector3[vertices.Length];
            _uvs = new Vector2[vertices.Length];
            _colors = new Color[vertices.Length];
            Array.Fill(_colors, Color.White);
            _indices = [];
        }
        vertices.CopyTo(_vertices);
        Version++;
    }

    public void SetUvs(ReadOnlySpan<Vector2> uvs)
    {
        CheckCount(uvs.Length, "texture coordinates");
        uvs.CopyTo(_uvs);
        Version++;
    }

    public void SetColors(ReadOnlySpan<Color> colors)
    {
        CheckCount(colors.Length, "colours");
        colors.CopyTo(_colors);
        Version++;
    }

    /// <summary>Sets the triangles, three indices each, every index naming a vertex.</summary>
    public void SetIndices(ReadOnlySpan<int> indices)
    {
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{Name}' needs three indices per triangle, got {indices.Length}.", nameof(indices));
        foreach (int index in indices)
        {
            if ((uint)index >= (uint)_vertices.Length)
                throw new ArgumentOutOfRangeException(nameof(indices), $"Mesh '{Name}' has {_vertices.Length} vertices; index {index} is out of range.");
        }
        if (indices.Length != _indices.Length)
            _indices = new int[indices.Length];
        indices.CopyTo(_indices);
        Version++;
    }

    /// <summary>The local box around all vertices (x and y); empty at the origin without vertices.</summary>
    public Bounds LocalBounds
    {
        get
        {
            if (_vertices.Length == 0)
                return default;
            var min = new Vector2(_vertices[0].X, _vertices[0].Y);
            Vector2 max = min;
            foreach (Vector3 v in _vertices)
            {
                var p = new Vector2(v.X, v.Y);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    private void CheckCount(int length, string what)
    {
        if (length != _vertices.Length)
            throw new ArgumentException($"Mesh '{Name}' has {_vertices.Length} vertices, got {length} {what}.", nameof(length));
    }
}
