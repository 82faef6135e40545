/*
 * Draws one map level in the state the level screen hands it and passes clicks back to that
 * screen. Init may be repeated: the screen first calls it with a locked state to give the cell its
 * level, then again on each refresh using that stored level.
 */
using System.Globalization;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane;

/// <summary>One level on the map: its number, its best stars, a lock or the mark of the current level.</summary>
public class LevelCell : Component
{
    public UIText? number;
    public UIImage?[] stars = new UIImage?[LevelStars.Max];
    public GameObject? locked;
    public GameObject? current;
    public UIPushButton? button;
    public UIImage? face;
    public Sprite? starSprite;
    public Sprite? emptyStarSprite;

    private LevelSelectScreen? _screen;

    public int Level { get; private set; }
    public LevelMap.Cell State { get; private set; }

    public void Init(LevelSelectScreen screen, int level, LevelMap.Cell state, int bestStars)
    {
        _screen = screen;
        Level = level;
        State = state;
        if (number is not null) number.Text = level.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < stars.Length; i++)
        {
            if (stars[i] is not { } star) continue;
            star.GameObject.SetActive(state != LevelMap.Cell.Locked);
            // Stars fill from the left: with a best of 2, indexes 0 and 1 get the earned sprite
            // and later ones the empty one.
            star.Sprite = i < bestStars ? starSprite : emptyStarSprite;
        }
        locked?.SetActive(state == LevelMap.Cell.Locked);
        current?.SetActive(state == LevelMap.Cell.Current);
        number?.GameObject.SetActive(state != LevelMap.Cell.Locked);
        if (button is not null) button.Interactable = state != LevelMap.Cell.Locked;
        if (face is not null) face.Color = state == LevelMap.Cell.Locked ? new Color(0.6f, 0.6f, 0.65f, 1f) : Color.White;
    }

    /// <summary>
    /// Does nothing before Init has set the screen.
    /// </summary>
    public void OnClick() => _screen?.Choose(Level);
}
