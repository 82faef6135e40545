using Tolvane.Engine;
using Tolvane.Engine.Animation;
using Tolvane.Engine.Rendering;

namespace Tolvane.Desktop;

/// <summary>
/// Gives a figure's animator its demo part through the controller's own parameters: a trigger
/// (a wave) or an integer (the dances a rescued friend does) when the scene starts, and a cheer
/// when the stack is knocked down (its sign, if it has one, turns happy). The integer is cleared for the cheer, since a dance state
/// otherwise takes the figure straight back.
/// </summary>
public sealed class DemoFigureCue : Component
{
    public string startTrigger = "";
    public string startInteger = "";
    public int startValue;
    public string cheerTrigger = "Win";

    /// <summary>A sign over the figure that shows <see cref="cheerSprite"/> once it cheers.</summary>
    public SpriteRenderer? marker;
    public Sprite? cheerSprite;

    private Animator? _animator;

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        if (_animator is null) Log.Error($"DemoFigureCue on '{Name}' finds no Animator on its object; the figure keeps still");
    }

    protected override void Start()
    {
        if (_animator is null) return;
        if (startInteger.Length > 0) _animator.SetInteger(startInteger, startValue);
        if (startTrigger.Length > 0) _animator.SetTrigger(startTrigger);
    }

    public void Cheer()
    {
        if (_animator is null) return;
        if (startInteger.Length > 0) _animator.SetInteger(startInteger, 0);
        if (cheerTrigger.Length > 0) _animator.SetTrigger(cheerTrigger);
        if (marker is not null && cheerSprite is not null) marker.sprite = cheerSprite;
    }
}
