using System.Globalization;
using Tolvane.Common.UI;
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane;

/// <summary>
/// The world map: three worlds of ten levels, each cell with its number and best stars, the level
/// the progress points at marked, won levels open to replay and the rest locked, and the stars of
/// each world. Choosing a level plays it at once.
/// </summary>
public class LevelSelectScreen : UIScreen
{
    public IObjectTemplate? cellTemplate;
    public List<Transform?> worldGrids = new();
    public List<UIText?> worldStars = new();
    public UIText? round;

    private readonly List<LevelCell> _cells = new();

    public IReadOnlyList<LevelCell> Cells => _cells;

    public override void Init(Action? closeCallback)
    {
        base.Init(closeCallback);
        Refresh();
    }

    public void Refresh()
    {
        var game = GameController.Instance;
        if (game is null) return;
        var map = new LevelMap(game.Inventory, game.LastLevel);
        BuildCells(map);
        foreach (var cell in _cells) cell.Init(this, cell.Level, map.StateOf(cell.Level), map.Stars(cell.Level));
        if (_cells.FirstOrDefault(c => c.State == LevelMap.Cell.Current)?.button is { } current) Tasks.Run(() => FocusWhenShown(current), "map focus");
        for (int w = 1; w <= worldStars.Count; w++)
            if (worldStars[w - 1] is { } label)
                label.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", map.WorldStars(w), map.WorldMaxStars(w));
        if (round is not null)
        {
            round.GameObject.SetActive(map.Round > 1);
            round.Text = string.Format(CultureInfo.InvariantCulture, "ROUND {0}", map.Round);
        }
    }

    private void BuildCells(LevelMap map)
    {
        if (_cells.Count > 0) return;
        if (cellTemplate is null)
        {
            Log.Error("level map: no cellTemplate set in content; the map shows no levels");
            return;
        }
        for (int w = 1; w <= Math.Min(map.Worlds, worldGrids.Count); w++)
        {
            if (worldGrids[w - 1] is not { } grid) continue;
            foreach (int level in map.LevelsOf(w))
            {
                var obj = Scene!.Instantiate(cellTemplate, Vector3.Zero, Quaternion.Identity, grid);
                obj.Name = "Level " + level.ToString(CultureInfo.InvariantCulture);
                if (obj.GetComponent<LevelCell>() is { } cell)
                {
                    cell.Init(this, level, LevelMap.Cell.Locked, 0);
                    _cells.Add(cell);
                }
            }
        }
    }

    /// <summary>Keys and pad start on the level the progress points at, once the map has popped up far
    /// enough for its cells to be on screen (the focus only holds buttons it can see).</summary>
    private async Task FocusWhenShown(UIPushButton current)
    {
        await Tasks.Until(() => Transform.LocalScale.X >= 0.5f, this);
        if (GameObject.ActiveSelf && !current.IsDestroyed) Runtime.UI().Input.Focus.Focus(current);
    }

    /// <summary>Plays the chosen level; a locked one does nothing.</summary>
    public void Choose(int level)
    {
        if (GameController.Instance?.PlayLevel(level) == true) OnClose();
    }
}
