/*
 * Sweeps a flat ring outward while fading it. Awake builds the mesh and a transparent material
 * once; after that each Update turns the ring's age into a progress from 0 to 1, which Apply maps
 * to scale and opacity. When the age reaches the set duration, the component destroys its own
 * GameObject.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane;

/// <summary>
/// The ring of air a mega blast sends across the ground: a flat band that races outward from the
/// hero's feet and fades. Builds its own mesh; moves on game time.
/// </summary>
public class ShockRing : Component
{
    public float startRadius = 0.6f;
    public float endRadius = 7f;
    public float seconds = 0.7f;
    public Color color = new(0.85f, 1f, 0.6f, 0.8f);

    private MeshRenderer? _renderer;
    private float _age;

    protected override void Awake()
    {
        var filter = GetComponent<MeshFilter>() ?? AddComponent<MeshFilter>();
        // With an outer radius of 1, the scale set in Apply is the outer radius itself; the inner
        // edge stays at 82% of it.
        filter.Mesh = Annulus(0.82f, 1f, 40);
        _renderer = GetComponent<MeshRenderer>() ?? AddComponent<MeshRenderer>();
        _renderer.mesh = MeshShape.Custom;
        _renderer.transparent = true;
        _renderer.material = new Material { color = color, emissionColor = color * 0.6f };
        Apply(0f);
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        // The floor keeps a zero duration from dividing by zero.
        Apply(Math.Clamp(_age / Math.Max(seconds, 1e-3f), 0f, 1f));
        if (_age >= seconds) Scene?.Destroy(GameObject);
    }

    private void Apply(float x)
    {
        // Cubic ease-out: at x = 0.5 it gives 0.875, so with the defaults the radius is already
        // 6.2 while alpha has only halved to 0.4.
        float eased = 1f - (1f - x) * (1f - x) * (1f - x);
        float radius = startRadius + (endRadius - startRadius) * eased;
        Transform.LocalScale = new Vector3(radius, 1f, radius);
        if (_renderer?.material is { } m) m.color = color.WithAlpha(color.A * (1f - x));
    }

    /// <summary>A flat band between two radii, facing up, in the x-z plane.</summary>
    private static ProceduralMesh Annulus(float inner, float outer, int segments)
    {
        var vertices = new Vector3[segments * 2];
        var uv = new Vector2[segments * 2];
        var triangles = new int[segments * 6];
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var d = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            vertices[2 * i] = d * inner;
            vertices[2 * i + 1] = d * outer;
            uv[2 * i] = new Vector2(i / (float)segments, 0f);
            uv[2 * i + 1] = new Vector2(i / (float)segments, 1f);
            // Wraps the last segment onto the first vertex pair, closing the ring: i = 39 of 40
            // gives n = 0.
            int n = (i + 1) % segments;
            int t = 6 * i;
            (triangles[t], triangles[t + 1], triangles[t + 2]) = (2 * i, 2 * n, 2 * i + 1);
            (triangles[t + 3], triangles[t + 4], triangles[t + 5]) = (2 * i + 1, 2 * n, 2 * n + 1);
        }
        return new ProceduralMesh { Vertices = vertices, Uv = uv, Triangles = triangles };
    }
}
