/*
 * Lays out a row of marker objects from the player and spaces and scales them by the input meter.
 * Init creates the markers inactive, and from then on the static InputController events drive
 * them: a start or release hides the row, and an update stores the value and redraws. DrawSpheres
 * does nothing until Init has supplied the player.
 */
using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>A row of marker balls along the aim that grow with the meter.</summary>
public class DrawFartPredictor : Component
{
    private Player? _player;
    public IObjectTemplate? predictorTemplate;
    private float _inputMeterLength;
    public int amount = 10;
    public float totalLength = 10f;
    private readonly List<GameObject> _spheres = new();

    public IReadOnlyList<GameObject> Markers => _spheres;

    protected override void OnEnable()
    {
        InputController.OnInputMeterStarted += HideAll;
        InputController.OnInputMeterUpdated += OnMeterUpdated;
        InputController.OnInputMeterReleased += OnMeterReleased;
    }

    protected override void OnDisable()
    {
        // The events are static, so a handler left subscribed would keep this component reachable
        // and still being called after it is disabled.
        InputController.OnInputMeterStarted -= HideAll;
        InputController.OnInputMeterUpdated -= OnMeterUpdated;
        InputController.OnInputMeterReleased -= OnMeterReleased;
    }

    public void Init(Player player)
    {
        _player = player;
        if (predictorTemplate is not null && Scene is not null)
        {
            for (int i = 0; i < amount; i++)
            {
                var marker = Scene.Instantiate(predictorTemplate);
                marker.SetActive(false);
                _spheres.Add(marker);
            }
        }
        _inputMeterLength = 0;
    }

    private void HideAll()
    {
        foreach (var s in _spheres) s.SetActive(false);
    }

    private void OnMeterReleased(float value) => HideAll();

    private void OnMeterUpdated(float value)
    {
        _inputMeterLength = value;
        DrawSpheres();
    }

    public void DrawSpheres()
    {
        if (_player is null) return;
        float v = _inputMeterLength;
        var origin = Tolvane.Utils.Utils.Y(_player.Transform.Position, 0.3f);
        float m = Math.Clamp(v, 0f, 1f);
        var d = _player.Direction;
        for (int i = 0; i < _spheres.Count; i++)
        {
            var marker = _spheres[i];
            if (marker.IsDestroyed) continue;
            // With the defaults and a meter of 0.5, marker 4 sits 0.5 * (10 * 4 / 10) = 2 times
            // Direction from the origin; at a full meter the last one reaches 9, not 10.
            marker.Transform.Position = origin + d * m * (totalLength * i / amount);
            // Size uses the unclamped value: marker 4 at 0.5 gets 5 * 0.1 * 0.5 = 0.25 times
            // SizeMultiplier, and at zero the markers are active but have no size.
            marker.Transform.LocalScale = Vector3.One * ((i + 1) * 0.1f * v * _player.SizeMultiplier);
            marker.SetActive(true);
        }
    }

    protected override void OnDestroy()
    {
        for (int i = _spheres.Count - 1; i >= 0; i--) Scene?.Destroy(_spheres[i]);
        _spheres.Clear();
    }
}
