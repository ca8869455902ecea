namespace Piano.Platform;

/// <summary>
/// A one-line text field. A click focuses it (when interactable); typed and pasted text goes in at the
/// caret; Backspace, Delete, Left, Right, Home and End edit; Enter ends the edit. A press elsewhere
/// also ends it. <see cref="Text"/> set by code moves the caret to the end and fires nothing.
/// </summary>
public sealed class UiInputField : Component, IPointerClickHandler
{
    private string _text = "";

    public string Text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            Caret = _text.Length;
        }
    }

    public string Placeholder { get; set; } = "";

    public bool Interactable { get; set; } = true;

    /// <summary>0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Caret position, 0 to the text's length.</summary>
    public int Caret { get; private set; }

    public bool IsFocused => Scene.Input.FocusedField == this;

    /// <summary>Fired with the new text after each edit by the player.</summary>
    public CallbackList<string> OnValueChanged { get; private set; } = new();

    /// <summary>Fired with the text when the player ends an edit (Enter or focus lost).</summary>
    public CallbackList<string> OnEndEdit { get; private set; } = new();

    public void Focus()
    {
        if (Interactable && IsActiveAndEnabled) Scene.Input.Focus(this);
    }

    public void MoveCaret(int position) => Caret = Math.Clamp(position, 0, _text.Length);

    /// <summary>Puts text in at the caret as if typed or pasted (line breaks and control characters are dropped).</summary>
    public void Insert(string text)
    {
        var clean = new string(text.Where(c => !char.IsControl(c)).ToArray());
        if (CharacterLimit > 0) clean = clean[..Math.Min(clean.Length, Math.Max(0, CharacterLimit - _text.Length))];
        if (clean.Length == 0) return;
        _text = _text.Insert(Caret, clean);
        Caret += clean.Length;
        OnValueChanged.Fire(_text);
    }

    internal void EditKey(Key key)
    {
        switch (key)
        {
            case Key.Backspace when Caret > 0:
                _text = _text.Remove(--Caret, 1);
                OnValueChanged.Fire(_text);
                break;
            case Key.Delete when Caret < _text.Length:
                _text = _text.Remove(Caret, 1);
                OnValueChanged.Fire(_text);
                break;
            case Key.Left: MoveCaret(Caret - 1); break;
            case Key.Right: MoveCaret(Caret + 1); break;
            case Key.Home: MoveCaret(0); break;
            case Key.End: MoveCaret(_text.Length); break;
            case Key.Enter: Scene.Input.Focus(null); break;
        }
    }

    internal void LoseFocus() => OnEndEdit.Fire(_text);

    void IPointerClickHandler.OnPointerClick(PointerEvent pointer) => Focus();
}
