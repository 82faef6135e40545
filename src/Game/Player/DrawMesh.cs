/*
 * Builds a single triangle fanning out from the player's forward direction. Awake finds or adds
 * the components and takes the mesh from the filter, Init supplies the player and material, and
 * the InputController events then refresh the shape. The meter value itself is ignored: an update
 * only turns the wedge to the current forward direction.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane;

/// <summary>A flat wedge in front of the hero; available to content, not started by the game itself.</summary>
public class DrawMesh : Component
{
    public Material? material;
    private Player? _player;
    private ProceduralMesh? _mesh;
    private MeshRenderer? _meshRenderer;
    private MeshFilter? _meshFilter;
    private FieldOfView? _fieldOfView;

    protected override void Awake()
    {
        _fieldOfView = GetComponent<FieldOfView>() ?? AddComponent<FieldOfView>();
        _meshFilter = GetComponent<MeshFilter>() ?? AddComponent<MeshFilter>();
        _meshRenderer = GetComponent<MeshRenderer>() ?? AddComponent<MeshRenderer>();
        _meshRenderer.mesh = MeshShape.Custom;
        _mesh = _meshFilter.Mesh;
    }

    protected override void OnEnable()
    {
        InputController.OnInputMeterStarted += Clear;
        InputController.OnInputMeterUpdated += OnMeterUpdated;
        InputController.OnInputMeterReleased += OnMeterReleased;
    }

    protected override void OnDisable()
    {
        InputController.OnInputMeterStarted -= Clear;
        InputController.OnInputMeterUpdated -= OnMeterUpdated;
        InputController.OnInputMeterReleased -= OnMeterReleased;
    }

    public void Init(Player player)
    {
        _player = player;
        // Needs _player set first, because Clear rebuilds the vertices through UpdateMesh, which
        // returns early without a player.
        Clear();
        if (_meshRenderer is not null && material is not null) _meshRenderer.SharedMaterial = material;
        UpdateMesh();
    }

    private void OnMeterUpdated(float value) => UpdateMesh();
    private void OnMeterReleased(float value) => Clear();

    private void Clear()
    {
        if (_mesh is null) return;
        _mesh.Clear();
        // Despite the method's name, a wedge is left behind: the vertices go back in before the
        // UVs and triangle indices that refer to them, one UV for each of the three.
        UpdateMesh();
        _mesh.SetUVs(new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1) });
        _mesh.SetTriangles(new[] { 0, 1, 2 });
    }

    public void UpdateMesh()
    {
        if (_player is null || _mesh is null) return;
        var f = Vector3.Normalize(_player.Transform.Forward);
        // The edges are 5 long and 15 degrees either side of forward. For forward (0, 0, 1) they
        // end near (-1.29, 0, 4.83) and (1.29, 0, 4.83), a 30 degree wedge.
        var left = Vector3.Transform(f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -15f * Mathf.Deg2Rad)) * 5f;
        var right = Vector3.Transform(f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 15f * Mathf.Deg2Rad)) * 5f;
        _mesh.SetVertices(new[] { new Vector3(0, 0.1f, 0), left, right });
    }
}
