using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane.Desktop;

/// <summary>
/// Keeps an over-the-UI camera's picture inside a UI panel: the camera's screen rectangle is set
/// from the panel's laid-out rectangle each frame, so the close-up stays in its frame in a portrait
/// window, a landscape one, and across resizes.
/// </summary>
public sealed class DemoPreviewFrame : Component
{
    public Camera? previewCamera;

    /// <summary>Pixels of the panel's border left showing around the picture.</summary>
    public float margin = 8f;

    private UIRect? _frame;

    protected override void Awake()
    {
        _frame = GetComponent<UIRect>();
        if (_frame is null) Log.Error($"DemoPreviewFrame on '{Name}' needs a UIRect on its object to frame the close-up");
        if (previewCamera is null) Log.Error($"DemoPreviewFrame on '{Name}' has no preview camera");
        else if (!previewCamera.overUI) Log.Warning($"DemoPreviewFrame on '{Name}': camera '{previewCamera.Name}' is not drawn over the UI, so the frame will cover it");
    }

    protected override void LateUpdate()
    {
        if (_frame is null || previewCamera is null) return;
        var rect = _frame.ScreenRect;
        float w = Math.Max(1, Runtime.Input.ScreenWidth), h = Math.Max(1, Runtime.Input.ScreenHeight);
        if (rect.Width <= 2 * margin || rect.Height <= 2 * margin) return;
        previewCamera.screenRect = new Vector4((rect.X + margin) / w, (rect.Y + margin) / h, (rect.Width - 2 * margin) / w, (rect.Height - 2 * margin) / h);
    }
}
