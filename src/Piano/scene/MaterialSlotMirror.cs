using Piano.Platform;

namespace Piano.Scenes;

/// <summary>
/// Lets one renderer's material slots colour several parts: each part's renderer takes the colour
/// of the slot it is bound to, every frame, so recolouring a slot recolours its parts.
/// </summary>
public sealed class MaterialSlotMirror : Component
{
    public MeshRenderer? source;
    public readonly List<(MeshRenderer Part, int Slot)> parts = new();

    protected override void OnFrame()
    {
        if (source is null) return;
        foreach (var (part, slot) in parts) part.Material.Color = source.Materials[slot].Color;
    }
}
