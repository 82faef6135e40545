namespace Tolvane.Engine.UI;

/// <summary>
/// A window in the UI onto a small 3D set: what <see cref="Camera"/> sees is drawn into the widget's
/// rectangle, without the sky, so the panel behind it shows around the models (a store's turning
/// preview). The set (<see cref="Stage"/>) is switched on exactly while the view is, so its models
/// animate only while someone can see them. Put the set far from the level, where the game's own
/// camera never looks, and mark its camera as not the main one.
/// </summary>
public sealed class UICameraView : UIGraphic
{
    public UICameraView() => RaycastTarget = false;

    public Rendering.Camera? Camera { get; set; }

    /// <summary>The object holding the set's models and camera; active while this view is.</summary>
    public GameObject? Stage { get; set; }

    protected internal override void OnEnable() => Stage?.SetActive(true);

    protected internal override void OnDisable()
    {
        if (Stage is { IsDestroyed: false }) Stage.SetActive(false);
    }
}
