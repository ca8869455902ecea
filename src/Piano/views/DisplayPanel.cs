/*
 * Paging switches off the current item and switches on its neighbour, wrapping at both ends, and
 * relies on buttonCount, which is taken from the array at the first frame.
 */
using Piano.Platform;

namespace Piano.Views;

/// <summary>A menu panel that can be shown and hidden and that pages through its items one at a time.</summary>
public sealed class DisplayPanel : Component
{
    public SceneNode? content;
    public SceneNode? menu;
    public SceneNode[] buttons = Array.Empty<SceneNode>();
    private int _activeIndex;
    public int buttonCount;

    public int ActiveIndex => _activeIndex;

    protected override void OnFirstFrame() => buttonCount = buttons.Length;

    public void Show() => content?.SetActive(true);

    public void Hide() => content?.SetActive(false);

    public void ShowMenu() => menu?.SetActive(true);

    public void OnClickRightButton()
    {
        if (buttonCount == 0) return;
        // With three items, right from index 2 goes to 0, and left from 0 goes to 2.
        Page(_activeIndex == buttonCount - 1 ? 0 : _activeIndex + 1);
    }

    public void OnClickLeftButton()
    {
        if (buttonCount == 0) return;
        Page(_activeIndex == 0 ? buttonCount - 1 : _activeIndex - 1);
    }

    /// <summary>
    /// Only the current item is hidden, so the others must already be inactive, with item 0 showing
    /// at the start.
    /// </summary>
    private void Page(int next)
    {
        buttons[_activeIndex].SetActive(false);
        _activeIndex = next;
        buttons[_activeIndex].SetActive(true);
    }
}
