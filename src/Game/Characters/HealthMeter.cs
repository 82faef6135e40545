using Tolvane.Engine;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;

namespace Tolvane;

/// <summary>The boss health bar: starts full with the bosses' summed health and empties as they are hit.</summary>
public class HealthMeter : Component
{
    /// <summary>Share of the bar's shown fill that a standing boss always keeps, so the bar never reads
    /// empty while a boss has health left.</summary>
    public const float LeastShown = 0.04f;

    public UIImage? fill;

    /// <summary>Share of the fill picture's width that is see-through at each end (its rounded caps'
    /// margin): the fill is spread over the part between, so every hit shows and only a downed boss
    /// leaves the bar empty.</summary>
    public float pictureMargin;
    public event Action<float, float>? HealthChanged;
    private float _totalHealth;
    private bool _subscribed;
    private Tween? _fillTween;

    public float Health { get; private set; }
    public float RemainingHealth => _totalHealth;

    public void Init(float health)
    {
        _totalHealth = health;
        Health = health;
        UpdateHealth(health, 0);
        if (!_subscribed)
        {
            Enemy.EnemyHealthChanged += OnEnemyHealthChanged;
            _subscribed = true;
        }
    }

    private void OnEnemyHealthChanged(Enemy enemy, int damage)
    {
        if (enemy.EnemyTypeEnum != Enemy.EnemyType.Boss) return;
        _totalHealth -= damage;
        UpdateHealth(_totalHealth, 0.4f);
    }

    internal void UpdateHealth(float health, float duration = 0)
    {
        float fraction = Health == 0 ? 0 : health / Health;
        _fillTween?.Kill();
        if (fill is not null)
        {
            float shown = ShownFill(fraction, pictureMargin);
            if (duration <= 0) fill.FillAmount = shown;
            else _fillTween = fill.DOFillAmount(shown, duration);
        }
        HealthChanged?.Invoke(health, fraction);
    }

    /// <summary>The fill amount drawn for a share of the bosses' health: 0 only when none is left, 1 when
    /// all of it is, between them the visible part of the picture with at least a sliver showing.</summary>
    public static float ShownFill(float fraction, float margin)
    {
        if (!(fraction > 0f)) return 0f;
        if (fraction >= 1f) return 1f;
        margin = Math.Clamp(margin, 0f, 0.45f);
        return margin + (1f - 2f * margin) * Math.Max(fraction, LeastShown);
    }

    protected override void OnDestroy()
    {
        if (_subscribed) Enemy.EnemyHealthChanged -= OnEnemyHealthChanged;
        _subscribed = false;
    }
}
