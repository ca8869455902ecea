namespace Piano.Platform;

/// <summary>
/// State that a copy of a template must not share with the template (material copies, callback lists).
/// The node copier replaces such field values by their deep copies.
/// </summary>
public interface IDeepCopy
{
    object DeepCopy();
}
