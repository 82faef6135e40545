using System.Numerics;

namespace Tolvane.Engine.Rendering;

/// <summary>
/// What the shadow map last showed: the sun's box and every caster's shape, size and place. The
/// depth pass is most of what shadows cost on a software renderer, so the map is drawn again only
/// when this frame's box or casters differ from the ones it holds.
/// </summary>
internal sealed class ShadowCasterSet
{
    private List<CasterPose> _gathering = new();
    private List<CasterPose> _drawn = new();
    private LightBox? _drawnBox;

    /// <summary>Casters drawn into the map at its last pass.</summary>
    public int DrawnCount { get; private set; }

    /// <summary>Starts gathering this frame's casters.</summary>
    public void Begin() => _gathering.Clear();

    public void Add(MeshRenderer renderer) => _gathering.Add(CasterPose.Of(renderer));

    /// <summary>Whether the map drawn last already shows the gathered casters in <paramref name="box"/>.</summary>
    public bool Matches(LightBox box)
    {
        if (_drawnBox != box || _gathering.Count != _drawn.Count) return false;
        for (int i = 0; i < _gathering.Count; i++)
            if (!_gathering[i].Equals(_drawn[i])) return false;
        return true;
    }

    /// <summary>The gathered casters are now what the map shows (<paramref name="drawn"/> of them made it in).</summary>
    public void Drew(LightBox box, int drawn)
    {
        (_drawn, _gathering) = (_gathering, _drawn);
        _drawnBox = box;
        DrawnCount = drawn;
    }

    /// <summary>Forgets the map's picture (a new map starts empty).</summary>
    public void Forget() => _drawnBox = null;

    private readonly record struct CasterPose(MeshShape Shape, Vector3 Size, Matrix4x4 World, ProceduralMesh? Custom, int Version)
    {
        public static CasterPose Of(MeshRenderer renderer)
        {
            var custom = renderer.mesh == MeshShape.Custom ? renderer.GetComponent<MeshFilter>()?.Mesh : null;
            return new CasterPose(renderer.mesh, renderer.size * renderer.Transform.LossyScale, renderer.ShapeToWorld(), custom, custom?.Version ?? 0);
        }
    }
}
