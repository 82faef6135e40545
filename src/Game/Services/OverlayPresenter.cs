using Tolvane.Engine;
using Tolvane.Engine.Input;
using Tolvane.Engine.UI;

namespace Tolvane;

/// <summary>
/// Puts an outside service's overlay (the test ads, the rating dialog) on the screen: builds its view
/// from a UI template the first time it is needed, shows it exactly while the service has something
/// up, lets it take the pointer and Escape from everything under it while it covers the screen, and
/// hands it back when it is gone. The services themselves stay plain objects; a subclass says what
/// is up and fills the view from the service each frame.
/// </summary>
public abstract class OverlayPresenter<TView> : Component where TView : Component
{
    private bool _viewTried;
    private object? _blocker;

    /// <summary>The view once built; null before it is first needed, or when its template cannot be built.</summary>
    public TView? View { get; private set; }

    /// <summary>The UI template the view is built from.</summary>
    protected abstract string ViewTemplate { get; }

    /// <summary>Whether anything of the overlay is on the screen now.</summary>
    protected abstract bool IsShown { get; }

    /// <summary>True while the overlay covers the game: nothing under it gets the pointer or Escape.</summary>
    public abstract bool CoversScreen { get; }

    /// <summary>Runs before anything else each frame, in real seconds (overlays play on while the game is paused).</summary>
    protected virtual void Tick(float realSeconds) { }

    /// <summary>Connects the view's buttons to the service, once, when the view is built.</summary>
    protected abstract void Bind(TView view);

    /// <summary>Brings the view up to date with the service; called every frame it is shown.</summary>
    protected abstract void Refresh(TView view);

    /// <summary>"Back" (Escape, or B on a pad) while the overlay covers the screen.</summary>
    protected abstract void OnBack();

    protected override void Update()
    {
        Tick(Time.UnscaledDeltaTime);
        bool shown = IsShown;
        if (shown) EnsureView();
        Block(CoversScreen);
        if (View is not null)
        {
            if (View.GameObject.ActiveSelf != shown) View.GameObject.SetActive(shown);
            if (shown) Refresh(View);
        }
        if (CoversScreen && Runtime.Input.BackPressed) OnBack();
    }

    protected override void OnDisable()
    {
        Block(false);
        View?.GameObject.SetActive(false);
    }

    /// <summary>Blocks the UI under the overlay. The view's own canvas is the key, so its buttons stay
    /// pressable; without a view the overlay still blocks (and Escape still closes it).</summary>
    private void Block(bool covering)
    {
        object key = View?.GetComponent<Canvas>() is { } canvas ? canvas : this;
        var ui = Runtime.UI();
        if (_blocker is not null && (!covering || _blocker != key)) ui.SetBlocking(_blocker, false);
        _blocker = covering ? key : null;
        if (covering) ui.SetBlocking(key, true);
    }

    private void EnsureView()
    {
        if (_viewTried) return;
        _viewTried = true;
        Runtime.Content.RegisterAssembly(typeof(TView).Assembly);   // the view's own components, in hosts that have not booted the game
        var template = Runtime.Content.LoadTemplate(ViewTemplate);
        if (template is null)
        {
            Log.Error($"{GetType().Name}: the overlay template {ViewTemplate} could not be read; the overlay is not drawn (Escape still closes it)");
            return;
        }
        var root = Runtime.Scene.Instantiate(template, Transform);
        View = root.GetComponent<TView>();
        if (View is null)
        {
            Log.Error($"{GetType().Name}: the overlay template {ViewTemplate} has no {typeof(TView).Name} on its root; the overlay is not drawn");
            Runtime.Scene.Destroy(root);
            return;
        }
        Bind(View);
    }
}
