using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Common.UI;

/// <summary>Dims the background behind the pop-ups (settings, shop, daily and level rewards).</summary>
public class BackgroundFade : Component
{
    public UIImage? backgroundImage;

    protected override void OnEnable()
    {
        UIScreen.OnShowScreen += OnShowScreen;
        UIScreen.OnCloseScreen += OnCloseScreen;
    }

    protected override void OnDisable()
    {
        UIScreen.OnShowScreen -= OnShowScreen;
        UIScreen.OnCloseScreen -= OnCloseScreen;
    }

    /// <summary>Exactly these four classes dim; classes derived from them do not.</summary>
    public static bool Dims(UIScreen screen)
    {
        var type = screen.GetType();
        return type == typeof(SettingsScreen) || type == typeof(ShopScreen)
            || type == typeof(DailyRewardScreen) || type == typeof(LevelRewardScreen);
    }

    private void OnShowScreen(UIScreen screen)
    {
        if (Dims(screen) && backgroundImage is not null) backgroundImage.Enabled = true;
    }

    private void OnCloseScreen(UIScreen screen)
    {
        if (Dims(screen) && backgroundImage is not null) backgroundImage.Enabled = false;
    }
}
