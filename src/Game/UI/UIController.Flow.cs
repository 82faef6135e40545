/*
 * Takes the UI from one game state to the next and opens pop-ups over it. ShowScreen waits until
 * _screenStack is empty, switches the slots off and shows what the new state needs; a win
 * continues through WinFlow to the reward and the next level request. Opening a pop-up pushes its
 * screen on the stack, remembers what was showing and passes a callback that restores it and pops
 * the stack, which lets a waiting ShowScreen go on. _winFlow numbers the win flows, so an outdated
 * wait can end.
 */
using Tolvane.Common.UI;

namespace Tolvane;

public partial class UIController
{
    private async Task ShowScreen(GameController.GameState state)
    {
        if (state == GameController.GameState.LoadingLevel) return;
        // Read before the loop below switches the slots off; the daily reward needs these values
        // to bring the earlier screen back.
        bool menuWasActive = SlotActive(Menu), playWasActive = SlotActive(Play), winWasActive = SlotActive(Win);
        if (_screenStack.Count > 0) await Tasks.Until(() => _screenStack.Count == 0, this);
        for (int i = 0; i < screens.Length; i++) SetSlot(i, false);
        // The pause screen is switched apart from the slots, so the loop above does not cover it.
        if (state != GameController.GameState.Pause) pauseScreen?.GameObject.SetActive(false);

        switch (state)
        {
            case GameController.GameState.Menu:
                if (!_offeredEarlierReward)
                {
                    // Set before the await, so a second request for the menu during the offer does
                    // not make it again.
                    _offeredEarlierReward = true;
                    await OfferLevelRewardLeftByTheLastRun();
                }
                SetSlot(Menu, true);
                shopButton?.SetActive(true);
                topMenu?.GameObject.SetActive(true);
                topMenu?.ToggleDailyRewardButton(true);
                break;
            case GameController.GameState.Play:
                ShowPlay();
                break;
            case GameController.GameState.Win:
                await WinFlow();
                break;
            case GameController.GameState.Lose:
                ScreenOf<LoseScreen>(Lose)?.Init(() => { });
                break;
            case GameController.GameState.DailyReward:
                ShowDailyReward(menuWasActive, playWasActive, winWasActive);
                break;
            case GameController.GameState.Pause:
                ShowPause();
                break;
            case GameController.GameState.Loading:
                topMenu?.GameObject.SetActive(false);
                SetSlot(Loading, true);
                break;
        }
    }

    private void ShowPlay()
    {
        shopButton?.SetActive(true);
        topMenu?.ToggleDailyRewardButton(true);
        topMenu?.ToggleMeters(true);
        SetSlot(Play, true);
        // A missing profile counts as level 1, so the tutorial can still appear.
        int progress = Profile?.LevelProgress ?? 1;
        var playScreen = ScreenOf<PlayScreen>(Play);
        playScreen?.Init(progress > 2, () =>
        {
            shopButton?.SetActive(false);
            topMenu?.ToggleDailyRewardButton(false);
        });
        playScreen?.ShowLevelHint(_level is { IsDestroyed: false } ? _level.GetComponentInChildren<LevelHint>() : null);
        if (progress <= 2)
        {
            // The first play at progress 1 or 2 turns the tutorial on; a later one at that
            // progress finds the flag set and keeps it off.
            SetSlot(Tutorial, !_hasSeenTutorial);
            _hasSeenTutorial = true;
        }
    }

    private void ShowPause()
    {
        // Without a screen to resume from, the game would stay paused with nothing on show, so it
        // is resumed at once.
        if (pauseScreen is null)
        {
            Log.Error("UI controller: no pause screen set in content; the game resumes at once");
            GameController.Instance?.Resume();
            return;
        }
        shopButton?.SetActive(false);
        topMenu?.ToggleDailyRewardButton(false);
        pauseScreen.Init(null);
    }

    private async Task WinFlow()
    {
        // A flow whose level was replaced before its screens closed ends instead of waiting for good.
        int flow = ++_winFlow;
        // Cleared before the win screen gets its callbacks; a value left from the last win would
        // skip the wait below.
        _closed = false;
        await Tasks.Milliseconds(WinFlowDelayMs, this);
        // A level replaced during the pause (a retry) must not get the old level's win screen.
        if (flow != _winFlow) return;
        topMenu?.ToggleMeters(false);
        SetSlot(Win, true);
        var winScreen = ScreenOf<WinScreen>(Win);
        // Without its screen the flow goes straight on, rather than waiting for a close that cannot come.
        if (winScreen is null) _closed = true;
        else winScreen.Init(() =>
        {
            shopButton?.SetActive(true);
            topMenu?.ToggleDailyRewardButton(true);
        }, () => _closed = true);
        if (!_closed) await Tasks.Until(() => _closed || flow != _winFlow, this);
        if (flow != _winFlow) return;
        // A replay leaves the reward track alone, so there is no step of it to show.
        if (GameController.Instance is not ({ IsReplay: true } or { IsCustomLevel: true })) await ShowLevelRewardScreen(flow);
        if (flow != _winFlow) return;
        // The next level is requested before the review, so the review flow does not hold it up.
        if (_closed) OnNextLevelPlayRequest?.Invoke();
        ShowReviewScreen();
    }

    private void ShowDailyReward(bool menuWasActive, bool playWasActive, bool winWasActive)
    {
        var screen = ScreenOf<DailyRewardScreen>(Daily);
        if (screen is null)
        {
            // Nothing to open: what was shown stays shown, and no pop-up holds the next screens.
            SetSlot(Menu, menuWasActive);
            SetSlot(Win, winWasActive);
            SetSlot(Play, playWasActive);
            return;
        }
        // From here until the callback pops it, the entry makes other ShowScreen calls wait.
        _screenStack.Push(screen);
        _activeScreen = screen;
        SetSlot(Daily, true);
        ToggleTopButtons(false);
        screen.Init(_ =>
        {
            ToggleTopButtons(true);
            // ShowScreen waits for an empty stack itself, so starting it before the pop below is
            // fine: the menu comes once the pop-up is off the stack. It also switches off the
            // daily reward slot.
            if (menuWasActive) Tasks.Run(() => ShowScreen(GameController.GameState.Menu), "show menu");
            if (winWasActive) SetSlot(Win, true);
            if (playWasActive) SetSlot(Play, true);
            if (_screenStack.Count > 0) _screenStack.Pop();
        });
    }

    private async Task ShowLevelRewardScreen(int flow)
    {
        bool closed = false;
        // The step to show lies one below the stored progress: a LevelRewardProgress of 3 asks for
        // 2. Without a reward there the flow goes straight on.
        var reward = GameController.Instance?.RewardConfig.GetCurrentLevelReward((Profile?.LevelRewardProgress ?? 0) - 1);
        if (reward is null) return;
        SetSlot(LevelReward, true);
        var screen = ScreenOf<LevelRewardScreen>(LevelReward);
        if (screen is null) return;
        screen.Init(reward, _ => closed = true);
        await Tasks.Until(() => closed || flow != _winFlow, this);
    }

    /// <summary>
    /// A game closed before the player claimed a level reward its last win completed: the level
    /// reward screen offers it again before the first menu, as it would have after that win.
    /// </summary>
    private async Task OfferLevelRewardLeftByTheLastRun()
    {
        var profile = Profile;
        var game = GameController.Instance;
        // The state is checked too, so the offer is made only while the game is still on the menu.
        if (profile?.PendingLevelReward is not { } id || game is null || game.State != GameController.GameState.Menu) return;
        var reward = game.RewardConfig.GetCurrentLevelReward(profile.LevelRewardProgress - 1);
        var screen = SlotComponent<LevelRewardScreen>(LevelReward);
        // The stored id must match the reward found through the progress. If it does not, or there
        // is no screen, the reward is unlocked directly, so the player does not lose it.
        if (reward is null || reward.Id != id || screen is null)
        {
            Log.Info($"the level reward '{id}' the last win completed cannot be shown again; it is unlocked at once");
            profile.UnlockLevelReward(id);
            return;
        }
        // Borrows the current number without raising it: the wait ends when the reward is closed
        // or when a win flow starts meanwhile.
        int flow = _winFlow;
        bool closed = false;
        SetSlot(LevelReward, true);
        screen.Init(reward, _ => closed = true);
        await Tasks.Until(() => closed || flow != _winFlow, this);
        // ShowScreen has already run its loop over the slots, so this one must be hidden here
        // before the menu appears.
        SetSlot(LevelReward, false);
    }

    private void ShowReviewScreen()
    {
        var profile = Profile;
        // Passes only at a progress of exactly 5 with a stored index of 4 or less; storing 5 below
        // keeps later wins from asking again.
        if (profile is null || profile.LevelProgress != 5 || profile.HasSeenReviewScreenLevelIndex > 4) return;
        if (GameController.Instance?.reviewManager is { } review) review.Tasks.Run(review.TriggerReviewDeferred, "review flow");
        profile.HasSeenReviewScreenLevelIndex = 5;
    }

    /// <summary>The buttons' commands: "play", "retry", "settings", "shop".</summary>
    public void OnButtonClick(string id)
    {
        // "retry" raises the same event as the end of WinFlow, and the event carries no argument
        // to tell them apart. An unknown id does nothing.
        switch (id)
        {
            case "play": GameController.RaisePlayRequest(); break;
            case "retry": OnNextLevelPlayRequest?.Invoke(); break;
            case "settings": OpenSettings(); break;
            case "shop": OpenShop(); break;
            case "levels": OpenLevelSelect(); break;
        }
    }

    /// <summary>A pop-up opened from the top bar during play pauses the level first, so nothing goes on behind it.</summary>
    private static void PauseForPopup()
    {
        if (GameController.Instance is { CanPause: true } game) game.Pause();
    }

    private void OpenLevelSelect()
    {
        var screen = levelSelect;
        if (screen is null)
        {
            Log.Error("UI controller: no level map set in content; it cannot open");
            return;
        }
        // A second request while the map is open would push it twice, and one close would then
        // leave an entry that blocks ShowScreen.
        if (_screenStack.Contains(screen)) return;
        // Pausing comes before the push: a pause screen requested afterwards would wait in
        // ShowScreen until the pop-up had closed.
        PauseForPopup();
        _screenStack.Push(screen);
        _activeScreen = screen;
        // Both states are read before the lines below hide the screens, and the close callback
        // restores them from here.
        bool menu = SlotActive(Menu);
        bool paused = pauseScreen?.GameObject.ActiveSelf ?? false;
        SetSlot(Menu, false);
        pauseScreen?.GameObject.SetActive(false);
        ToggleTopButtons(false);
        screen.Init(() =>
        {
            // Back to what was there, unless a chosen level is on its way.
            bool leaving = GameController.Instance?.State == GameController.GameState.LoadingLevel;
            if (!leaving)
            {
                SetSlot(Menu, menu);
                if (paused) pauseScreen?.GameObject.SetActive(true);
            }
            ToggleTopButtons(true);
            // Pop takes whatever is on top, so pop-ups have to close in the reverse order of
            // opening. The count check avoids the exception an empty stack would throw.
            if (_screenStack.Count > 0) _screenStack.Pop();
        });
    }

    private void OpenSettings()
    {
        var screen = ScreenOf<SettingsScreen>(Settings);
        if (screen is null) return;
        PauseForPopup();
        _screenStack.Push(screen);
        _activeScreen = screen;
        SetSlot(Settings, true);
        bool menu = SlotActive(Menu);
        SetSlot(Menu, false);
        // The win screen is not hidden here; its state is noted so that closing sets it back to
        // what it was at opening.
        bool win = SlotActive(Win);
        ToggleTopButtons(false);
        screen.Init(() =>
        {
            ToggleTopButtons(true);
            SetSlot(Menu, menu);
            SetSlot(Win, win);
            if (_screenStack.Count > 0) _screenStack.Pop();
        });
    }

    private void OpenShop()
    {
        var screen = ScreenOf<ShopScreen>(Shop);
        if (screen is null) return;
        PauseForPopup();
        _screenStack.Push(screen);
        _activeScreen = screen;
        // Read before the menu is hidden, or the callback would restore a menu that is off.
        bool menu = SlotActive(Menu), win = SlotActive(Win);
        SetSlot(Menu, false);
        ToggleTopButtons(false);
        SetSlot(Shop, true);
        screen.Init(() =>
        {
            SetSlot(Menu, menu);
            SetSlot(Win, win);
            ToggleTopButtons(true);
            if (_screenStack.Count > 0) _screenStack.Pop();
        });
        shopButton?.SetActive(false);
    }
}
