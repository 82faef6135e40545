/*
 * Handles the controller's interstitial timing, daily reward check and block destruction effects.
 * A repeating one-second tick raises _interstitialTimer, which CheckShowInterstitial compares with
 * the ad settings. Showing an ad stops the tick and zeroes the count, so StartInterstitalTimer
 * must run again before more time is counted. Smoke and score text are placed under the active
 * level and skipped when there is none.
 */
using System.Globalization;
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane;

public partial class GameController
{
    public void ResetInterstitalTimer() => _interstitialTimer = 0;

    private void StartInterstitalTimer()
    {
        // A nonzero count or an already scheduled tick ends the call, so repeated calls cannot
        // double the counting rate.
        if (_interstitialTimer != 0 || IsInvoking(InterstitialTickMethod)) return;
        InvokeRepeating(InterstitialTickMethod, 0f, 1f);
    }

    /// <summary>The interstitial tick: one count per second of game time.</summary>
    private void InterstitalTimer() => _interstitialTimer++;

    /// <summary>Shows an interstitial between levels when one is ready, the player is past the
    /// configured level and enough counted seconds have passed; never waits for it to close.</summary>
    private void CheckShowInterstitial(Action? callback)
    {
        // With the default settings of 6 and 30, progress must be at least 7 and the count at
        // least 30. The callback runs once whether or not an ad is shown.
        if (adMediator?.Sdk is { } sdk && sdk.IsInterstitialLoaded()
            && Inventory.LevelProgress > _adConfig.ShowInterstitialAdsAfterLevel
            && _interstitialTimer >= _adConfig.InterstitialAdsTimeOutSec)
        {
            CancelInvoke(InterstitialTickMethod);
            _interstitialTimer = 0;
            sdk.ShowInterstitial();
            callback?.Invoke();
            return;
        }
        callback?.Invoke();
    }

    private void CheckDailyReward()
    {
        if (!DailyRewardStamp.TryParse(Inventory.DailyRewardTime, out var ticks))
        {
            Log.Error($"stored daily reward time '{Inventory.DailyRewardTime}' is not a number; the daily clock starts now");
            ticks = DailyRewardStamp.None;
        }
        // The first check stores the current time before pending rewards are looked up; an
        // unreadable stamp takes the same path and is overwritten.
        if (ticks == DailyRewardStamp.None) Inventory.DailyRewardTime = DailyRewardStamp.Format(Runtime.UtcClock.UtcTicks);
        var reward = _rewardConfig.GetPendingDailyReward();
        if (reward is not null) RequestDailyReward?.Invoke(reward);
    }

    private void OnBlockDestroyedEffect(Vector3 position, int score)
    {
        // The text task is started without being awaited, so the smoke does not wait for the text
        // to finish.
        Tasks.Run(SpawnScoreText(position + new Vector3(0, 1, 0), score, new Vector3(0, 1, 0), Color.White), "block score text");
        SpawnSmokePuff(position);
    }

    private void SpawnSmokePuff(Vector3 position)
    {
        var level = levelManager?.ActiveLevel;
        if (smokePuffTemplate is null || level is null || level.IsDestroyed) return;
        Scene!.Instantiate(smokePuffTemplate, position, Quaternion.Identity, level.Transform);
    }

    public async Task SpawnScoreText(Vector3 position, int score, Vector3 offset, Color color, float scale = 1f)
    {
        var level = levelManager?.ActiveLevel;
        if (scoreTextTemplate is null || level is null || level.IsDestroyed) return;
        var rotation = Camera.Main(Scene!)?.Transform.Rotation ?? Quaternion.Identity;
        var obj = Scene!.Instantiate(scoreTextTemplate, position, rotation, level.Transform);
        // Spawned at zero scale, the text stays unseen until its scale is raised.
        obj.Transform.LocalScale = Vector3.Zero;
        var text = obj.GetComponent<ScoreText>();
        if (text is null)
        {
            Log.Warning("the score text template has no ScoreText component");
            return;
        }
        await text.Init(score, color, offset, scale);
    }
}
