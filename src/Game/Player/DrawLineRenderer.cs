/*
 * Draws the aim as a line from just above the player's position, reshaped on each meter update.
 * Init hides the line and stores the player; the static InputController events then switch it on,
 * redraw it and switch it off. Without a player or a line renderer, drawing is skipped.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane;

/// <summary>The aim line: length, width and colour follow the meter.</summary>
public class DrawLineRenderer : Component
{
    public int positionCount = 5;
    public LineRenderer? lineRenderer;
    private Player? _player;
    private float _inputMeterLength;
    public float lineLength = 4f;
    public Gradient[] colors = Array.Empty<Gradient>();

    protected override void OnEnable()
    {
        InputController.OnInputMeterStarted += OnMeterStarted;
        InputController.OnInputMeterUpdated += OnMeterUpdated;
        InputController.OnInputMeterReleased += OnMeterReleased;
    }

    protected override void OnDisable()
    {
        InputController.OnInputMeterStarted -= OnMeterStarted;
        InputController.OnInputMeterUpdated -= OnMeterUpdated;
        InputController.OnInputMeterReleased -= OnMeterReleased;
    }

    public void Init(Player player)
    {
        if (lineRenderer is not null)
        {
            lineRenderer.visible = false;
            lineRenderer.PositionCount = 2;
        }
        _player = player;
        _inputMeterLength = 0;
    }

    public void Activate(bool activate)
    {
        if (lineRenderer is not null) lineRenderer.visible = activate;
    }

    /// <summary>
    /// Only stores the value; the line changes when DrawLineRendererPositions next runs.
    /// </summary>
    public void UpdateLineRenderer(float value) => _inputMeterLength = value;

    private void OnMeterStarted() => Activate(true);
    private void OnMeterReleased(float value) => Activate(false);

    private void OnMeterUpdated(float value)
    {
        _inputMeterLength = value;
        DrawLineRendererPositions();
    }

    /// <summary>Colour band of a meter value: 0 up to 0.25, 1 up to 0.75, else 2.</summary>
    public static int BandOf(float m) => m <= 0.25f ? 0 : m <= 0.75f ? 1 : 2;

    public void DrawLineRendererPositions()
    {
        if (_player is null || lineRenderer is null) return;
        float v = _inputMeterLength;
        var start = _player.Transform.Position + new Vector3(0, 0.3f, 0);
        lineRenderer.PositionCount = positionCount;
        float m = Math.Clamp(v, 0f, 1f);
        var d = _player.Direction;
        // Overrides what Activate set: the update with 0 that follows a meter start hides the line
        // again, so it appears only once the meter passes 0.1.
        lineRenderer.visible = v > 0.1f;
        lineRenderer.endWidth = v * 3f;
        lineRenderer.SetPosition(0, start);
        // Horizontal reach uses the clamped meter, while the rise uses the raw value. At 0.5 with
        // the default length, the end lies 0.5 * 4 = 2 times Direction away and 0.5 above the
        // start, with an end width of 1.5.
        lineRenderer.SetPosition(1, start + new Vector3(d.X * m * lineLength, v, d.Z * m * lineLength));
        lineRenderer.Transform.Rotation = _player.Transform.Rotation;
        int band = BandOf(m);
        // With fewer gradients than bands, the line keeps its last colours; a meter of 0.5 is band
        // 1 and needs at least two entries.
        if (band < colors.Length)
        {
            lineRenderer.startColor = colors[band].Evaluate(0);
            lineRenderer.endColor = colors[band].Evaluate(1);
        }
    }
}
