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
    private FieldOfView? _fieldOfView;

    protected internal override void Awake()
    {
        _fieldOfView = GetComponent<FieldOfView>() ?? AddComponent<FieldOfView>();
        _mesh = GetComponent<ProceduralMesh>() ?? AddComponent<ProceduralMesh>();
    }

    protected internal override void OnEnable()
    {
        InputController.OnInputMeterStarted += Clear;
        InputController.OnInputMeterUpdated += OnMeterUpdated;
        InputController.OnInputMeterReleased += OnMeterReleased;
    }

    protected internal override void OnDisable()
    {
        InputController.OnInputMeterStarted -= Clear;
        InputController.OnInputMeterUpdated -= OnMeterUpdated;
        InputController.OnInputMeterReleased -= OnMeterReleased;
    }

    public void Init(Player player)
    {
        _player = player;
        Clear();
        if (_mesh is not null && material is not null) _mesh.material = material;
        UpdateMesh();
    }

    private void OnMeterUpdated(float value) => UpdateMesh();
    private void OnMeterReleased(float value) => Clear();

    private void Clear()
    {
        if (_mesh is null) return;
        _mesh.Clear();
        UpdateMesh();
        _mesh.SetUv(new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1) });
        _mesh.SetTriangles(new[] { 0, 1, 2 });
    }

    public void UpdateMesh()
    {
        if (_player is null || _mesh is null) return;
        var f = Vector3.Normalize(_player.Transform.Forward);
        var left = Vector3.Transform(f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -15f * Mathf.Deg2Rad)) * 5f;
        var right = Vector3.Transform(f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 15f * Mathf.Deg2Rad)) * 5f;
        _mesh.SetVertices(new[] { new Vector3(0, 0.1f, 0), left, right });
    }
}
