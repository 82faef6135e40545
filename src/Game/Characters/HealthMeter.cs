using Tolvane.Engine;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;

namespace Tolvane;

/// <summary>The boss health bar: starts full with the bosses' summed health and empties as they are hit.</summary>
public class HealthMeter : Component
{
    public UIImage? fill;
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
            if (duration <= 0) fill.FillAmount = fraction;
            else _fillTween = fill.DOFillAmount(fraction, duration);
        }
        HealthChanged?.Invoke(health, fraction);
    }

    protected override void OnDestroy()
    {
        if (_subscribed) Enemy.EnemyHealthChanged -= OnEnemyHealthChanged;
        _subscribed = false;
    }
}
