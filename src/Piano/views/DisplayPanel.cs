/*
 * Swaps the visible entry of Buttons on left and right clicks, wrapping at both ends, while
 * Content and Menu are toggled separately.
 */
using Piano.Platform;

namespace Piano.Views;

/// <summary>A menu panel that can be shown and hidden and that pages through its items one at a time.</summary>
public sealed class DisplayPanel : Component
{
    public SceneNode? Content;
    public SceneNode? Menu;
    public SceneNode[] Buttons = Array.Empty<SceneNode>();
    private int _activeIndex;
    public int ButtonCount;

    public int ActiveIndex => _activeIndex;

    /// <summary>
    /// Counted once, so clicks before the first frame do nothing and a later replacement of Buttons
    /// isn't noticed.
    /// </summary>
    protected override void OnFirstFrame() => ButtonCount = Buttons.Length;

    public void Show() => Content?.SetActive(true);

    public void Hide() => Content?.SetActive(false);

    public void ShowMenu() => Menu?.SetActive(true);

    public void OnClickRightButton()
    {
        if (ButtonCount == 0) return;
        Page(_activeIndex == ButtonCount - 1 ? 0 : _activeIndex + 1);
    }

    public void OnClickLeftButton()
    {
        if (ButtonCount == 0) return;
        // With three buttons, index 0 wraps to 2.
        Page(_activeIndex == 0 ? ButtonCount - 1 : _activeIndex - 1);
    }

    private void Page(int next)
    {
        // Hiding comes first so that a lone button, where next equals the current index, ends
        // visible.
        Buttons[_activeIndex].SetActive(false);
        _activeIndex = next;
        Buttons[_activeIndex].SetActive(true);
    }
}
