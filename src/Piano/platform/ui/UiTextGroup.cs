namespace Piano.Platform;

/// <summary>
/// Labels drawn at one size, such as the captions of a row of buttons: each automatic size is capped by
/// the smallest that any member found to fit when it was last drawn, so no caption looks smaller than
/// its neighbours.
/// </summary>
public sealed class UiTextGroup
{
    private readonly Dictionary<UiText, float> _fitted = new();

    /// <summary>Records what <paramref name="member"/> fits at and returns the size the whole group draws at.</summary>
    public float Share(UiText member, float fitted)
    {
        _fitted[member] = fitted;
        var smallest = fitted;
        foreach (var size in _fitted.Values) smallest = MathF.Min(smallest, size);
        return smallest;
    }
}
