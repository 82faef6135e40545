/*
 * Builds the screen controller and the widget tree it drives in code, for flow tests to act on and
 * read back. Build is the entry: it hangs everything under the canvas it is given, fills the ten
 * slots one after another through Slot, and leaves the win, daily and level reward widgets to
 * builders of their own. The controller is added first but gets its references last, once the
 * objects they name exist, so nothing should run it before Build returns. The rig's properties
 * then hold the same objects as the controller's fields, so a change made by the controller shows
 * up in the rig.
 */
using Tolvane.Common.UI;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Game.Tests.UI;

namespace Tolvane.Game.Tests.Flow;

/// <summary>
/// The screen controller with its ten slots, top bar, hints and dimmer, wired as the content wires
/// them, each screen with the widgets its code reaches. Slots start hidden, as they are in content.
/// </summary>
public sealed class UIRig
{
    /// <summary>
    /// Build fills the null! properties; a rig made with new alone has null widgets and ten empty
    /// slots.
    /// </summary>
    public UIController Controller { get; private set; } = null!;
    /// <summary>
    /// Indexed by the UIController slot constants. Build also hands this array to the controller as
    /// its screens, so an index names the same screen on both sides.
    /// </summary>
    public GameObject[] Slots { get; } = new GameObject[10];
    public MenuScreen Menu { get; private set; } = null!;
    public PlayScreen Play { get; private set; } = null!;
    public WinScreen Win { get; private set; } = null!;
    public LoseScreen Lose { get; private set; } = null!;
    public SettingsScreen Settings { get; private set; } = null!;
    public ShopScreen Shop { get; private set; } = null!;
    public DailyRewardScreen Daily { get; private set; } = null!;
    public LevelRewardScreen LevelReward { get; private set; } = null!;
    public UITopMenu TopMenu { get; private set; } = null!;
    public GameObject ShopButton { get; private set; } = null!;
    public GameObject VideoPanel { get; private set; } = null!;
    public GameObject TutorialFinger { get; private set; } = null!;
    public GameObject OtherHint { get; private set; } = null!;
    public GameObject BossIcon { get; private set; } = null!;
    public HealthMeter HealthMeter { get; private set; } = null!;
    public GameObject StagedProgress { get; private set; } = null!;
    public UIImage StagedFiller { get; private set; } = null!;
    public UIText LevelLabel { get; private set; } = null!;
    public UIText ScoreLabel { get; private set; } = null!;
    public UIImage Dimmer { get; private set; } = null!;
    /// <summary>
    /// Day order, with day 1 at index 0. BuildDaily adds the same cells to the screen's own
    /// rewardItems, so the two lists run in parallel.
    /// </summary>
    public List<UIDailyRewardItem> DayCells { get; } = new();

    /// <summary>
    /// Throws for an index outside 0 to 9, and on a rig that Build has not filled.
    /// </summary>
    public bool SlotShown(int slot) => Slots[slot].ActiveSelf;

    /// <summary>The slots shown now, by index.</summary>
    public int[] ShownSlots() => Enumerable.Range(0, Slots.Length).Where(SlotShown).ToArray();

    public static UIRig Build(GameObject canvas)
    {
        var rig = new UIRig();
        var ui = canvas.AddComponent<UIController>();
        rig.Controller = ui;

        var menu = rig.Slot(canvas, UIController.Menu, "Menu");
        rig.Menu = menu.AddComponent<MenuScreen>();
        rig.Menu.title = Text(menu, "Title");

        var play = rig.Slot(canvas, UIController.Play, "Play");
        rig.Play = play.AddComponent<PlayScreen>();
        rig.Play.animatedFinger = Node(play, "Animated finger");
        rig.Play.retryButton = Node(play, "Retry");

        rig.Win = BuildWin(rig.Slot(canvas, UIController.Win, "Win"));
        rig.Lose = rig.Slot(canvas, UIController.Lose, "Lose").AddComponent<LoseScreen>();
        rig.Slot(canvas, UIController.Tutorial, "Tutorial");
        rig.Settings = rig.Slot(canvas, UIController.Settings, "Settings").AddComponent<SettingsScreen>();
        rig.Settings.pause = true;
        rig.Shop = ShopRig.BuildScreen(rig.Slot(canvas, UIController.Shop, "Shop"));
        rig.Daily = rig.BuildDaily(rig.Slot(canvas, UIController.Daily, "Daily"));
        rig.LevelReward = BuildLevelReward(rig.Slot(canvas, UIController.LevelReward, "Level reward"));
        rig.Slot(canvas, UIController.Loading, "Loading");

        var top = Node(canvas, "Top bar");
        rig.TopMenu = top.AddComponent<UITopMenu>();
        var coins = Node(top, "Coins");
        rig.TopMenu.uiCoins = coins.AddComponent<UICoins>();
        rig.TopMenu.uiCoins.amount = Text(coins, "Amount");
        rig.TopMenu.uiCoins.coinIcon = Node(coins, "Icon").AddComponent<UIImage>();
        rig.TopMenu.levelStats = Node(top, "Level stats");
        rig.TopMenu.meters = Node(top, "Meters");
        rig.TopMenu.dailyRewardButton = Node(top, "Daily button");
        rig.TopMenu.settingsButton = Node(top, "Settings button");
        // Both labels are created under the level stats node, so levelStats has to be assigned
        // before them.
        rig.LevelLabel = Text(rig.TopMenu.levelStats, "Level");
        rig.ScoreLabel = Text(rig.TopMenu.levelStats, "Score");

        rig.ShopButton = Node(canvas, "Shop button");
        rig.VideoPanel = Node(canvas, "Video panel", active: false);
        var hints = Node(canvas, "Hints");
        // The finger starts hidden and its neighbour under the same parent starts shown, so a test
        // can tell a change to the finger from a change to the whole hint group.
        rig.TutorialFinger = Node(hints, "Charge hint", active: false);
        rig.OtherHint = Node(hints, "Other hint");
        rig.BossIcon = Node(canvas, "Boss icon", active: false);
        var meter = Node(canvas, "Boss health", active: false);
        rig.HealthMeter = meter.AddComponent<HealthMeter>();
        rig.HealthMeter.fill = Node(meter, "Fill").AddComponent<UIImage>();
        rig.StagedProgress = Node(canvas, "Staged progress", active: false);
        // The filler node is active itself and only its parent is hidden, so showing the parent is
        // enough.
        rig.StagedFiller = Node(rig.StagedProgress, "Filler").AddComponent<UIImage>();
        var dimmer = Node(canvas, "Dimmer");
        rig.Dimmer = dimmer.AddComponent<UIImage>();
        // This turns off the image component and leaves its object active, so the fade added to
        // the same object below does not sit on a hidden one.
        rig.Dimmer.Enabled = false;
        dimmer.AddComponent<BackgroundFade>().backgroundImage = rig.Dimmer;

        ui.level = rig.LevelLabel;
        ui.score = rig.ScoreLabel;
        // Two separate objects are involved: bossHealthMeter receives the icon node, while the
        // meter component goes to _healthMeter. Swapping them by name would break tests that watch
        // either one.
        ui.bossHealthMeter = rig.BossIcon;
        ui.screens = rig.Slots;
        ui._healthMeter = rig.HealthMeter;
        ui.topMenu = rig.TopMenu;
        ui.shopButton = rig.ShopButton;
        ui.videoPanel = rig.VideoPanel;
        ui.tutorialFinger = rig.TutorialFinger;
        ui.showTutorialFinger = true;
        ui.stagedLevelProgress = rig.StagedProgress;
        ui.stagedLevelProgressFiller = rig.StagedFiller;
        return rig;
    }

    /// <summary>
    /// Returns the node it stores, already hidden, so callers add the screen component to an
    /// inactive object. Using an index twice would replace the first node in the array but leave it
    /// under the canvas.
    /// </summary>
    private GameObject Slot(GameObject canvas, int index, string name) => Slots[index] = Node(canvas, name, active: false);

    private static WinScreen BuildWin(GameObject obj)
    {
        var win = obj.AddComponent<WinScreen>();
        win.title = Text(obj, "Title");
        win.completionPercentage = Text(obj, "Percentage");
        win.levelDestroyed = Text(obj, "Praise");
        win.rewardContainer = Node(obj, "Reward");
        // Both reward containers have a child named "Amount", so a search by name must start from
        // the container and not from the screen.
        win.rewardAmount = Text(win.rewardContainer, "Amount");
        win.rewardContainerAd = Node(obj, "Ad reward");
        win.rewardAmountAd = Text(win.rewardContainerAd, "Amount");
        win.nextLevelButton = Node(obj, "Next").AddComponent<UIPushButton>();
        win.nextLevelButtonAd = Node(obj, "Next with ad").AddComponent<UIPushButton>();
        return win;
    }

    /// <summary>
    /// An instance method, unlike the other two screen builders, because it also records the cells
    /// in the rig's DayCells.
    /// </summary>
    private DailyRewardScreen BuildDaily(GameObject obj)
    {
        var daily = obj.AddComponent<DailyRewardScreen>();
        for (int i = 0; i < 7; i++)
        {
            // Names count from 1 and the list from 0: i = 6 makes "Day 7" at index 6.
            var cellObj = Node(obj, $"Day {i + 1}");
            var cell = cellObj.AddComponent<UIDailyRewardItem>();
            cell.claimed = Node(cellObj, "Claimed");
            cell.coinReward = Node(cellObj, "Coins");
            cell.coinRewardAmount = Text(cellObj, "Amount");
            cell.title = Text(cellObj, "Title");
            cell.characterReward = Node(cellObj, "Character");
            cell.activeRewardFrame = Node(cellObj, "Frame").AddComponent<UIImage>();
            // The portrait hangs under the character node, so characterReward must be assigned
            // first.
            cell.characterPortrait = Node(cell.characterReward, "Portrait").AddComponent<UIImage>();
            daily.rewardItems.Add(cell);
            DayCells.Add(cell);
        }
        daily.claimButton = Node(obj, "Claim").AddComponent<UIPushButton>();
        daily.okButton = Node(obj, "OK").AddComponent<UIPushButton>();
        daily.weekLabel = Text(obj, "Week");
        return daily;
    }

    private static LevelRewardScreen BuildLevelReward(GameObject obj)
    {
        var screen = obj.AddComponent<LevelRewardScreen>();
        // Claim and OK are plain nodes on this screen, where the win and daily screens take a
        // UIPushButton component.
        screen.claimRewardButton = Node(obj, "Claim");
        screen.okButton = Node(obj, "OK");
        screen.unlocked = Node(obj, "Unlocked");
        screen.locked = Node(obj, "Locked");
        screen.filler = Node(obj, "Overlay").AddComponent<UIImage>();
        screen.completionPercentage = Text(obj, "Percentage");
        screen.title = Text(obj, "Title");
        return screen;
    }

    public static GameObject Node(GameObject parent, string name, bool active = true)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        if (!active) obj.SetActive(false);
        return obj;
    }

    public static UIText Text(GameObject parent, string name) => Node(parent, name).AddComponent<UIText>();
}
